using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>
/// Draws the keyboard focus: a rounded ring in the brand colour around the focused control,
/// shown only while the focus was moved with the keyboard (a tap shows none). It sits above
/// everything else on the UI root and takes no pointer events.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Units between the control's edge and the ring.</summary>
    public const float gap = 4;

    public Image? ring;

    public GameObject? target { get; private set; }

    protected override void LateUpdate()
    {
        if (ring == null)
            return;
        var es = Vitaro.Engine.UI.EventSystem.current;
        var selected = es.currentSelectedGameObject;
        bool show = es.focusVisible && selected is { activeInHierarchy: true }
            && selected.GetComponent<Selectable>() is { isActiveAndEnabled: true } s && s.IsInteractable();
        target = show ? selected : null;
        if (ring.gameObject.activeSelf != show)
            ring.gameObject.SetActive(show);
        if (!show || transform.parent is not { } parent)
            return;
        if (transform.GetSiblingIndex() != parent.childCount - 1)
            transform.SetAsLastSibling();
        var r = selected!.transform.worldRect;
        var origin = parent.worldRect;
        var t = ring.rectTransform;
        t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero;
        t.anchoredPosition = new Vector2(r.xMin - origin.xMin - gap, r.yMin - origin.yMin - gap);
        t.sizeDelta = new Vector2(r.width + 2 * gap, r.height + 2 * gap);
    }
}
