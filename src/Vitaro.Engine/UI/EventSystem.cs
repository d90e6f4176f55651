using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Turns each frame's input into UI events: pointer enter/exit, down/up/click, drag
/// (past <see cref="dragThreshold"/> pixels, to the nearest drag handler under the pointer),
/// wheel, selection, keyboard to the selected object, Tab/Shift-Tab through a form's
/// <see cref="ISelectableOrder.selectables"/>, Enter as submit, and the back key (Escape or
/// the mouse back button). <see cref="enabled"/> = false ignores all input. While a
/// <see cref="Modal"/> is open, the topmost one takes every key and pointer event.
/// </summary>
public sealed partial class EventSystem
{
    private bool enabledValue = true;
    private GameObject? selected;
    private readonly PointerEventData pointer = new();
    private bool pressActive;
    private Component? clickTarget;
    // What was selected before the press, and whether the press changed it: a press that
    // turns into a drag gives the selection back (scrolling a list selects nothing).
    private GameObject? selectedBeforePress;
    private bool pressSelected;
    private readonly List<GameObject> hits = new();
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> newHoverChain = new();
    private readonly List<Func<bool>> backHandlers = new();
    private readonly List<Modal> modals = new();
    private Vector2 lastPointer;
    private bool hasLastPointer;

    public static EventSystem current => UIRuntime.state.eventSystem;

