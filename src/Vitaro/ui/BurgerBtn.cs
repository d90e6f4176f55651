using Vitaro.Engine.UI;
using Vitaro.App.Ui;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Ui;

/// <summary>Base of the burger menu's buttons: a localised label, an optional state indicator, a click.</summary>
public abstract class BurgerBtn : Component
{
    public Button? btn;
    public Text? btnLabel;
    public string locakey = "";
    public BurgerMenu? menu;
    public StateIndicator? indicator;
    public StateIndicator.StateValue active;
    public StateIndicator.StateValue disabled;

    bool subscribed;

    protected override void Start()
    {
        if (!subscribed)
        {
            LocaManager.reloadText += SetText;
            subscribed = true;
        }
        SetText();
        btn?.onClick.AddListener(Clicked);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            LocaManager.reloadText -= SetText;
        subscribed = false;
    }

    public void SetText()
    {
        if (btnLabel != null && !string.IsNullOrEmpty(locakey))
            btnLabel.text = LocaManager.GetString(locakey);
    }

    public virtual void Clicked() { }

    public void UpdateIndicator(bool value) => indicator?.SetState(value ? active : disabled);
}

/// <summary>Runs a menu function; the indicator shows the function's state.</summary>
public sealed class FunctionBtn : BurgerBtn
{
    public BurgerMenu.Functions function;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    public override void Clicked()
    {
        menu?.TriggerFunction(function);
        Refresh();
    }

    void Refresh() => UpdateIndicator(menu != null && menu.GetFunctionValue(function));
}

/// <summary>Opens the localised web address of <see cref="link"/> in the browser.</summary>
public sealed class LinkBtn : BurgerBtn
{
    public string link = "";

    public override void Clicked()
    {
        if (string.IsNullOrEmpty(link))
            return;
        Platform.OpenUrl(LocaManager.GetString(link));
    }
}

/// <summary>Opens a screen; the indicator follows the profile's state of it (verified for the account).</summary>
public sealed class MenuBtn : BurgerBtn
{
    public ScreenID optionBtn;
    /// <summary>Where the row leads a signed-in user instead (undef: the same page): the account row opens the own account, not "create / log in".</summary>
    public ScreenID signedInTarget = ScreenID.undef;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void FixedUpdate() => Refresh();

    public override void Clicked() => menu?.TriggerMenuOptions(target);

    public ScreenID target => signedInTarget != ScreenID.undef && Vitaro.Account.UserData.loggedIn ? signedInTarget : optionBtn;

    void Refresh() => UpdateIndicator(BurgerMenu.GetValue(optionBtn));
}
