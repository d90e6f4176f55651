using Vitaro.Engine.Text;
using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>Draws an input field's selection and blinking caret over its text (added by the field).</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? field;

    internal override void Populate(UIMesh mesh)
    {
        var f = field;
        if (f is null || f.isDestroyed || !f.isFocused) return;
        var t = GetComponent<Text>();
        if (t is null) return;
        var lay = t.GetLayout();
        var local = transform.rect;
        var r = transform.worldRect;
        r = new Rect(r.x - t.scrollX, r.y, r.width, r.height);
        float top = lay.VerticalOffset(t.verticalAlignment, local.height);
        float lineH = lay.lineHeight > 0 ? lay.lineHeight : t.fontSize;

        int a = f.CharToItem(System.Math.Min(f.selectionAnchorPosition, f.selectionFocusPosition));
        int b = f.CharToItem(System.Math.Max(f.selectionAnchorPosition, f.selectionFocusPosition));
        if (a != b)
        {
            var sel = mesh.Tint(f.selectionColor);
            for (int k = 0; k < lay.lines.Count; k++)
            {
                var line = lay.lines[k];
                int s = System.Math.Max(a, line.first), e = System.Math.Min(b, line.end);
                if (s >= e) continue;
                float x0 = lay.x[s], x1 = lay.x[e - 1] + lay.advance[e - 1];
                float y1 = r.yMax - top - line.top;
                mesh.AddRect(null, Rect.MinMax(r.xMin + x0, y1 - lineH, r.xMin + x1, y1), Vector2.Zero, Vector2.One, sel);
            }
            return;
        }

        float period = f.caretBlinkRate > 0 ? 1f / f.caretBlinkRate : 0;
        if (period > 0 && ((Time.unscaledTime - f.focusTime) % period) > period * 0.5f) return;
        int item = b;
        float x, lineTop;
        if (lay.lines.Count == 0)
        {
            x = t.alignment switch { TextAlignment.Center => local.width * 0.5f, TextAlignment.Right => local.width, _ => 0 };
            lineTop = 0;
        }
        else
        {
            int k = lay.lines.Count - 1;
            for (int i = 0; i < lay.lines.Count; i++)
                if (item < lay.lines[i].end || (item == lay.lines[i].end && (i == lay.lines.Count - 1 || lay.lines[i + 1].first > item))) { k = i; break; }
            var line = lay.lines[k];
            if (item < line.end && item >= line.first) x = lay.x[item];
            else if (line.end > line.first) x = lay.x[line.end - 1] + lay.advance[line.end - 1];
            else x = t.alignment switch { TextAlignment.Center => local.width * 0.5f, TextAlignment.Right => local.width, _ => 0 };
            lineTop = line.top;
        }
        float yTop = r.yMax - top - lineTop;
        float w = f.caretWidth / MathF.Max(mesh.map.sx, 1e-3f) * 1.5f;
        mesh.AddRect(null, Rect.MinMax(r.xMin + x - w * 0.5f, yTop - lineH, r.xMin + x + w * 0.5f, yTop), Vector2.Zero, Vector2.One, mesh.Tint(f.caretColor));
    }
}
