using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;

namespace Vitaro.Ui;

/// <summary>
/// Lets a text in a box of fixed size (a header title, a button of a bar, a tile's label) take
/// its full size when it fits and a smaller one, down to <see cref="minSize"/>, when it would
/// need more lines than the box holds or would split a word; re-fitted when the text or the box
/// changes (another language, another window size).
/// </summary>
public sealed class ShrinkToFit : Component
{
    public Text? text;
    /// <summary>The size the text takes when it fits.</summary>
    public float size;
    public float minSize;
    /// <summary>False: only the widest word must fit the width (the box grows with the lines elsewhere).</summary>
    public bool wholeBox = true;
    (string text, float width, float height) fittedFor;
    float setSize = -1;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (text == null || !text.isActiveAndEnabled) return;
        // A size set from outside (a builder or a screen) becomes the size to fit from.
        if (setSize >= 0 && text.fontSize != setSize) { size = text.fontSize; fittedFor = default; }
        var r = text.rectTransform.rect;
        var key = (text.text, r.width, r.height);
        if (key == fittedFor || r.width <= 0) return;
        fittedFor = key;
        float s = size;
        text.fontSize = s;
        while (s > minSize && !Fits(text, wholeBox))
        {
            s = MathF.Max(minSize, s - 1);
            text.fontSize = s;
        }
        setSize = s;
    }

    /// <summary>The text keeps inside its rectangle (or, not <paramref name="wholeBox"/>, only inside its width) and breaks lines only between words.</summary>
    public static bool Fits(Text t, bool wholeBox = true)
    {
        var r = t.rectTransform.rect;
        var lay = t.GetLayout();
        if (!t.wordWrap && lay.preferredWidth > r.width + 0.5f) return false;
        return (!wholeBox || lay.preferredHeight <= r.height + 0.5f) && !SplitsWord(lay);
    }

    /// <summary>A line ends inside a word (the word is wider than the line).</summary>
    public static bool SplitsWord(TextLayout lay)
    {
        var items = lay.parsed.items;
        for (int k = 0; k + 1 < lay.lines.Count; k++)
        {
            int end = lay.lines[k].end;
            if (end < items.Count && items[end].codepoint is not ' ' and not '\n' && end > lay.lines[k].first)
                return true;
        }
        return false;
    }
}
