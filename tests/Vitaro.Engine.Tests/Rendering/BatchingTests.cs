using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Rendering;

public sealed class BatchingTests
{
    private static readonly Texture Atlas = new(8, 8, null, "atlas");

    [Fact]
    public void Separate_shapes_and_texts_are_grouped_by_texture()
    {
        var list = new DrawList();
        for (int i = 0; i < 10; i++)
        {
            float x = i * 50;
            list.AddRect(null, x, 0, x + 40, 40, Color32.white);
            list.AddGlyphs(FontFace.Regular, 16, Color32.white, [new GlyphPlacement('a' + i, x, 60)], Rect.MinMax(x, 45, x + 40, 70));
        }
        Assert.Equal(20, list.CommandCount);
        list.Batch();
        Assert.Equal(2, list.CommandCount);
        Assert.Equal(60, list.Commands[0].indexCount);
        Assert.Equal(10, list.Commands[1].glyphCount);
        Assert.Equal(1, list.CountStateChanges());
    }

    [Fact]
    public void Overlapping_drawing_keeps_its_order_and_scissors_are_barriers()
    {
        var list = new DrawList();
        list.AddRect(null, 0, 0, 100, 100, Color32.white);
        list.AddGlyphs(FontFace.Regular, 16, Color32.white, [new GlyphPlacement('x', 10, 20)], Rect.MinMax(0, 0, 50, 30));
        list.AddRect(null, 20, 10, 40, 25, Color32.white); // on top of the text
        list.PushScissor(new RectInt(0, 0, 10, 10));
        list.AddRect(null, 500, 500, 510, 510, Color32.white);
        list.PopScissor();
        list.Batch();
        var kinds = list.Commands.ToArray().Select(c => c.kind).ToArray();
        Assert.Equal(new[]
        {
            DrawCommandKind.Triangles, DrawCommandKind.Glyphs, DrawCommandKind.Triangles,
            DrawCommandKind.PushScissor, DrawCommandKind.Triangles, DrawCommandKind.PopScissor,
        }, kinds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Batching_never_changes_what_is_on_top_anywhere(int seed)
    {
        var rng = new Random(seed);
        var list = new DrawList();
        var glyphBoxes = new Dictionary<int, Rect>();
        int id = 1;
        for (int i = 0; i < 120; i++, id++)
        {
            float x = rng.Next(0, 180), y = rng.Next(0, 180), w = rng.Next(4, 40), h = rng.Next(4, 40);
            var color = new Color32((byte)(id & 0xFF), (byte)(id >> 8), 0, 255);
            switch (rng.Next(4))
            {
                case 0: list.AddRect(null, x, y, x + w, y + h, color); break;
                case 1: list.AddRect(Atlas, x, y, x + w, y + h, color); break;
                default:
                    var box = Rect.MinMax(x, y, x + w, y + h);
                    glyphBoxes[id] = box;
                    list.AddGlyphs(rng.Next(2) == 0 ? FontFace.Regular : FontFace.Bold, 16, Color32.white, [new GlyphPlacement(id, x, y + h)], box);
                    break;
            }
            if (rng.Next(40) == 0) { list.PushScissor(new RectInt(0, 0, 300, 300)); list.PopScissor(); }
        }
        var before = TopAt(list, glyphBoxes);
        int commandsBefore = list.CommandCount;
        list.Batch();
        Assert.True(list.CommandCount < commandsBefore);
        Assert.Equal(before, TopAt(list, glyphBoxes));
    }

    /// <summary>For sample points, the id of the last primitive covering it (quads by their corners, glyphs by their boxes).</summary>
    private static int[] TopAt(DrawList list, Dictionary<int, Rect> glyphBoxes)
    {
        var samples = new List<int>();
        var cmds = list.Commands.ToArray();
        for (float py = 0.5f; py < 220; py += 3)
        for (float px = 0.5f; px < 220; px += 3)
        {
            int top = 0;
            var p = new Vector2(px, py);
            foreach (var c in cmds)
            {
                if (c.kind == DrawCommandKind.Triangles)
                {
                    for (int q = 0; q < c.indexCount; q += 6)
                    {
                        var a = list.Vertices[list.Indices[c.firstIndex + q]];
                        var b = list.Vertices[list.Indices[c.firstIndex + q + 2]];
                        if (Rect.MinMax(a.position.X, a.position.Y, b.position.X, b.position.Y).Contains(p))
                            top = a.color.r | a.color.g << 8;
                    }
                }
                else if (c.kind == DrawCommandKind.Glyphs)
                {
                    for (int g = 0; g < c.glyphCount; g++)
                    {
                        int gid = list.Glyphs[c.firstGlyph + g].codepoint;
                        if (glyphBoxes[gid].Contains(p)) top = gid;
                    }
                }
            }
            samples.Add(top);
        }
        return samples.ToArray();
    }
}
