using Vitaro.Engine.Core;

namespace Vitaro.Ui;

// Screen changes and the back rules.
public sealed partial class UISystem
{
    public static void GotoScreen(ScreenID id) => GotoScreen(id, ScreenID.undef, -1);

    public static void GotoScreen(ScreenID id, ScreenID backOverride) => GotoScreen(id, backOverride, -1);

    /// <summary>Fades the current screen out and every screen with <paramref name="id"/> in; a call for the current screen does nothing.</summary>
    public static void GotoScreen(ScreenID id, ScreenID backOverride, int stateOverride)
    {
        if (id == actualScreen)
            return;
        foreach (var screen in ScreensWith(actualScreen))
            screen.ChangeState(false);
        actualScreen = id;
        foreach (var screen in ScreensWith(id))
        {
            screen.stateOverride = stateOverride;
            screen.Enable(backOverride);
        }
    }

    public const string quitQuestion = "QUIT_APP";
    public const int quitQuestionId = 9001;

    public static void AskToQuit() =>
        YesNoQuestion.ShowPopup(quitQuestionId, quitQuestion, (_, yes) =>
        {
            if (yes)
                Application.Quit();
        });

    /// <summary>The back action: override, fixed quit and stay rules, popups, the screen itself, then the fixed targets.</summary>
    public static void GoBack()
    {
        var current = GetScreen(actualScreen);
        if (current != null && current.backOverride != ScreenID.undef)
        {
            var target = current.backOverride;
            current.backOverride = ScreenID.undef;
            GotoScreen(target);
            return;
        }
        if (inputBlocked)
            return;
        if (actualScreen == ScreenID.MainMenu)
        {
            // Escape is easy to hit by mistake: ask before leaving (Ctrl+Q and the window's close button quit at once).
            AskToQuit();
            return;
        }
        if (actualScreen == ScreenID.Question)
        {
            foreach (var screen in ScreensWith(actualScreen))
                if (screen.OnBackButton())
                    return;
            return;
        }
        foreach (var popup in popups.ToArray())
            if (popup != null && popup.OnBackButton())
                return;
        foreach (var screen in ScreensWith(actualScreen))
            if (screen.OnBackButton())
                return;
        Log.Info("GoBack():");
        GotoScreen(actualScreen == ScreenID.Result ? ScreenID.Section : ScreenID.MainMenu);
    }
}
