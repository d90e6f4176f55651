using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Ui;

/// <summary>
/// The line under a form field: why a check refused it (in the error colour), and a counter
/// near the field's length limit ("22/24"), so input is never cut at a hidden length. The row
/// grows by one line while there is something to say, and the form reflows.
/// </summary>
public sealed class FieldNote : Component
{
    /// <summary>Shown from this share of the limit on.</summary>
    public const float counterFrom = 0.8f;

    public Text? reasonText;
    public Text? counterText;
    public InputField? input;
    public LayoutElement? rowSize;
    public float baseHeight;
    public float noteHeight = Style.caption * Style.lineHeight + 4;
    /// <summary>The caption above the box: when it wraps (a large text size) the box and the note move down.</summary>
    public Text? label;
    public RectTransform? box;
    float labelHeight = -1;

    string reason = "";
    bool open;

    public string currentReason => reason;

    /// <summary>One line of caption is built in; a caption on more lines pushes the box, the note and the row's height down.</summary>
    bool PlaceBelowLabel()
    {
        if (label == null || box == null || !label.isActiveAndEnabled) return false;
        float line = Style.small * Style.lineHeight;
        if (labelHeight < 0) labelHeight = line;
        float h = MathF.Max(line, label.preferredHeight);
        float shift = h - labelHeight;
        if (MathF.Abs(shift) < 0.5f) return false;
        labelHeight = h;
        Widgets.TopBand(label.transform, 0, h);
        foreach (var t in new[] { box, reasonText?.transform, counterText?.transform })
            if (t != null)
                t.anchoredPosition = new System.Numerics.Vector2(t.anchoredPosition.X, t.anchoredPosition.Y - shift);
        baseHeight += shift;
        return true;
    }

    /// <summary>The sentence for a refused value; empty or null clears it.</summary>
    public void SetReason(string? text)
    {
        reason = text ?? "";
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        string counter = "";
        if (input != null && input.characterLimit > 0)
        {
            int n = input.text.Length, limit = input.characterLimit;
            if (n >= limit * counterFrom)
                counter = n.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
            if (counterText != null)
                counterText.color = n >= limit ? Style.fieldError : Style.textSecondary;
        }
        if (reasonText != null && reasonText.text != reason)
            reasonText.text = reason;
        if (counterText != null && counterText.text != counter)
            counterText.text = counter;
        bool show = reason.Length > 0 || counter.Length > 0;
        bool moved = PlaceBelowLabel();
        if ((show == open && !moved) || rowSize == null)
            return;
        open = show;
        rowSize.preferredHeight = rowSize.minHeight = baseHeight + (show ? noteHeight : 0);
        if (transform.parent is { } column)
            LayoutRebuilder.MarkLayoutForRebuild(column);
    }
}
