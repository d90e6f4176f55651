using Vitaro.App;
using Vitaro.Mascot;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>The options screen's sub-menus; 1 is not used.</summary>
public enum OptionType
{
    Account = 0,
    Facility = 2,
    Profile = 3,
    Help = 4,
    Copyright = 5,
    AGB = 6,
    Privacy = 7,
    Contact = 8,
    Social = 9,
    SectionSettings = 10,
}

/// <summary>One sub-menu of the options screen and the mascot's mode while it shows.</summary>
public sealed class OptionSubMenu
{
    public OptionType type;
    public GameObject? obj;
    public LumoMode lumoMode;
}

/// <summary>The options screen with sub-menus: exactly the requested sub-menu is shown.</summary>
public sealed class OptionsMenu : IScreen
{
    public OptionSubMenu[] submenus = Array.Empty<OptionSubMenu>();
    public OptionType target;

    /// <summary>The options screen of the layout (found through the screen manager, also while hidden).</summary>
    public static OptionsMenu? instance => UISystem.GetScreen(ScreenID.NewOptionsScreen) as OptionsMenu;

    public bool isVisible => gameObject.activeInHierarchy && UISystem.actualScreen == id;

    public void Open(OptionType type)
    {
        if (isVisible)
        {
            ShowSubMenu(type);
            return;
        }
        target = type;
        UISystem.GotoScreen(ScreenID.NewOptionsScreen);
        if (isVisible)
            ShowSubMenu(target);
    }

    protected override void OnEnable() => ShowSubMenu(target);

    void ShowSubMenu(OptionType type)
    {
        target = type;
        foreach (var sub in submenus)
        {
            if (sub?.obj == null)
                continue;
            bool match = sub.type == type;
            sub.obj.SetActive(match);
            if (match)
                AppServices.setMascotMode?.Invoke(sub.lumoMode);
        }
    }

    public OptionType shown
    {
        get
        {
            foreach (var sub in submenus)
                if (sub?.obj != null && sub.obj.activeSelf)
                    return sub.type;
            return target;
        }
    }

    public void Close()
    {
        UISystem.GotoScreen(ScreenID.MainMenu);
        AppServices.setMascotMode?.Invoke(LumoMode.standard);
    }

    public override void OnClick(string clickId)
    {
        SoundPlayer.PlaySound(SoundType.button);
        MenuActions.Run(clickId, this);
    }
}
