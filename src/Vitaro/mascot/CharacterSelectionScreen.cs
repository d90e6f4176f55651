using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>
/// Lets the user pick Lumo or Lumoa: both shown live; the marked one cheers, the other sulks;
/// confirming makes the choice active, reports it and, when set up so, sends it to the server.
/// </summary>
public sealed class CharacterSelectionScreen : IScreen
{
    public const string eventFormat = "SwitchedCharacter_{0}";

    public Button? confirmBtn;
    public RectTransform? charParent;
    public Func<RectTransform, CharSelectionBtn>? selectorTemplate;
    public bool switchToMain = true;
    public bool updateAccount = true;
    public List<CharSelectionBtn> selectors = new();
    public CharType selected = CharType.None;
    public AccountForm? parentControl;

    bool confirmBound;

    protected override void OnEnable()
    {
        CharacterHandler.PrepareCharSelection(out var possible);
        if (selectors.Count == 0 && charParent != null && selectorTemplate != null)
            foreach (var c in possible)
            {
                var selector = selectorTemplate(charParent);
                selector.Init(c, this);
                selectors.Add(selector);
            }
        foreach (var s in selectors)
            s.UpdateApearance(selected);
        if (confirmBtn != null)
        {
            confirmBtn.interactable = false;
            if (!confirmBound)
            {
                confirmBtn.onClick.AddListener(OnConfirm);
                confirmBound = true;
            }
        }
    }

    public void OnSelect(CharType id)
    {
        selected = id;
        foreach (var s in selectors)
            s.UpdateApearance(selected);
        CharacterHandler.PreselectedChar(selected);
        if (parentControl != null)
            parentControl.selectedChar = (int)selected;
        if (confirmBtn != null)
            confirmBtn.interactable = id != CharType.None;
    }

    public void OnConfirm()
    {
        if (selected == CharType.None)
            return;
        CharacterHandler.StopCharSelection();
        CharacterHandler.SwitchCharacter(selected);
        AnalyticsHandler.LogEvent(string.Format(eventFormat, selected.ToString()));
        if (confirmBtn != null && confirmBound)
        {
            confirmBtn.onClick.RemoveListener(OnConfirm);
            confirmBound = false;
        }
        if (updateAccount)
        {
            if (confirmBtn != null)
                confirmBtn.interactable = false;
            CharacterHandler.SendCharacter(selected, RecievedConfirmFromServer);
        }
        else if (switchToMain)
            UISystem.GotoScreen(ScreenID.MainMenu);
    }

    public void RecievedConfirmFromServer(ServerAction _action, ServerError _errorCode, UserDataStorage? data, List<QuizResultServer>? _results)
    {
        if (_action == ServerAction.updateAccount && _errorCode == ServerError.noError && data != null)
            UserData.UpdateUser(data);
        if (switchToMain)
            UISystem.GotoScreen(ScreenID.MainMenu);
    }
}
