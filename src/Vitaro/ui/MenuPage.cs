using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Ui;

/// <summary>
/// A page reached from the menus (profile, place of work, help, legal texts, …): fixed texts,
/// a few live lines from the profile, and buttons with named clicks.
/// </summary>
public class MenuPage : IScreen
{
    /// <summary>Lines refreshed each time the page is shown (profile values).</summary>
    public readonly List<(Text text, Func<string> value)> liveLines = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        foreach (var (text, value) in liveLines)
            if (text != null)
                text.text = value();
    }

    public override void OnClick(string clickId)
    {
        SoundPlayer.PlaySound(SoundType.button);
        MenuActions.Run(clickId, this);
    }
}

/// <summary>What the buttons of the menu pages do, shared by the pages and the options screen's sub-menus.</summary>
public static class MenuActions
{
    /// <summary>The account screen's state for editing the profile.</summary>
    public const int accountEditState = 5;

    public static void Run(string clickId, IScreen from)
    {
        switch (clickId)
        {
            case "back":
                if (from is OptionsMenu menu)
                    menu.Close();
                else
                    from.BackButtonPressed();
                break;
            case "account":
                UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, accountEditState);
                break;
            case "friendlist":
                // As from the main menu: offline or signed out, the popup says why instead of an empty screen.
                Vitaro.Social.SocialScreen.Open();
                break;
            case "certificates":
                UISystem.GotoScreen(ScreenID.Certificates, from.id, -1);
                break;
            case "termsOnline":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_TERMS"));
                break;
            case "privacyOnline":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_PRIVACY"));
                break;
            case "contactMail":
                Platform.OpenUrl(LocaManager.GetString("LINK_CONTACT"));
                break;
            case "website":
                Platform.OpenUrl(LocaManager.GetString("LINK_WEBSITE"));
                break;
            default:
                Log.Warning("Unknown Btn: " + clickId);
                break;
        }
    }
}
