using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;
using Vitaro.Engine.UI;

namespace Vitaro.Ui;

/// <summary>
/// Scrolls a vertical scroll view so the control that takes the focus (Tab in a form, a tap on a
/// half-hidden field) is shown whole, with its caption and note: a form that is taller than the
/// window stays usable from the keyboard.
/// </summary>
public sealed class KeepSelectionInView : Component
{
    public ScrollRect? scroll;
    GameObject? last;

    protected override void LateUpdate()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected == last) return;
        last = selected;
        if (selected == null || scroll?.content is not { } content || !selected.transform.IsChildOf(content)) return;
        // A form field's row (caption, box, note) is the content's child that holds it.
        var shown = selected.transform;
        while (shown.parent != null && shown.parent != content) shown = shown.parent;
        var view = scroll.viewport.worldRect;
        var r = shown.worldRect;
        float dy = 0;
        if (r.yMin < view.yMin) dy = view.yMin - r.yMin;
        if (r.yMax + dy > view.yMax) dy = view.yMax - r.yMax;
        if (MathF.Abs(dy) < 0.5f) return;
        float scale = content.lossyScale.Y == 0 ? 1 : content.lossyScale.Y;
        scroll.StopMovement();
        content.anchoredPosition += new Vector2(0, dy / scale);
    }
}
