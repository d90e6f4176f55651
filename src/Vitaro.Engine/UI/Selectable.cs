using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.UI;

/// <summary>Tint colours per interaction state (multiplied into the target graphic's colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds a tint change takes (unscaled time); 0 = at once.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the interactive widgets: <see cref="interactable"/> (also off when a canvas group
/// above says so), colour transitions on <see cref="targetGraphic"/>, pointer and selection state.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private Color currentTint = Color.white;
    private Color fromTint = Color.white;
    private Color toTint = Color.white;
    private float fadeTime, fadeLength;

    public bool interactable { get; set; } = true;
    /// <summary>False leaves it out of Tab and arrow moves (a backdrop that closes a popup, a tap-anywhere area).</summary>
    public bool keyboardFocusable { get; set; } = true;
    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    /// <summary>Turns the colour transition off (the graphic keeps its own colour).</summary>
    public bool useColorTransition { get; set; } = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform);

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection && EventSystem.current.focusVisible ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public void Select()
    {
        var es = EventSystem.current;
        if (es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        ApplyTint(true);
    }

    protected override void OnDisable()
    {
        isPointerDown = isPointerInside = false;
        if (targetGraphic is { isDestroyed: false } g) g.stateTint = Color.white;
    }

    protected override void Update() => ApplyTint(false);

    private void ApplyTint(bool instant)
    {
        // The graphic may be added after the selectable.
        targetGraphic ??= GetComponent<Graphic>();
        var g = targetGraphic;
        if (g is null || g.isDestroyed) return;
        if (!useColorTransition) { g.stateTint = Color.white; return; }
        var cb = colors;
        var target = currentSelectionState switch
        {
            SelectionState.Disabled => cb.disabledColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Highlighted => cb.highlightedColor,
            _ => cb.normalColor,
        };
        float m = cb.colorMultiplier <= 0 ? 1 : cb.colorMultiplier;
        target = new Color(MathF.Min(1, target.r * m), MathF.Min(1, target.g * m), MathF.Min(1, target.b * m), MathF.Min(1, target.a * m));
        if (target != toTint)
        {
            fromTint = currentTint;
            toTint = target;
            fadeTime = 0;
            fadeLength = instant ? 0 : cb.fadeDuration;
        }
        if (fadeLength <= 0) currentTint = toTint;
        else
        {
            fadeTime += Time.unscaledDeltaTime;
            currentTint = Color.Lerp(fromTint, toTint, fadeTime / fadeLength);
        }
        g.stateTint = currentTint;
    }

    public virtual void OnPointerDown(Vitaro.Engine.UI.PointerEventData e)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;
    public virtual void OnSelect() => hasSelection = true;
    public virtual void OnDeselect() => hasSelection = false;
}
