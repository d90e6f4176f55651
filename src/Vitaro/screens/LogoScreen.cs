using Vitaro.App;
using Vitaro.Ui;

namespace Vitaro.Screens;

/// <summary>Splash screen: a tap or the back key fades it out, then its follow-up screen opens.</summary>
public sealed class LogoScreen : IScreenFade
{
    protected override void OnEnable() => Show();

    public override void OnClick(string id) => ChangeState(false);

    public override bool OnBackButton()
    {
        ChangeState(false);
        return true;
    }

    protected override void OnHide()
    {
        SoundPlayer.PlaySound(SoundType.button);
        Game.PlayButtonSound();
        base.OnHide();
    }

    public void Continue()
    {
        UISystem.GotoScreen(ScreenID.StartScreen);
        SoundPlayer.PlaySound(SoundType.button);
        Game.PlayButtonSound();
    }
}
