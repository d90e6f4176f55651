using Vitaro.Account;
using Vitaro.App;

namespace Vitaro.Ui;

/// <summary>The slide-in menu: switches, the verification state, the menu pages and links.</summary>
public sealed class BurgerMenu : BaseWindow
{
    public enum Functions { ToogleMute = 0, Back = 1, RequestVerify = 2, ToogleGlossar = 3 }

    public static BurgerMenu? instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        // The open menu is a modal layer: Escape closes it, the screen behind gets nothing.
        PopupModal.For(gameObject, () => targetState == State.Open, Close);
        // Built visible so it registers at once; it starts closed.
        if (state == State.Close)
            gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void Open() => OpenWindow();

    public void Close() => CloseWindow();

    public void TriggerMenuOptions(ScreenID screen)
    {
        // The certificates screen returns to the screen the menu was opened on.
        if (screen == ScreenID.Certificates)
            UISystem.GotoScreen(screen, UISystem.actualScreen, -1);
        else
            UISystem.GotoScreen(screen);
        SoundPlayer.PlaySound(SoundType.button);
        CloseWindow();
    }

    public void TriggerFunction(Functions f)
    {
        switch (f)
        {
            case Functions.ToogleMute:
                SettingsManager.ToogleMute();
                break;
            case Functions.Back:
                CloseWindow();
                break;
            case Functions.ToogleGlossar:
                SettingsManager.ToogleGlossar();
                break;
            case Functions.RequestVerify:
                break;
        }
    }

    public bool GetFunctionValue(Functions f) => f switch
    {
        Functions.ToogleGlossar => SettingsManager.glossar,
        Functions.ToogleMute => !SettingsManager.muted,
        _ => false,
    };

    /// <summary>The menu's state of a page: verified for the account, off for all others.</summary>
    public static bool GetValue(ScreenID screen) => UserData.GetValue((int)screen);
}
