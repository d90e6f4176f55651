using System.Collections;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Rendering;

namespace Vitaro.Account;

/// <summary>The signed-in user's profile and the account actions: edit, new password, log out, leave team or place, verification mail.</summary>
public sealed class OptionsScreen : IScreen
{
    public const float verificationPauseSeconds = 5f;

    public Text? username, realName, email, city, country, facilityPostcode, facility, group;
    public SimplePopup? infoPopup;
    public Button? RequestVerificationMail, LeaveTeamBtn, LeavePlaceBtn;
    /// <summary>The reminders switch's caption: says what it is now.</summary>
    public Text? remindersLabel;
    /// <summary>The comfort switches' captions: say what is on now.</summary>
    public Text? motionLabel, contrastLabel;
    /// <summary>The text size button's caption: the size chosen for the next start.</summary>
    public Text? textScaleLabel;

    protected override void Start()
    {
        // The popups are built after the screens, so the info popup is looked up once it exists.
        infoPopup ??= UISystem.instance?.GetComponentInChildren<SimplePopup>(true);
    }

    protected override void OnEnable()
    {
        AnalyticsHandler.LogEvent("EnterOptions");
        UpdateTexts();
        ShowRemindersState();
    }

    public void UpdateTexts()
    {
        Set(username, UserData.nickname);
        Set(realName, UserData.firstname + " " + UserData.lastname);
        Set(group, LocaManager.GetString("GROUP_" + (char)('A' + UserData.group)));
        ShowAddress();
        Set(city, LocaManager.GetString("COUNTRY_" + UserData.country) + "- " + UserData.postcode + " " + UserData.city);
        Set(facilityPostcode, UserData.facilityPostcode);
        Set(facility, UserData.facility);
        if (LeavePlaceBtn != null) LeavePlaceBtn.interactable = UserData.allowPlace;
        if (LeaveTeamBtn != null) LeaveTeamBtn.interactable = UserData.HasTeam();
        if (RequestVerificationMail != null)
        {
            RequestVerificationMail.gameObject.SetActive(!UserData.verified);
            RequestVerificationMail.interactable = !UserData.verified;
        }
    }

    static void Set(Text? t, string value) { if (t != null) t.text = value; }

    Color? _emailColor;

    /// <summary>The address, marked in the warning colour with a hint when the server could not deliver to it.</summary>
    void ShowAddress()
    {
        if (email == null) return;
        _emailColor ??= email.color;
        email.text = UserData.mailFailing ? UserData.emailclear + " – " + LocaManager.GetString("OPTIONS_MAIL_FAILING") : UserData.emailclear;
        email.color = UserData.mailFailing ? Style.wrong : _emailColor.Value;
        // The hint makes the line long: it may take the row's second line.
        email.wordWrap = UserData.mailFailing;
    }

    void ShowRemindersState()
    {
        Set(remindersLabel, LocaManager.GetString(SettingsManager.reminders ? "BTN_REMINDERS_ON" : "BTN_REMINDERS_OFF"));
        Set(motionLabel, LocaManager.GetString(Accessibility.reducedMotion ? "BTN_MOTION_REDUCED" : "BTN_MOTION_FULL"));
        Set(contrastLabel, LocaManager.GetString(Accessibility.HighContrastNextStart ? "BTN_CONTRAST_HIGH" : "BTN_CONTRAST_STANDARD"));
        Set(textScaleLabel, TextScaleText("BTN_TEXT_SCALE"));
    }

