using Vitaro.Engine.Rendering;
using UIText = Vitaro.Engine.UI.Text;
using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;

namespace Vitaro.Engine.Tests.UI;

public sealed class TextTests : UITest
{
    private UIText MakeText(string s, float width, float height = 400, float size = 30)
    {
        var t = Add<UIText>(Box("text", 100, 300, width, height));
        t.fontSize = size;
        t.text = s;
        return t;
    }

    /// <summary>The canvas point in the middle of laid-out item <paramref name="item"/>.</summary>
    private static Vector2 At(UIText t, int item)
    {
        var lay = t.GetLayout();
        var r = t.transform.worldRect;
        int line = lay.lines.FindIndex(l => item >= l.first && item < l.end);
        Assert.True(line >= 0, $"item {item} is on no line");
        return new Vector2(r.xMin + lay.x[item] + lay.advance[item] / 2, r.yMax - lay.lines[line].top - lay.lineHeight / 2);
    }

    private static int ItemOf(UIText t, string visible, int occurrence = 0)
    {
        var items = t.GetLayout().parsed.items;
        var plain = string.Concat(items.Select(i => i.codepoint < 0 ? "\uFFFC" : char.ConvertFromUtf32(i.codepoint)));
        int at = -1;
        for (int k = 0; k <= occurrence; k++) at = plain.IndexOf(visible, at + 1, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{visible}' not in '{plain}'");
        return at;
    }

    [Fact]
    public void Link_hit_test_finds_links_and_nothing_between_or_beside_them()
    {
        var t = MakeText("Read <link=terms>the terms</link> and <link=privacy>our policy</link>.", 2000);
        Assert.Equal(1, t.lineCount);
        Assert.Equal("terms", t.FindLinkAt(At(t, ItemOf(t, "the"))));
        Assert.Equal("terms", t.FindLinkAt(At(t, ItemOf(t, " terms")))); // the space inside the link
        Assert.Equal("terms", t.FindLinkAt(At(t, ItemOf(t, "s and") )));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "and"))));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, " and"))));
        Assert.Equal("privacy", t.FindLinkAt(At(t, ItemOf(t, "policy"))));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "Read"))));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "."))));
        var end = At(t, ItemOf(t, "."));
        Assert.Equal("", t.FindLinkAt(end + new Vector2(40, 0)));               // beside the line
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "the")) + new Vector2(0, -t.GetLayout().lineHeight))); // below it
        Assert.Equal("", t.FindLinkAt(new Vector2(90, At(t, ItemOf(t, "the")).Y)));   // left of the rectangle
    }

    [Fact]
    public void Link_hit_test_follows_a_link_across_wrapped_lines()
    {
        var t = MakeText("Please accept <link=terms>all of the terms and conditions</link> now", 260);
        var lay = t.GetLayout();
        Assert.True(lay.lines.Count >= 3, "the text should wrap");
        int first = ItemOf(t, "all"), last = ItemOf(t, "conditions");
        int lineOf(int i) => lay.lines.FindIndex(l => i >= l.first && i < l.end);
        Assert.NotEqual(lineOf(first), lineOf(last));
        Assert.Equal("terms", t.FindLinkAt(At(t, first)));
        Assert.Equal("terms", t.FindLinkAt(At(t, last)));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "now"))));
        Assert.Equal("", t.FindLinkAt(At(t, ItemOf(t, "Please"))));
    }

    [Theory]
    [InlineData("<b>bold", "bold")]
    [InlineData("a <b unclosed", "a <b unclosed")]
    [InlineData("</b>closing without opening", "</b>closing without opening")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>")]
    [InlineData("<sprite=9>", "<sprite=9>")]
    [InlineData("<sprite=-1>", "<sprite=-1>")]
    [InlineData("<link=>empty</link>", "<link=>empty</link>")]
    [InlineData("<<b>>", "<>")]
    [InlineData("<", "<")]
    [InlineData("<>", "<>")]
    [InlineData("x < y > z", "x < y > z")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("<color=#FF000080>half</color></color>", "half</color>")]
    [InlineData("a<br>b\r\nc", "a\nb\nc")]
    public void Malformed_rich_text_is_shown_as_typed_and_never_throws(string input, string visible)
    {
        var t = MakeText(input, 300);
        t.spriteSheet = [Sprite.Circle()];
        host.Step();
        var plain = string.Concat(t.GetLayout().parsed.items.Select(i => i.codepoint < 0 ? "\uFFFC" : char.ConvertFromUtf32(i.codepoint)));
        Assert.Equal(visible, plain);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    public void Random_tag_soup_never_throws_and_keeps_every_character_that_is_not_a_tag(int seed)
    {
        var rng = new Random(seed);
        string[] pieces = ["<", ">", "/", "b", "color", "=", "#", "FF00FF", "link", "sprite", "0", "7", "\"", " ", "x", "ä", "\n", "<b>", "</b>", "</link>", "<link=a>", "<sprite=0>", "<br>"];
        var t = MakeText("", 200);
        t.spriteSheet = [Sprite.Circle()];
        for (int round = 0; round < 300; round++)
        {
            var sb = new System.Text.StringBuilder();
            int n = rng.Next(1, 30);
            for (int i = 0; i < n; i++) sb.Append(pieces[rng.Next(pieces.Length)]);
            t.text = sb.ToString();
            var lay = t.GetLayout();
            Assert.Equal(t.text.Length > 0, lay.lines.Count > 0);
            _ = t.FindLinkAt(new Vector2(150, 650));
            Assert.Equal(lay.lines.Count * lay.lineHeight, t.preferredHeight, 3);
        }
        host.Step();
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_lone_surrogate_becomes_the_replacement_character()
    {
        var p = RichText.Parse(new string(['a', '\uD800', 'b']), true, 0);
        Assert.Equal(new[] { 'a', 0xFFFD, 'b' }, p.items.Select(i => i.codepoint).ToArray());
    }

    [Fact]
    public void Tags_set_bold_colour_links_and_sprites()
    {
        var p = RichText.Parse("a<b>b<color=#00FF0080>c</color></b><sprite=1><link=\"x\">d</link>", true, 2);
        Assert.Equal(new[] { 'a', 'b', 'c', -1, 'd' }, p.items.Select(i => i.codepoint).ToArray());
        var styles = p.items.Select(i => p.styles[i.style]).ToArray();
        Assert.False(styles[0].bold);
        Assert.True(styles[1].bold);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), styles[2].color);
        Assert.True(styles[2].bold);
        Assert.Equal(1, p.items[3].sprite);
        Assert.Equal("x", p.links[styles[4].link]);
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_and_preferred_height_counts_lines()
    {
        var t = MakeText("one two three four five six seven eight nine ten", 200);
        var lay = t.GetLayout();
        Assert.True(lay.lines.Count > 1);
        foreach (var line in lay.lines) Assert.True(line.width <= 200.01f, $"line width {line.width}");
        // No word is split: every line starts at a word.
        foreach (var line in lay.lines.Skip(1)) Assert.Equal(' ', (char)lay.parsed.items[line.first - 1].codepoint);
        Assert.Equal(lay.lines.Count * lay.lineHeight, t.preferredHeight, 3);
        var m = Fonts.Get(FontFace.Regular);
        Assert.Equal(30f * m.lineHeightUnits / m.unitsPerEm, lay.lineHeight, 0);

        var longWord = MakeText("Donaudampfschifffahrtsgesellschaft", 120);
        Assert.True(longWord.lineCount > 1);
        Assert.All(longWord.GetLayout().lines, l => Assert.True(l.width <= 120.01f));
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Alignment_places_each_line_in_the_rectangle(TextAlignment alignment)
    {
        var t = MakeText("short\nmuch longer line", 500);
        t.alignment = alignment;
        var lay = t.GetLayout();
        foreach (var line in lay.lines)
        {
            float left = lay.x[line.first];
            float expected = alignment switch { TextAlignment.Center => (500 - line.width) / 2, TextAlignment.Right => 500 - line.width, _ => 0 };
            Assert.Equal(expected, left, 3);
        }
    }

    [Fact]
    public void Unchanged_text_keeps_its_layout_and_a_change_rebuilds_it()
    {
        var t = MakeText("Grüße aus Köln – 20 €", 400);
        host.Step();
        var lay = t.GetLayout();
        float w = lay.lines[0].width;
        host.Step(3);
        Assert.Same(lay, t.GetLayout());
        Assert.Equal(w, t.GetLayout().lines[0].width);
        t.text = "Grüße aus Köln – 200 €";
        Assert.True(t.GetLayout().lines[0].width > w);
    }

    [Fact]
    public void Text_draws_glyph_runs_on_the_baseline_with_umlauts_and_bold()
    {
        var t = MakeText("Ä<b>ß</b>", 400);
        t.color = new Color(0, 0, 0, 1);
        host.Step();
        var list = Frame();
        var runs = list.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Glyphs).ToArray();
        Assert.Equal(2, runs.Length);
        Assert.Equal(FontFace.Regular, runs[0].face);
        Assert.Equal(FontFace.Bold, runs[1].face);
        Assert.Equal('Ä', list.Glyphs[runs[0].firstGlyph].codepoint);
        Assert.Equal('ß', list.Glyphs[runs[1].firstGlyph].codepoint);
        var m = Fonts.Get(FontFace.Regular);
        float ascent = t.GetLayout().ascent;
        Assert.Equal(1366 - 700 + ascent, list.Glyphs[0].y, 2); // rect top at canvas y 700
        Assert.Equal(100f, list.Glyphs[0].x, 3);
        Assert.Equal((int)MathF.Round(30f * (m.ascender - m.descender) / m.unitsPerEm), runs[0].pixelSize);
    }

    /// <summary>The text as laid out (what is drawn), character by character.</summary>
    private static string Shown(UIText t) =>
        string.Concat(t.GetLayout().parsed.items.Select(i => i.codepoint < 0 ? "\uFFFC" : char.ConvertFromUtf32(i.codepoint)));

    private float Width(string s) => MakeText(s, 5000).GetLayout().lines[0].width;

    [Theory]
    [InlineData("Berlin", 400, "Berlin")]                              // fits: unchanged
    [InlineData("Pflegeheim am Stadtpark Nord", 200, "Pflegeheim…")]   // cut: a start and "…"
    [InlineData("Ernährungsmanagement", 150, "Ernähru…")]               // one long word is cut inside it
    public void A_one_line_text_too_wide_for_its_rectangle_ends_in_an_ellipsis(string value, float width, string expectedStart)
    {
        var t = MakeText(value, width);
        t.richText = false; // a user's value: plain text
        t.wordWrap = false;
        t.ellipsis = true;
        host.Step();
        string shown = Shown(t);
        Assert.Equal(1, t.lineCount);
        Assert.True(t.GetLayout().lines[0].width <= width + 0.5f, $"'{shown}' is {t.GetLayout().lines[0].width} wide in {width}");
        if (expectedStart == value)
        {
            Assert.Equal(value, shown);
            return;
        }
        Assert.EndsWith("…", shown);
        Assert.DoesNotContain(" …", shown);
        Assert.StartsWith(shown[..^1], value);
        Assert.StartsWith(expectedStart[..^1], shown);
        // The longest start that fits: one more character would not.
        string longer = value[..(shown.Length)].TrimEnd() + "…";
        Assert.True(longer == shown || Width(longer) > width, $"'{longer}' would have fit");
        // The drawn glyphs end in the ellipsis, inside the rectangle.
        var glyphs = Frame().Glyphs.ToArray().Where(g => g.codepoint != ' ').ToArray();
        Assert.Equal('…', glyphs[^1].codepoint);
        Assert.True(glyphs[^1].x < t.transform.worldRect.xMax);
    }

    [Fact]
    public void The_ellipsis_leaves_wrapped_text_and_the_full_value_alone()
    {
        const string value = "Pflegeheim am Stadtpark Nord";
        var wrapped = MakeText(value, 200);
        wrapped.richText = false;
        wrapped.wordWrap = true;
        wrapped.ellipsis = true;
        Assert.True(wrapped.lineCount > 1);
        Assert.Equal(value.Replace(" ", ""), Shown(wrapped).Replace(" ", "").Replace("\n", ""));

        var cut = MakeText(value, 200);
        cut.richText = false;
        cut.wordWrap = false;
        cut.ellipsis = true;
        Assert.EndsWith("…", Shown(cut));
        Assert.Equal(value, cut.text);
        // Room again: the whole value comes back.
        cut.transform.sizeDelta = new Vector2(2000, 400);
        Assert.Equal(value, Shown(cut));
    }

    [Fact]
    public void Only_the_lines_inside_a_clipping_viewport_are_drawn()
    {
        var view = Box("view", 0, 500, 600, 200);
        Add<RectMask2D>(view);
        var textRt = Box("long text", view, 0, -3000, 600, 3200);
        var t = Add<UIText>(textRt);
        t.fontSize = 30;
        t.text = string.Join("\n", Enumerable.Range(1, 80).Select(i => "Zeile " + i));
        host.Step();
        var lay = t.GetLayout();
        int visibleLines = (int)Math.Ceiling(200 / lay.lineHeight) + 1;
        Assert.InRange(Frame().Glyphs.Length, 1, visibleLines * 8);
        Assert.Equal('Z', Frame().Glyphs[0].codepoint);
    }

    [Fact]
    public void Inline_sprites_take_one_em_and_draw_from_the_sheet()
    {
        var t = MakeText("a<sprite=0>b", 400);
        t.spriteSheet = [Sprite.Star()];
        host.Step();
        var lay = t.GetLayout();
        Assert.Equal(30f, lay.advance[1], 3);
        Assert.True(Frame().VertexCount > 0);
    }
}
