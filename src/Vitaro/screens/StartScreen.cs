using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Screens;

/// <summary>
/// Asks for the terms of use and the privacy statement. The acceptance is stored with the app's
/// version, so every new version asks again.
/// </summary>
public sealed class StartScreen : IScreen
{
    public const string key = "accepted";

    public GameObject? objAgreement;
    public GameObject? objEula;
    public bool eulaAccepted;
    public bool loading;

    protected override void Awake()
    {
        base.Awake();
        eulaAccepted = Prefs.HasKey(key) && Prefs.GetString(key) == Platform.AppVersion;
        objAgreement?.SetActive(true);
        objEula?.SetActive(false);
    }

    protected override void OnEnable()
    {
        loading = false;
        Show();
    }

    public override void OnClick(string id)
    {
        string? eventKey = null;
        switch (id)
        {
            case "agree":
                if (eulaAccepted)
                {
                    Continue();
                    SoundPlayer.PlaySound(SoundType.button);
                    return;
                }
                objAgreement?.SetActive(false);
                objEula?.SetActive(true);
                Game.PlayButtonSound();
                eventKey = "start";
                break;
            case "terms":
                UISystem.GotoScreen(ScreenID.AGB, ScreenID.StartScreen);
                eventKey = "terms";
                break;
            case "privacy":
                UISystem.GotoScreen(ScreenID.Privacy, ScreenID.StartScreen);
                eventKey = "privacy";
                break;
            case "accept":
                Prefs.SetString(key, Platform.AppVersion);
                Prefs.Save();
                eulaAccepted = true;
                Continue();
                eventKey = "accepted";
                break;
            case "decline":
                eulaAccepted = false;
                Prefs.DeleteAll();
                Prefs.Save();
                Application.Quit();
                SoundPlayer.PlaySound(SoundType.button);
                return;
            default:
                Log.Warning("Unknown Btn: " + id);
                SoundPlayer.PlaySound(SoundType.button);
                return;
        }
        AnalyticsHandler.LogEvent("button", eventKey, "1");
        SoundPlayer.PlaySound(SoundType.button);
    }

    /// <summary>On to the account screen, or for a stored user straight on (no token check on this path).</summary>
    void Continue()
    {
        if (UserData.loggedIn)
        {
            UserData.Load();
            UserData.Save();
            if (UserData.selectedCharacter != 0)
            {
                AppServices.switchCharacter?.Invoke(UserData.selectedCharacter);
                UISystem.GotoScreen(ScreenID.MainMenu);
            }
            else
                UISystem.GotoScreen(ScreenID.CharSelection);
        }
        else
            UISystem.GotoScreen(ScreenID.Account);
        SoundPlayer.PlaySound(SoundType.button);
        Game.PlayButtonSound();
    }

    public override bool OnBackButton()
    {
        OnClick("");
        return true;
    }
}