    static string TextScaleText(string id) =>
        LocaManager.GetString(id).Replace("{0}", Accessibility.TextScaleNextStart.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    void Export()
    {
        string dir = DataExport.DefaultDirectory();
        try
        {
            DataExport.Write(dir);
            infoPopup?.Show(LocaManager.GetString("MSG_EXPORT_DONE").Replace("{0}", dir, StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Export failed: " + e.Message);
            infoPopup?.Show(LocaManager.GetString("MSG_EXPORT_FAILED").Replace("{0}", dir, StringComparison.Ordinal));
        }
    }

    public override void OnClick(string _clicked)
    {
        switch (_clicked)
        {
            case "restartTutorial":
                // The walk starts again on the main menu, its first screen.
                Vitaro.Tutorial.TutorialManager.RestartTutorial();
                UISystem.GotoScreen(ScreenID.MainMenu);
                break;
            case "logout":
                UserData.LogOut();
                UpdateTexts();
                UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)Account.State.selection);
                AnalyticsHandler.LogEvent("Logout");
                break;
            case "copyright":
                infoPopup?.Show(LocaManager.GetString("MSG_START_COPYRIGHT"));
                AnalyticsHandler.LogEvent("OptionsShowCopyright");
                break;
            case "help":
                infoPopup?.Show(LocaManager.GetString("RULES"));
                AnalyticsHandler.LogEvent("OptionsShowRules");
                break;
            case "terms":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_TERMS"));
                break;
            case "privacy":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_PRIVACY"));
                break;
            case "account":
                UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)Account.State.edit);
                break;
            case "password":
                UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)Account.State.password);
                break;
            case "leaveTeam":
                DataExchange2.LeaveTeam(UserData.id, HandleFeedbackLeaveTeam);
                AnalyticsHandler.LogEvent("LeaveTeam");
                break;
            case "leaveEnvironment":
                DataExchange2.ChangePlaceGrants(false, UserData.id, HandleFeedbackLeavePlace);
                AnalyticsHandler.LogEvent("LeaveEnvironment");
                break;
            case "requestVerification":
                if (RequestVerificationMail != null)
                {
                    if (!RequestVerificationMail.interactable) return;
                    RequestVerificationMail.interactable = false;
                }
                DataExchange2.RequestVerifyMail(HandleRequestFeedback);
                break;
            case "export":
                Export();
                break;
            case "reducedMotion":
                Accessibility.SetReducedMotion(!Accessibility.reducedMotion);
                ShowRemindersState();
                break;
            case "highContrast":
                Accessibility.SetHighContrastNextStart(!Accessibility.HighContrastNextStart);
                ShowRemindersState();
                infoPopup?.Show(LocaManager.GetString("MSG_CONTRAST_NEXT_START"));
                break;
            case "textScale":
                Accessibility.SetTextScaleNextStart(Accessibility.NextTextScaleStep(Accessibility.TextScaleNextStart));
                ShowRemindersState();
                infoPopup?.Show(TextScaleText("MSG_TEXT_SCALE_NEXT_START"));
                break;
            case "reminders":
                SettingsManager.SetReminders(!SettingsManager.reminders);
                ShowRemindersState();
                break;
            case "back":
                UISystem.GoBack();
                break;
        }
    }

    public void HandleFeedbackLeavePlace(ServerError _error, SocialInfo[]? data)
    {
        if (_error == ServerError.noError)
            UserData.ChangeAllowPlaceGrant(false);
        if (LeavePlaceBtn != null) LeavePlaceBtn.interactable = UserData.allowPlace;
    }

    public void HandleFeedbackLeaveTeam(ServerError _error, TeamInfo? data)
    {
        if (_error == ServerError.noError)
            UserData.ChangeTeam(null);
        if (LeaveTeamBtn != null) LeaveTeamBtn.interactable = UserData.HasTeam();
    }

    public void HandleRequestFeedback(ServerError _error)
    {
        if (isActiveAndEnabled)
            StartCoroutine(ReenableVerification());
        else if (RequestVerificationMail != null)
            RequestVerificationMail.interactable = true;
    }

    IEnumerator ReenableVerification()
    {
        yield return new WaitForSecondsRealtime(verificationPauseSeconds);
        if (RequestVerificationMail != null) RequestVerificationMail.interactable = true;
    }
}
