using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Headless;

namespace Vitaro.Ui;

/// <summary>Shows every error of the app: a free text, or the table's text for a server error code with a detail line.</summary>
public sealed class ErrorPopup : TextPopup
{
    public Graphic? background;
    public Text? errorCode;
    public ErrorMessage[] errorMessages = Array.Empty<ErrorMessage>();

    protected override IEnumerable<Graphic?> FadedGraphics() => [background, popupText];

    protected override bool clampAtZero => false;

    protected override void OnInit()
    {
        if (errorCode != null)
            errorCode.text = "";
    }

    public void ShowMessage(string text)
    {
        Init();
        show = true;
        if (popupText != null)
            popupText.text = text ?? "";
        if (errorCode != null)
            errorCode.text = "";
        gameObject.SetActive(true);
        SoundPlayer.PlaySound(SoundType.popup);
    }

    /// <summary>
    /// Shows the table's sentence for <paramref name="error"/> (a code without a row shows the
    /// sentence of <see cref="ServerError.unknownServerError"/>, never nothing). The detail line
    /// shows a server's own text only: a bare code name means nothing to a user and goes to the log.
    /// </summary>
    public void ShowMessage(ServerError error, string rawError)
    {
        if (error == ServerError.noError)
            return;
        var row = Row(error) ?? Row(ServerError.unknownServerError);
        if (row == null)
            return;
        Init();
        show = true;
        if (popupText != null)
            popupText.text = LocaManager.GetString(row.locaID);
        rawError ??= "";
        if (rawError.Length > 0)
            Vitaro.Engine.Core.Log.Info("ErrorPopup: " + error + " (" + rawError + ")");
        if (errorCode != null)
            errorCode.text = IsCodeName(rawError) ? "" : rawError;
        gameObject.SetActive(true);
        SoundPlayer.PlaySound(SoundType.popup);
    }

    ErrorMessage? Row(ServerError error)
    {
        foreach (var m in errorMessages)
            if (m != null && m.error == error)
                return m;
        return null;
    }

    static bool IsCodeName(string text) =>
        text.Length == 0 || Enum.TryParse<ServerError>(text, ignoreCase: false, out _);
}
