using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;
using Vitaro.Engine.UI;

namespace Vitaro.Ui;

/// <summary>
/// Keeps an object in a column as high as its text needs plus <see cref="padding"/>, never lower
/// than <see cref="minHeight"/>: a card around a paragraph, a button whose label wraps at a large
/// text size. The column reflows when the height changes.
/// </summary>
public sealed class FitToText : Component
{
    public Text? text;
    /// <summary>Instead of one text: a layout group whose preferred height counts (a card's column of lines).</summary>
    public RectTransform? content;
    public float padding;
    public float minHeight;
    float last = -1;

    protected override void Update() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        float need;
        if (text != null && text.isActiveAndEnabled) need = text.preferredHeight;
        else if (content != null) need = LayoutUtility.GetPreferredHeight(content);
        else return;
        float h = MathF.Max(minHeight, need + padding);
        if (MathF.Abs(h - last) < 0.5f) return;
        last = h;
        Widgets.Height(transform, h);
        if (transform.parent is { } parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}
