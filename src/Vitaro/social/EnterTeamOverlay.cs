using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>The join dialog of a team: the four-character code is sent in upper case; a failure keeps the dialog open.</summary>
public sealed class EnterTeamOverlay : Component
{
    public const int codeLength = 4;

    public GameObject? socialArea;
    public GameObject? loading;
    public Text? title;
    public Text? place;
    public InputField? pass;
    public GameObject? error;
    public Button? joinBtn;
    public TeamInfo? _info;

    public bool isShown => gameObject.activeSelf;

    public void Show(TeamInfo info)
    {
        gameObject.SetActive(true);
        _info = info;
        if (title != null)
            title.text = info.name ?? "";
        if (place != null)
            place.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", info.postcode ?? "", info.city ?? "");
        if (pass != null)
            pass.text = "";
        error?.SetActive(false);
        loading?.SetActive(false);
        if (joinBtn != null)
            joinBtn.interactable = true;
        socialArea?.SetActive(false);
        pass?.ActivateInputField();
    }

    /// <summary>The code as it is sent: trimmed and in upper case; null when it is not four characters.</summary>
    public static string? Code(string? text)
    {
        var code = (text ?? "").Trim().ToUpperInvariant();
        return code.Length == codeLength ? code : null;
    }

    public void EnterTeam()
    {
        error?.SetActive(false);
        if (_info == null || Code(pass?.text) is not { } code)
            return;
        loading?.SetActive(true);
        // One join at a time: a second tap while the first runs would send the code twice.
        if (joinBtn != null)
            joinBtn.interactable = false;
        DataExchange2.EnterTeam(UserData.id, _info.id, code, HandleFeedback);
    }

    public void HandleFeedback(ServerError _error, TeamInfo? data)
    {
        loading?.SetActive(false);
        if (joinBtn != null)
            joinBtn.interactable = true;
        if (_error != ServerError.noError || data == null)
        {
            error?.SetActive(true);
            return;
        }
        UserData.ChangeTeam(data);
        AnalyticsHandler.LogEvent("EnterTeam");
        // Showing the area again reloads its list, the team tab with the new members; switching
        // while it is hidden would load the members twice.
        Back();
        socialArea?.GetComponent<SocialArea>()?.ChangeMode(ListMode.Team, false);
    }

    public void Back()
    {
        gameObject.SetActive(false);
        socialArea?.SetActive(true);
    }
}
