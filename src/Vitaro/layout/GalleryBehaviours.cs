using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>Shows which link of a rich text was clicked.</summary>
internal sealed class GalleryLinkReporter : Component, IPointerClickHandler
{
    public Text? source;
    public Text? output;

    public void OnPointerClick(PointerEventData e)
    {
        if (source is null || output is null) return;
        var id = source.FindLinkAtScreen(e.position);
        output.text = id.Length == 0 ? "Kein Link getroffen" : "Link: " + id;
    }
}

/// <summary>Lets a horizontal scroll view settle on whole pages after a drag.</summary>
internal sealed class GalleryPagerSnap : Component
{
    public ScrollRect? scroll;
    public int pages = 1;
    private float? target;

    protected override void Start()
    {
        if (scroll is null) return;
        scroll.inertia = false;
        scroll.onBeginDrag.AddListener(_ => target = null);
        scroll.onEndDrag.AddListener(_ =>
        {
            float step = 1f / Math.Max(1, pages - 1);
            target = MathF.Round(scroll.horizontalNormalizedPosition / step) * step;
        });
    }

    protected override void Update()
    {
        if (scroll is null || target is not { } t) return;
        float now = scroll.horizontalNormalizedPosition;
        float next = now + (t - now) * MathF.Min(1f, Time.unscaledDeltaTime * 12f);
        if (MathF.Abs(t - next) < 0.0005f) { next = t; target = null; }
        scroll.horizontalNormalizedPosition = next;
    }
}