    /// <summary>Pixels the pointer must move after a press before it is a drag (and no longer a click).</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>False blocks every input event (pointer, keys, back); a press or drag in progress is cancelled.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (!value) CancelPress();
        }
    }

    public GameObject? currentSelectedGameObject => selected is { isDestroyed: false } ? selected : null;

    /// <summary>True while selection is changing (select/deselect handlers are running).</summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>The topmost object under the pointer after the last input pass.</summary>
    public GameObject? hoveredGameObject => hits.Count > 0 ? hits[0] : null;

    public bool IsPointerOverGameObject() => hits.Count > 0;

    /// <summary>True in the frame the back key was pressed (after input was processed).</summary>
    public bool backPressed { get; private set; }

    public PointerEventData pointerData => pointer;

    /// <summary>
    /// True while the focus was last moved with the keyboard: only then is the focused control
    /// drawn as focused (a tap does not leave a button tinted).
    /// </summary>
    public bool focusVisible { get; private set; }

    private void ShowFocus(bool visible) => focusVisible = visible;

    /// <summary>Moves the focus as the keyboard does (the focus ring shows).</summary>
    public void FocusWithKeyboard(Selectable? target)
    {
        if (target is null || alreadySelecting) return;
        focusVisible = true;
        SetSelectedGameObject(target.gameObject);
    }

    /// <summary>The modal layer that takes input now (the last opened one still open), or null.</summary>
    public Modal? topModal
    {
        get
        {
            for (int i = modals.Count - 1; i >= 0; i--)
                if (modals[i] is { isDestroyed: false } m && m.takesInput) return m;
            return null;
        }
    }

    /// <summary>
    /// The modal layer that was on top when this frame's input was handled: code that reads keys
    /// itself skips a frame whose keys went to a popup (that may have closed by now).
    /// </summary>
    public Modal? modalThisFrame { get; private set; }

    /// <summary>A layer that opened again (shown while still fading out) goes back on top.</summary>
    private void RestackModals()
    {
        for (int i = 0; i < modals.Count; i++)
        {
            var m = modals[i];
            bool open = !m.isDestroyed && m.takesInput;
            if (open && !m.wasOpen && i < modals.Count - 1)
            {
                modals.RemoveAt(i);
                modals.Add(m);
                i--;
            }
            m.wasOpen = open;
        }
    }

    internal void OpenModal(Modal m)
    {
        modals.Remove(m);
        modals.Add(m);
    }

    internal void CloseModal(Modal m) => modals.Remove(m);

    /// <summary>Handlers for the back key, asked newest first until one returns true.</summary>
    public void AddBackHandler(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        backHandlers.Add(handler);
    }

    public void RemoveBackHandler(Func<bool> handler) => backHandlers.Remove(handler);

    public void SetSelectedGameObject(GameObject? go)
    {
        if (alreadySelecting)
        {
            Log.Warning($"Selection of '{go?.name}' ignored: selection is already changing.");
            return;
        }
        if (go is { isDestroyed: true }) go = null;
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        alreadySelecting = true;
        try
        {
            var old = currentSelectedGameObject;
            selected = go;
            if (old is not null) Each<IDeselectHandler>(old, h => h.OnDeselect());
            if (go is not null) Each<ISelectHandler>(go, h => h.OnSelect());
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    /// <summary>The topmost object accepting the pointer at a window pixel.</summary>
    public GameObject? Raycast(Vector2 pixel)
    {
        var list = new List<GameObject>();
        Raycaster.RaycastAll(UIRuntime.state, UIRuntime.viewport.ToCanvas(pixel), list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every object accepting the pointer at a window pixel, topmost first.</summary>
    public void RaycastAll(Vector2 pixel, List<GameObject> results) =>
        Raycaster.RaycastAll(UIRuntime.state, UIRuntime.viewport.ToCanvas(pixel), results);

    internal void Process(InputFrame f, UIState s)
    {
        backPressed = false;
        modalThisFrame = null;
        if (!enabledValue)
        {
            hits.Clear();
            UpdateHover(null);
            hasLastPointer = false;
            return;
        }
        RestackModals();
        var pos = f.pointerPosition;
        pointer.delta = hasLastPointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        hasLastPointer = true;
        pointer.position = pos;
        if (f.pointerInWindow) Raycaster.RaycastAll(s, s.viewport.ToCanvas(pos), hits);
        else hits.Clear();
        var modal = topModal;
        modalThisFrame = modal;
        bool outside = false;
        if (modal is not null)
        {
            // Nothing behind the top layer reacts to the pointer.
            outside = hits.Count == 0 || !modal.Contains(hits[0]);
            hits.RemoveAll(h => !modal.Contains(h));
        }
        var top = hits.Count > 0 ? hits[0] : null;
        pointer.pointerCurrentRaycast = top;
        UpdateHover(top);

        if ((f.buttonsPressed & PointerButtons.Left) != 0 && f.pointerInWindow)
        {
            if (modal is { cancelOnOutsidePress: true } && outside) { modal.Cancel(); hits.Clear(); top = null; }
            Press(top);
        }
        if (pressActive) Move();
        if ((f.buttonsReleased & PointerButtons.Left) != 0 && pressActive) Release(top);
        else if (pressActive && (f.buttonsDown & PointerButtons.Left) == 0 && (f.buttonsPressed & PointerButtons.Left) == 0) Release(top);

        if (f.wheelDelta != Vector2.Zero) Scroll(f.wheelDelta);

        if (f.typedText.Length > 0 && Find<IKeyboardHandler>(FocusInTopLayer()) is { } typing)
            typing.OnTextInput(f.typedText.ToString());
        for (int i = 0; i < f.keys.Count && enabledValue; i++) Key(f.keys[i]);
        if ((f.buttonsPressed & PointerButtons.Back) != 0) Back();
    }

    private void Press(GameObject? top)
    {
        if (pressActive) CancelPress();
        focusVisible = false;
        pointer.used = false;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = top;
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.clickCount = 0;
        pressActive = true;

        var down = FindComponent<IPointerDownHandler>(top);
        clickTarget = FindComponent<IPointerClickHandler>(top);
        pointer.pointerPress = (down ?? clickTarget)?.gameObject;
        pointer.pointerDrag = null;
        foreach (var h in hits)
        {
            if (FindComponent<IDragHandler>(h) is { } drag) { pointer.pointerDrag = drag.gameObject; break; }
        }
        if (pointer.pointerDrag is { } dg) Each<IInitializePotentialDragHandler>(dg, x => x.OnInitializePotentialDrag(pointer));

        var selectTarget = FindComponent<ISelectHandler>(top)?.gameObject;
        selectedBeforePress = currentSelectedGameObject;
        pressSelected = !ReferenceEquals(selectTarget, selectedBeforePress);
        if (pressSelected) SetSelectedGameObject(selectTarget);

        if (down is IPointerDownHandler d) Invoke(down, () => d.OnPointerDown(pointer));
    }

    private void Move()
    {
        bool beyond = Vector2.Distance(pointer.position, pointer.pressPosition) >= dragThreshold;
        if (beyond) pointer.eligibleForClick = false;
        var dragGo = pointer.pointerDrag;
        if (dragGo is null || dragGo.isDestroyed) return;
        if (!pointer.dragging && beyond)
        {
            pointer.dragging = true;
            Each<IBeginDragHandler>(dragGo, x => x.OnBeginDrag(pointer));
            // A handler may pass the drag on (a vertical list inside a horizontal pager).
            for (int hop = 0; hop < 8 && pointer.pointerDrag is { isDestroyed: false } passed && !ReferenceEquals(passed, dragGo); hop++)
            {
                dragGo = passed;
                Each<IBeginDragHandler>(dragGo, x => x.OnBeginDrag(pointer));
            }
            if (pointer.pointerDrag is null or { isDestroyed: true }) { pointer.dragging = false; return; }
            if (pressSelected && ReferenceEquals(currentSelectedGameObject, FindComponent<ISelectHandler>(pointer.pointerPressRaycast)?.gameObject))
                SetSelectedGameObject(selectedBeforePress is { isDestroyed: false, activeInHierarchy: true } before ? before : null);
            pressSelected = false;
            // The pressed element (a button on the scroll view) lets go once a drag starts.
            if (pointer.pointerPress is { } press && !ReferenceEquals(press, dragGo))
            {
                Each<IPointerUpHandler>(press, x => x.OnPointerUp(pointer));
                pointer.pointerPress = null;
                clickTarget = null;
            }
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero) Each<IDragHandler>(dragGo, x => x.OnDrag(pointer));
    }

    private void Release(GameObject? top)
    {
        pressActive = false;
        if (pointer.pointerPress is { isDestroyed: false } press) Each<IPointerUpHandler>(press, x => x.OnPointerUp(pointer));
        if (pointer.eligibleForClick && clickTarget is { isDestroyed: false } ct
            && ReferenceEquals(FindComponent<IPointerClickHandler>(top), ct))
        {
            pointer.clickCount = 1;
            Invoke(ct, () => ((IPointerClickHandler)ct).OnPointerClick(pointer));
        }
        if (pointer.dragging && pointer.pointerDrag is { isDestroyed: false } dg) Each<IEndDragHandler>(dg, x => x.OnEndDrag(pointer));
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickTarget = null;
    }

    private void CancelPress()
    {
        if (!pressActive) return;
        pressActive = false;
        if (pointer.pointerPress is { isDestroyed: false } press) Each<IPointerUpHandler>(press, x => x.OnPointerUp(pointer));
        if (pointer.dragging && pointer.pointerDrag is { isDestroyed: false } dg) Each<IEndDragHandler>(dg, x => x.OnEndDrag(pointer));
        pointer.dragging = false;
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickTarget = null;
    }

    private void Scroll(Vector2 delta)
    {
        pointer.scrollDelta = delta;
        foreach (var h in hits)
        {
            if (FindComponent<IScrollHandler>(h) is { } sc)
            {
                Invoke(sc, () => ((IScrollHandler)sc).OnScroll(pointer));
                return;
            }
        }
    }

    private void Back()
    {
        if (topModal is { } modal)
        {
            Invoke(modal, modal.Cancel);
            return;
        }
        backPressed = true;
        for (int i = backHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= backHandlers.Count) continue;
            try
            {
                if (backHandlers[i]()) return;
            }
            catch (Exception e)
            {
                Log.Exception(e, "back key handler");
                return;
            }
        }
    }

    private void UpdateHover(GameObject? top)
    {
        newHoverChain.Clear();
        for (var t = top?.transform; t is not null; t = t.parent) newHoverChain.Add(t.gameObject);
        foreach (var old in hoverChain)
            if (!newHoverChain.Contains(old) && !old.isDestroyed) Each<IPointerExitHandler>(old, x => x.OnPointerExit(pointer));
        foreach (var now in newHoverChain)
            if (!hoverChain.Contains(now)) Each<IPointerEnterHandler>(now, x => x.OnPointerEnter(pointer));
        hoverChain.Clear();
        hoverChain.AddRange(newHoverChain);
    }

    /// <summary>The first running component implementing <typeparamref name="T"/> on <paramref name="go"/> or above.</summary>
    internal static Component? FindComponent<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].running) return comps[i];
        }
        return null;
    }

    private static T? Find<T>(GameObject? go) where T : class => FindComponent<T>(go) as T;

    private static T? FindOn<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T x && comps[i].running) return x;
        return null;
    }

    private static void Each<T>(GameObject go, Action<T> call) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].running)
            {
                var c = comps[i];
                Invoke(c, () => call(h));
            }
        }
    }

    private static void Invoke(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { c.Report(e, "UI event"); }
    }
}
