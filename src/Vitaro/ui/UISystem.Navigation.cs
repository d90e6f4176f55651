using Vitaro.Engine;

namespace Vitaro;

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

    /// <summary>The back action: override, fixed quit and stay rules, popups, the screen itself, then the fixed targets.</summary>
    public static void GoBack()
    {
        // A shown tutorial step is modal: the back key closes it and goes nowhere else.
        if (Vitaro.Tutorial.TutorialUI.HandleBackKey())
            return;
        var current = GetScreen(actualScreen);
        if (current != null && current.backOverride != ScreenID.undef)
        {
            var target = current.backOverride;
            current.backOverride = ScreenID.undef;
            GotoScreen(target);
            return;
        }
        if (actualScreen == ScreenID.MainMenu)
        {
            Application.Quit();
            return;
        }
        if (actualScreen == ScreenID.Question)
            return;
        if (inputBlocked)
            return;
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
