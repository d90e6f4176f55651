using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.App.Ui;

/// <summary>
/// One row of a long list that sways sideways with the scroll position; its top and bottom
/// in the scroll content let <see cref="ListVisibilityManager"/> switch rows off the screen off.
/// </summary>
public sealed class UIVisible : Component
{
    public const float MaxSkew = 90f;
    public const float PeriodMultiplier = 0.4f;
    const float RowOffset = 72.88f;

    // Sampled once per frame by the first row that runs, shared by all rows.
    public static bool cached;
    public static float pscrollNormalizedPos;
    public static float canvasRectHeight;

    public RectTransform? canvasRect;
    public GameObject? panel;
    public GameObject? trip;

    public int index { get; private set; }
    /// <summary>Top of the row in the scroll content's coordinates.</summary>
    public float b { get; private set; }
    /// <summary>Bottom of the row in the scroll content's coordinates.</summary>
    public float a { get; private set; }
    public float xstartPos { get; private set; }
    public float offset { get; private set; }
    public float nOffset { get; private set; } = 825f;
    ScrollRect? scrollView;

    protected override void Start()
    {
        nOffset = 825f;
        index = transform.GetSiblingIndex();
        var pos = transform.anchoredPosition;
        b = pos.Y - RowOffset;
        a = pos.Y - RowOffset - transform.rect.height;
        scrollView = GetComponentInParent<ScrollRect>();
        xstartPos = pos.X;
    }

    protected override void Update()
    {
        if (cached)
            return;
        pscrollNormalizedPos = scrollView != null ? scrollView.verticalNormalizedPosition : 0f;
        canvasRectHeight = canvasRect != null ? canvasRect.rect.height : 0f;
        cached = true;
    }

    protected override void LateUpdate()
    {
        offset = pscrollNormalizedPos * nOffset;
        var pos = transform.anchoredPosition;
        transform.anchoredPosition = new Vector2(xstartPos + MathF.Sin((offset + index) * -PeriodMultiplier) * MaxSkew, pos.Y);
        cached = false;
    }
}
