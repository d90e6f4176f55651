
namespace Vitaro.Ui;

/// <summary>A screen that hands over to <see cref="followUpScreen"/> whenever its object becomes inactive.</summary>
public class IScreenFade : IScreen
{
    public ScreenID followUpScreen;

    protected override void OnDisable()
    {
        // Not while the app shuts down or the UI root goes away.
        if (UISystem.instance != null && UISystem.instance.isActiveAndEnabled && !Vitaro.Engine.Core.Application.isQuitRequested)
            OnHide();
    }

    protected virtual void OnHide() => UISystem.GotoScreen(followUpScreen);
}
