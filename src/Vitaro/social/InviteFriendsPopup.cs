using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>Asks the user to recommend the app; its one button shares the app's picture and link.</summary>
public sealed class InviteFriendsPopup : TextPopup, IInvitePopup
{
    public ShareBtn? share;
    public Graphic? background;
    public Graphic? button;
    public Text? btnText;
    public Button? shareButton;
    public Button? closeButton;
    /// <summary>The localisation id of the shown text; empty while hidden.</summary>
    public string requestBtnTxt = "";
    /// <summary>Further graphics of the card, faded with the popup.</summary>
    public List<Graphic> graphics = new();

    protected override IEnumerable<Graphic?> FadedGraphics() => graphics.Prepend(background).Prepend(button).Prepend(popupText).Prepend(btnText);

    protected override void OnInit()
    {
        shareButton?.onClick.AddListener(Share);
        closeButton?.onClick.AddListener(() => Hide(false));
    }

    public void ShowPopup(string locaId) => Show(locaId);

    public void Show(string _text)
    {
        ShowText(LocaManager.GetString(_text));
        if (btnText != null)
            btnText.text = LocaManager.GetString(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_BTN", _text));
        requestBtnTxt = _text ?? "";
    }

    public override void Hide(bool instant)
    {
        requestBtnTxt = "";
        Log.Info("SimplePopup - Hide: " + (instant ? "True" : "False"));
        StopAllCoroutines();
        base.Hide(instant);
    }

    /// <summary>Shares with the popup's text id as the analytics value, then closes the popup.</summary>
    public void Share()
    {
        if (!show)
            return;
        share?.Share(requestBtnTxt);
        Hide(false);
    }
}
