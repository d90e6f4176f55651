using System.Collections;
using System.Globalization;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Ui;

// Start-up: the token check with its tries, and the monthly invitation.
public sealed partial class UISystem
{
    public const float retryDelaySeconds = 2f;
    const int monthlyInviteDays = 30;

    /// <summary>Checks the stored user's token with the server (up to four tries), then picks the first screen.</summary>
    public void VerifyUser()
    {
        if (loading)
            return;
        loading = true;
        if (UserData.loggedIn)
        {
            loadingScreen?.Show(true, maxRepeatCount, repeatCount);
            DataExchange2.CheckToken(VerifiedUser);
        }
        else
        {
            loading = false;
            loadingScreen?.Show(false);
            GotoScreen(ScreenID.Account);
        }
    }

    public void VerifiedUser(bool done, bool canTryAgain)
    {
        loading = false;
        if (done)
        {
            // Checked offline: the stored profile goes on, and the token is checked once the server answers.
            if (!OnlineTester.online) tokenUnchecked = true;
            ContinueSignedIn();
            return;
        }
        // A server that does not answer at all is not asked again here; the connectivity monitor
        // tells when it is back. Answers that may pass on a retry are tried again.
        if (canTryAgain && !DataExchange2.tokenCheckUnanswered && repeatCount <= maxRepeatCount)
        {
            loadingScreen?.UpdateCount(repeatCount, maxRepeatCount);
            repeatCount++;
            loading = true;
            StartCoroutine(RetryTokenCheck());
            return;
        }
        if (canTryAgain)
        {
            // Only "token not valid" signs out: an outage keeps the user, offline.
            Log.Info("UISystem: token check failed; going on offline with the stored profile");
            tokenUnchecked = true;
            OnlineTester.MarkUnreachable();
            ContinueSignedIn();
            return;
        }
        UserData.LogOut();
        loadingScreen?.Show(false);
        GotoScreen(ScreenID.Account);
    }

    void ContinueSignedIn()
    {
        UserData.Load();
        UserData.Save();
        loadingScreen?.Show(false);
        if (UserData.selectedCharacter != 0)
        {
            AppServices.switchCharacter?.Invoke(UserData.selectedCharacter);
            GotoScreen(ScreenID.MainMenu);
        }
        else
            GotoScreen(ScreenID.CharSelection);
    }

    IEnumerator RetryTokenCheck()
    {
        yield return new WaitForSeconds(retryDelaySeconds);
        DataExchange2.CheckToken(VerifiedUser);
    }

    /// <summary>Shows the invitation popup at most once in 30 days.</summary>
    public static void ShowInvitePopup()
    {
        var stored = Prefs.Store.HasKey(monthlyInvKey) ? Prefs.GetString(monthlyInvKey) : null;
        var now = WallClock.Now;
        if (stored != null && DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var last)
            && (now - last).TotalDays < monthlyInviteDays)
            return;
        Prefs.SetString(monthlyInvKey, now.ToString(CultureInfo.CurrentCulture));
        instance?.invPopup?.ShowPopup("INVITE_FRIENDS_POPUP");
    }

    public static void ShowCoronaPopup() => instance?.invPopup?.ShowPopup("INVITE_CORONA");
}
