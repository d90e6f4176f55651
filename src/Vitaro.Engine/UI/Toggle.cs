using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool on;
    private ToggleGroup? groupValue;

    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            value?.Register(this);
            if (on) value?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        if (!value && groupValue is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        on = value;
        if (graphic is { isDestroyed: false } gr) gr.enabled = on;
        if (on) groupValue?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    protected override void Start()
    {
        if (graphic is { isDestroyed: false } gr) gr.enabled = on;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }

    public void OnSubmit()
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (!ReferenceEquals(o, t) && o.isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle t)
    {
        foreach (var o in toggles.ToArray())
            if (!ReferenceEquals(o, t) && o.isOn) o.isOn = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var o in toggles) if (o.isOn) return true;
        return false;
    }
}
