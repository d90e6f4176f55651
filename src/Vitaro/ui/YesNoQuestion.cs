using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Engine.Headless;

namespace Vitaro.Ui;

/// <summary>The one shared yes/no question; labels come from the question id + "_YES" / "_NO".</summary>
public sealed class YesNoQuestion : IPopupScreen
{
    public static YesNoQuestion? instance { get; private set; }

    public Text? text;
    public Button? btnConfirm;
    public Text? btnTextConfirm;
    public Button? btnReject;
    public Text? btnTextReject;
    public Button? btnClose;

    public Action<int, bool>? responseCallback;
    public int id;

    public override void Init()
    {
        if (init)
            return;
        base.Init();
        instance = this;
        btnConfirm?.onClick.AddListener(Confirm);
        btnReject?.onClick.AddListener(Reject);
        btnClose?.onClick.AddListener(Reject);
        modal.cancelButton = btnReject;
        modal.defaultButton = btnConfirm;
    }

    /// <summary>Asks <paramref name="locaKey"/> (formatted with <paramref name="values"/>) and reports (id, answer).</summary>
    public static void ShowPopup(int id, string locaKey, Action<int, bool>? onConfirmCallback, params object[] values)
    {
        var popup = instance;
        if (popup == null)
            return;
        popup.ShowPopup();
        popup.responseCallback = null;
        popup.id = id;
        var question = Format(LocaManager.GetString(locaKey), values ?? Array.Empty<object>());
        if (popup.text != null)
            popup.text.text = Format(question, Array.Empty<object>());
        if (popup.btnTextConfirm != null)
            popup.btnTextConfirm.text = Format(LocaManager.GetString(string.Format("{0}_YES", locaKey)), Array.Empty<object>());
        if (popup.btnTextReject != null)
            popup.btnTextReject.text = Format(LocaManager.GetString(string.Format("{0}_NO", locaKey)), Array.Empty<object>());
        popup.responseCallback = onConfirmCallback;
    }

    // A text with a placeholder that no value fills is a table mistake: it is shown as it is, and logged.
    static string Format(string text, object[] values)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, values);
        }
        catch (FormatException)
        {
            Vitaro.Engine.Core.Log.Error("YesNoQuestion: text does not format: " + text);
            return text;
        }
    }

    public void Confirm() => Answer(true);

    public void Reject() => Answer(false);

    void Answer(bool value)
    {
        var callback = responseCallback;
        responseCallback = null;
        callback?.Invoke(id, value);
        Hide();
    }
}
