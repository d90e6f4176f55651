using System.Globalization;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Text;

/// <summary>The style of a stretch of rich text.</summary>
public readonly record struct TextStyle(bool bold, Color? color, int link);

/// <summary>One character of parsed text, or an inline sprite (codepoint −1).</summary>
public readonly record struct TextItem(int codepoint, int style, int sprite);

/// <summary>Parsed rich text: items, their styles and the link ids they refer to.</summary>
public sealed class ParsedText
{
    public readonly List<TextItem> items = new();
    public readonly List<TextStyle> styles = new();
    public readonly List<string> links = new();
}

/// <summary>
/// Parses the rich-text tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;link=ID&gt;, &lt;sprite=N&gt;
/// and &lt;br&gt; (plus their closing tags). Anything that is not a well-formed known tag —
/// an unknown name, a bad colour, a sprite index outside the sheet, a closing tag without its
/// opening one — stays in the text as typed. Parsing never throws.
/// </summary>
public static class RichText
{
    public static ParsedText Parse(string? text, bool rich, int spriteCount, ParsedText? into = null)
    {
        var result = into ?? new ParsedText();
        result.items.Clear();
        result.styles.Clear();
        result.links.Clear();
        text ??= "";
        int bold = 0;
        var colors = new List<Color>();
        var linkStack = new List<int>();
        int style = Style(result, false, null, -1);

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && rich && TryTag(text, i, out int end, out string tag))
            {
                if (Apply(tag, result, ref bold, colors, linkStack, spriteCount, ref style))
                {
                    i = end + 1;
                    continue;
                }
            }
            if (ch == '\r')
            {
                result.items.Add(new TextItem('\n', style, -1));
                i += i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = char.IsSurrogate(ch) ? 0xFFFD : ch;
                i++;
            }
            if (cp == '\t') cp = ' ';
            result.items.Add(new TextItem(cp, style, -1));
        }
        return result;
    }

    private static bool TryTag(string s, int start, out int end, out string tag)
    {
        end = -1;
        tag = "";
        for (int j = start + 1; j < s.Length && j - start < 128; j++)
        {
            if (s[j] == '<') return false;
            if (s[j] == '>')
            {
                end = j;
                tag = s.Substring(start + 1, j - start - 1);
                return tag.Length > 0;
            }
        }
        return false;
    }

    private static bool Apply(string tag, ParsedText r, ref int bold, List<Color> colors, List<int> links, int spriteCount, ref int style)
    {
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                bold++;
                break;
            case "/b":
                if (bold == 0) return false;
                bold--;
                break;
            case "br" or "br/" or "br /":
                r.items.Add(new TextItem('\n', style, -1));
                return true;
            case "/color":
                if (colors.Count == 0) return false;
                colors.RemoveAt(colors.Count - 1);
                break;
            case "/link":
                if (links.Count == 0) return false;
                links.RemoveAt(links.Count - 1);
                break;
            default:
                if (lower.StartsWith("color=", StringComparison.Ordinal))
                {
                    if (!Color.TryParseHtml(Unquote(t[6..]), out var c)) return false;
                    colors.Add(c);
                }
                else if (lower.StartsWith("link=", StringComparison.Ordinal))
                {
                    var id = Unquote(t[5..]);
                    if (id.Length == 0) return false;
                    int index = r.links.IndexOf(id);
                    if (index < 0) { index = r.links.Count; r.links.Add(id); }
                    links.Add(index);
                }
                else if (lower.StartsWith("sprite=", StringComparison.Ordinal) || lower.StartsWith("sprite index=", StringComparison.Ordinal))
                {
                    var num = Unquote(t[(t.IndexOf('=') + 1)..]);
                    if (!int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n >= spriteCount) return false;
                    r.items.Add(new TextItem(-1, style, n));
                    return true;
                }
                else return false;
                break;
        }
        style = Style(r, bold > 0, colors.Count > 0 ? colors[^1] : null, links.Count > 0 ? links[^1] : -1);
        return true;
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static int Style(ParsedText r, bool bold, Color? color, int link)
    {
        var s = new TextStyle(bold, color, link);
        for (int i = r.styles.Count - 1; i >= 0; i--)
            if (r.styles[i] == s) return i;
        r.styles.Add(s);
        return r.styles.Count - 1;
    }

    /// <summary>The text without tags (what a reader sees), for searching by visible text.</summary>
    public static string StripTags(string? text)
    {
        var p = Parse(text, true, int.MaxValue);
        var sb = new System.Text.StringBuilder(p.items.Count);
        foreach (var it in p.items)
            if (it.codepoint >= 0) sb.Append(char.ConvertFromUtf32(it.codepoint is >= 0xD800 and <= 0xDFFF ? 0xFFFD : it.codepoint));
        return sb.ToString();
    }
}
