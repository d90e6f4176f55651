using Vitaro.Account;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Ui;

namespace Vitaro.Social;

/// <summary>
/// The social screen: the tabbed social area with the friend search and the team join dialog over
/// it. The back key closes an open dialog or the history first, then leaves for the main menu.
/// </summary>
public sealed class SocialScreen : IScreen
{
    public SocialArea? area;
    public EnterFriendOverlay? friendOverlay;
    public EnterTeamOverlay? teamOverlay;

    public SocialScreen() => id = ScreenID.Friendlist;

    /// <summary>
    /// Opens the social screen from a menu: it needs the network and a signed-in user, else the
    /// error popup says which is missing. True when the screen opens.
    /// </summary>
    public static bool Open()
    {
        if (!OnlineTester.online)
            UISystem.ShowError(ServerError.offline, "");
        else if (!UserData.loggedIn)
            UISystem.ShowError(ServerError.noAccount, "");
        else
        {
            UISystem.GotoScreen(ScreenID.Friendlist);
            return true;
        }
        return false;
    }

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        // Dialogs left open when the screen was left are closed; the area loads its list again.
        if (friendOverlay != null && friendOverlay.isShown)
            friendOverlay.Back();
        if (teamOverlay != null && teamOverlay.isShown)
            teamOverlay.Back();
        Show();
    }

    public override bool OnBackButton() => CloseTop();

    /// <summary>Closes the dialog or history on top; false when only the area is shown.</summary>
    public bool CloseTop()
    {
        if (friendOverlay != null && friendOverlay.isShown)
        {
            friendOverlay.Back();
            return true;
        }
        if (teamOverlay != null && teamOverlay.isShown)
        {
            teamOverlay.Back();
            return true;
        }
        if (area != null && area.historyActive)
        {
            area.ShowOverview();
            return true;
        }
        return false;
    }

    public override void OnClick(string text)
    {
        switch (text)
        {
            case "back":
                Game.PlayButtonSound();
                if (!CloseTop())
                    BackButtonPressed();
                break;
            case "history":
                Game.PlayButtonSound();
                area?.ShowHistory();
                break;
            case "overview":
                Game.PlayButtonSound();
                area?.ShowOverview();
                break;
        }
    }
}
