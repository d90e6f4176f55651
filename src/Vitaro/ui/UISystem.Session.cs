using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

// Back online: the token check that could not run at start, and the results still waiting for the server.
public sealed partial class UISystem
{
    /// <summary>The signed-in user's token has not been checked with the server since the start.</summary>
    public static bool tokenUnchecked { get; private set; }

    static bool recheckRunning;

    void OnOnlineChanged(bool online)
    {
        if (!online || !UserData.loggedIn || loading) return;
        if (!tokenUnchecked)
        {
            QuizData.SendPendingResults();
            return;
        }
        if (recheckRunning) return;
        recheckRunning = true;
        DataExchange2.CheckToken(Rechecked);
    }

    static void Rechecked(bool done, bool canTryAgain)
    {
        recheckRunning = false;
        if (done)
        {
            // The check merged the server's profile and results and sent what was waiting.
            if (OnlineTester.online) tokenUnchecked = false;
            return;
        }
        if (canTryAgain)
        {
            OnlineTester.MarkUnreachable();
            return;
        }
        Log.Info("UISystem: the server no longer accepts the token; signing out");
        tokenUnchecked = false;
        UserData.LogOut();
        GotoScreen(ScreenID.Account);
    }
}
