using Vitaro.Engine.Input;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Marks its object as a modal layer (popup, drop-down list, overlay). While it runs and
/// <see cref="isOpen"/> holds, the topmost modal (the one opened last) takes every key and
/// pointer event: the pointer reaches only objects inside it, Escape and the back button
/// press <see cref="cancelButton"/> (else call <see cref="onCancel"/>), Enter presses the
/// focused button inside it or <see cref="defaultButton"/>, Tab moves the focus among its
/// controls, and nothing reaches the screen behind it.
/// </summary>
public sealed class Modal : Component
{
    private GameObject? focusBefore;
    internal bool wasOpen;

    /// <summary>Pressed by Escape (the popup's close or "no" button).</summary>
    public Button? cancelButton { get; set; }
    /// <summary>Pressed by Enter when no button inside has the focus; null = the first active button inside.</summary>
    public Button? defaultButton { get; set; }
    /// <summary>Called by Escape when there is no usable <see cref="cancelButton"/>.</summary>
    public Action? onCancel { get; set; }
    /// <summary>False while the layer fades out: it no longer takes input.</summary>
    public Func<bool>? isOpen { get; set; }
    /// <summary>Keys for the layer itself (a list's arrows); true = used.</summary>
    public Func<KeyPress, bool>? onKey { get; set; }
    /// <summary>A press beside the layer counts as Escape (small boxes such as a glossary note).</summary>
    public bool cancelOnOutsidePress { get; set; }

    public bool takesInput => running && (isOpen?.Invoke() ?? true);

    protected override void OnEnable()
    {
        var es = EventSystem.current;
        focusBefore = es.currentSelectedGameObject;
        wasOpen = takesInput;
        es.OpenModal(this);
    }

    protected override void OnDisable()
    {
        var es = EventSystem.current;
        es.CloseModal(this);
        // The focus goes back to where it was before the layer opened.
        if (es.currentSelectedGameObject is { } sel && Contains(sel) && !es.alreadySelecting)
            es.SetSelectedGameObject(focusBefore is { isDestroyed: false, activeInHierarchy: true } ? focusBefore : null);
        focusBefore = null;
    }

    /// <summary>True when <paramref name="go"/> is this object or below it.</summary>
    public bool Contains(GameObject? go)
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, gameObject)) return true;
        return false;
    }

    /// <summary>What Escape does: the cancel button, else <see cref="onCancel"/>.</summary>
    public void Cancel()
    {
        if (cancelButton is { isDestroyed: false } b && b.isActiveAndEnabled && b.IsInteractable())
        {
            b.onClick.Invoke();
            return;
        }
        onCancel?.Invoke();
    }

    /// <summary>What Enter does without a focused button: the default button (or the first usable one).</summary>
    public bool PressDefault()
    {
        var b = defaultButton is { isDestroyed: false } d && d.isActiveAndEnabled && d.IsInteractable() ? d : FirstButton();
        if (b is null) return false;
        b.onClick.Invoke();
        return true;
    }

    private Button? FirstButton()
    {
        foreach (var b in GetComponentsInChildren<Button>(false))
            if (!ReferenceEquals(b.gameObject, gameObject) && b.isActiveAndEnabled && b.IsInteractable()) return b;
        return null;
    }

    /// <summary>The controls Tab moves through, in reading (hierarchy) order.</summary>
    public List<Selectable> FocusOrder()
    {
        var list = new List<Selectable>();
        foreach (var s in GetComponentsInChildren<Selectable>(false))
            if (!ReferenceEquals(s.gameObject, gameObject) && s.isActiveAndEnabled && s.IsInteractable()) list.Add(s);
        return list;
    }
}
