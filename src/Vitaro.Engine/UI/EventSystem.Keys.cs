using Vitaro.Engine.Input;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

// Keys: the top modal layer first, then the focused control, then Tab / arrows / Space / Enter.
public sealed partial class EventSystem
{
    /// <summary>The selected object, when no modal layer covers it.</summary>
    private GameObject? FocusInTopLayer()
    {
        var sel = currentSelectedGameObject;
        // A control that went away with its page no longer holds the focus.
        if (sel is { activeInHierarchy: false }) sel = null;
        var modal = topModal;
        return modal is null || modal.Contains(sel) ? sel : null;
    }

    private void Key(KeyPress k)
    {
        if (k.key == Input.Key.Escape) { Back(); return; }
        var modal = topModal;
        var sel = FocusInTopLayer();
        if (modal is not null && ModalKey(modal, sel, k)) return;
        if (k.key == Input.Key.Tab)
        {
            MoveFocus(sel, k.shift ? -1 : 1);
            return;
        }
        var handler = Find<IKeyboardHandler>(sel);
        if (handler is not null && handler.OnKey(k)) return;
        if (k.key == Input.Key.Enter && sel is not null)
        {
            for (var t = sel.transform; t is not null; t = t.parent)
            {
                if (FindOn<ISubmitHandler>(t.gameObject) is { } submit)
                {
                    submit.OnSubmit();
                    return;
                }
            }
            return;
        }
        // Space presses a focused button or switch (a text field has taken it above).
        if (k.key == Input.Key.Space && sel is not null && handler is null && FindOn<ISubmitHandler>(sel) is { } press)
        {
            press.OnSubmit();
            return;
        }
        if (k.key is Input.Key.Up or Input.Key.Down or Input.Key.Left or Input.Key.Right && !k.shortcut)
            MoveSpatially(sel, k.key);
    }

    /// <summary>Every control the keyboard can reach now, in reading order (rows top to bottom, then left to right).</summary>
    public List<Selectable> FocusableControls()
    {
        var found = new List<Selectable>();
        var canvases = UIRuntime.SortedCanvases(UIRuntime.state);
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            foreach (var sel in c.gameObject.GetComponentsInChildren<Selectable>(false))
                if (sel.keyboardFocusable && sel.isActiveAndEnabled && sel.IsInteractable() && OnScreen(sel.transform)) found.Add(sel);
        }
        found.Sort(ReadingOrder);
        return found;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        Rect ra = a.transform.worldRect, rb = b.transform.worldRect;
        // Controls whose middles lie within a few units count as one row.
        float ya = ra.center.Y, yb = rb.center.Y;
        if (MathF.Abs(ya - yb) > 12) return yb.CompareTo(ya);
        return ra.xMin.CompareTo(rb.xMin);
    }

    /// <summary>Inside the canvas, inside every clipping parent, and not under a faded-out or blocking group.</summary>
    private static bool OnScreen(RectTransform t)
    {
        var r = t.worldRect;
        if (r.width <= 0 || r.height <= 0) return false;
        if (r.xMax <= 0 || r.yMax <= 0 || r.xMin >= CanvasViewport.ReferenceWidth || r.yMin >= CanvasViewport.ReferenceHeight) return false;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var go = p.gameObject;
            if ((go.GetComponent<RectMask2D>() is { running: true } || go.GetComponent<Mask>() is { running: true }) && !p.worldRect.Overlaps(r))
                return false;
            if (go.GetComponent<CanvasGroup>() is { running: true } g && (g.alpha <= 0.01f || !g.blocksRaycasts))
                return false;
        }
        return true;
    }

    private void TabAcross(GameObject? from, int step)
    {
        var list = FocusableControls();
        if (list.Count == 0) return;
        int at = from is null ? -1 : list.FindIndex(x => ReferenceEquals(x.gameObject, from));
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        FocusWithKeyboard(list[next]);
    }

    /// <summary>The arrows move to the nearest control in their direction (lists, tile grids, button rows).</summary>
    private void MoveSpatially(GameObject? from, Input.Key key)
    {
        var list = FocusableControls();
        if (list.Count == 0) return;
        var current = from is null ? null : list.Find(x => ReferenceEquals(x.gameObject, from));
        if (current is null)
        {
            FocusWithKeyboard(list[0]);
            return;
        }
        var here = current.transform.worldRect.center;
        var dir = key switch
        {
            Input.Key.Up => new System.Numerics.Vector2(0, 1),
            Input.Key.Down => new System.Numerics.Vector2(0, -1),
            Input.Key.Left => new System.Numerics.Vector2(-1, 0),
            _ => new System.Numerics.Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, current)) continue;
            var d = s.transform.worldRect.center - here;
            float along = System.Numerics.Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Straight ahead wins over closer but sideways.
            float score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) FocusWithKeyboard(best);
    }

    /// <summary>Keys while a modal layer is open; true = used (everything but typing into a field inside it).</summary>
    private bool ModalKey(Modal modal, GameObject? sel, KeyPress k)
    {
        if (modal.onKey is { } own)
        {
            bool used = false;
            Invoke(modal, () => used = own(k));
            if (used) return true;
        }
        if (k.key == Input.Key.Tab)
        {
            var order = modal.FocusOrder();
            if (order.Count == 0) return true;
            int at = sel is null ? -1 : order.FindIndex(x => ReferenceEquals(x.gameObject, sel));
            int step = k.shift ? -1 : 1;
            int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
            ShowFocus(true);
            order[next].Select();
            return true;
        }
        var handler = Find<IKeyboardHandler>(sel);
        if (handler is not null && handler.OnKey(k)) return true;
        if (k.key is Input.Key.Enter or Input.Key.Space)
        {
            if (sel is not null && FindOn<ISubmitHandler>(sel) is { } submit && FindOn<Selectable>(sel) is not null)
                Invoke(modal, submit.OnSubmit);
            else if (k.key == Input.Key.Enter)
                Invoke(modal, () => modal.PressDefault());
        }
        return true;
    }

    private void MoveFocus(GameObject? from, int step)
    {
        if (from is null || !MoveInForm(from, step)) TabAcross(from, step);
    }

    /// <summary>Tab inside the form that holds <paramref name="from"/>; false when no form does.</summary>
    private bool MoveInForm(GameObject from, int step)
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            if (FindOn<ISelectableOrder>(t.gameObject) is not { } form) continue;
            var list = form.selectables;
            if (list.Count == 0) return false;
            int at = -1;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is not null && ReferenceEquals(list[i].gameObject, from)) { at = i; break; }
            if (at < 0) continue;
            for (int n = 1; n <= list.Count; n++)
            {
                var next = list[((at + step * n) % list.Count + list.Count) % list.Count];
                if (next is { isDestroyed: false } && next.IsInteractable() && next.isActiveAndEnabled)
                {
                    focusVisible = true;
                    if (!ReferenceEquals(next.gameObject, from)) next.Select();
                    return true;
                }
            }
            return false;
        }
        return false;
    }

}
