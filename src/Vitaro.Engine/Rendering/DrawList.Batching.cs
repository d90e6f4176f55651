using Vitaro.Engine.Core;

namespace Vitaro.Engine.Rendering;

public sealed partial class DrawList
{
    // A command may move back past at most this many overlap checks (keeps the pass linear).
    private const int CheckBudget = 192;

    private int[] bucketOf = new int[128];
    private int[] memberNext = new int[128];
    private int[] bucketHead = new int[128];
    private int[] bucketTail = new int[128];
    private Rect[] bucketBounds = new Rect[128];
    private DrawCommand[] commandScratch = new DrawCommand[128];
    private Rect[] boundsScratch = new Rect[128];
    private int[] indexScratch = new int[1536];
    private GlyphPlacement[] glyphScratch = new GlyphPlacement[512];

    /// <summary>Number of commands drawing a different texture or font atlas than the one before
    /// (what costs a backend a batch break).</summary>
    public int CountStateChanges()
    {
        int changes = 0;
        for (int i = 1; i < commandCount; i++)
            if (!SameAtlas(commands[i - 1], commands[i])) changes++;
        return changes;
    }

    /// <summary>
    /// Groups drawing of the same texture or font atlas, so backends switch textures rarely.
    /// A command only moves back past commands it does not overlap (conservative pixel bounds),
    /// never across a scissor or render-target command, so the picture stays the same.
    /// Then neighbouring commands of the same kind are merged.
    /// </summary>
    public void Batch()
    {
        int n = commandCount;
        if (n < 3) return;
        if (bucketOf.Length < n)
        {
            int size = System.Math.Max(n, bucketOf.Length * 2);
            bucketOf = new int[size]; memberNext = new int[size]; bucketHead = new int[size]; bucketTail = new int[size]; bucketBounds = new Rect[size];
        }
        int buckets = 0;
        for (int i = 0; i < n; i++)
        {
            memberNext[i] = -1;
            int target = -1;
            if (Drawable(commands[i]))
            {
                int budget = CheckBudget;
                for (int b = buckets - 1; b >= 0 && budget > 0; b--)
                {
                    int head = bucketHead[b];
                    if (!Drawable(commands[head])) break;
                    if (SameAtlas(commands[head], commands[i])) { target = b; break; }
                    budget--;
                    if (!Overlap(bucketBounds[b], commands[head], bounds[i], commands[i])) continue; // clear of the whole group
                    bool blocked = false;
                    for (int m = head; m >= 0 && budget > 0; m = memberNext[m], budget--)
                    {
                        if (Overlap(bounds[m], commands[m], bounds[i], commands[i])) { blocked = true; break; }
                    }
                    if (blocked || budget <= 0) break;
                }
            }
            if (target < 0)
            {
                target = buckets++;
                bucketHead[target] = i;
                bucketBounds[target] = bounds[i];
            }
            else
            {
                memberNext[bucketTail[target]] = i;
                bucketBounds[target] = Union(bucketBounds[target], bounds[i]);
            }
            bucketTail[target] = i;
            bucketOf[i] = target;
        }
        if (buckets == n) return;

        if (commandScratch.Length < n) { commandScratch = new DrawCommand[commands.Length]; boundsScratch = new Rect[commands.Length]; }
        if (indexScratch.Length < indexCount) indexScratch = new int[indices.Length];
        if (glyphScratch.Length < glyphCount) glyphScratch = new GlyphPlacement[glyphs.Length];
        int outCommands = 0, outIndices = 0, outGlyphs = 0;
        for (int b = 0; b < buckets; b++)
        {
            for (int m = bucketHead[b]; m >= 0; m = memberNext[m])
            {
                var c = commands[m];
                var box = bounds[m];
                switch (c.kind)
                {
                    case DrawCommandKind.Triangles:
                        Array.Copy(indices, c.firstIndex, indexScratch, outIndices, c.indexCount);
                        if (outCommands > 0 && commandScratch[outCommands - 1] is { kind: DrawCommandKind.Triangles } prev
                            && ReferenceEquals(prev.texture, c.texture))
                        {
                            commandScratch[outCommands - 1] = DrawCommand.Triangles(c.texture, prev.firstIndex, prev.indexCount + c.indexCount);
                            boundsScratch[outCommands - 1] = Union(boundsScratch[outCommands - 1], box);
                        }
                        else
                        {
                            boundsScratch[outCommands] = box;
                            commandScratch[outCommands++] = DrawCommand.Triangles(c.texture, outIndices, c.indexCount);
                        }
                        outIndices += c.indexCount;
                        break;
                    case DrawCommandKind.Glyphs:
                        Array.Copy(glyphs, c.firstGlyph, glyphScratch, outGlyphs, c.glyphCount);
                        if (outCommands > 0 && commandScratch[outCommands - 1] is { kind: DrawCommandKind.Glyphs } pg
                            && pg.face == c.face && pg.pixelSize == c.pixelSize && pg.color == c.color)
                        {
                            commandScratch[outCommands - 1] = DrawCommand.Glyphs(c.face, c.pixelSize, c.color, pg.firstGlyph, pg.glyphCount + c.glyphCount);
                            boundsScratch[outCommands - 1] = Union(boundsScratch[outCommands - 1], box);
                        }
                        else
                        {
                            boundsScratch[outCommands] = box;
                            commandScratch[outCommands++] = DrawCommand.Glyphs(c.face, c.pixelSize, c.color, outGlyphs, c.glyphCount);
                        }
                        outGlyphs += c.glyphCount;
                        break;
                    default:
                        boundsScratch[outCommands] = box;
                        commandScratch[outCommands++] = c;
                        break;
                }
            }
        }
        (commands, commandScratch) = (commandScratch, commands);
        (bounds, boundsScratch) = (boundsScratch, bounds);
        (indices, indexScratch) = (indexScratch, indices);
        (glyphs, glyphScratch) = (glyphScratch, glyphs);
        commandCount = outCommands;
        indexCount = outIndices;
        glyphCount = outGlyphs;
    }

    /// <summary>Glyph boxes are tight; against shapes they grow by an allowance for overhangs and
    /// anti-aliasing. Two texts touching at their pen boxes do not count as overlapping.</summary>
    private static bool Overlap(Rect a, in DrawCommand ca, Rect b, in DrawCommand cb)
    {
        bool ga = ca.kind == DrawCommandKind.Glyphs, gb = cb.kind == DrawCommandKind.Glyphs;
        if (ga && !gb) a = Grow(a, Slack(ca));
        else if (gb && !ga) b = Grow(b, Slack(cb));
        return a.Overlaps(b);
    }

    private static float Slack(in DrawCommand glyphs) => 2f + 0.2f * glyphs.pixelSize;

    private static Rect Grow(Rect r, float d) => new(r.x - d, r.y - d, r.width + 2 * d, r.height + 2 * d);

    private static bool Drawable(in DrawCommand c) => c.kind is DrawCommandKind.Triangles or DrawCommandKind.Glyphs;

    /// <summary>Same texture for triangles, same face and size (one atlas) for glyphs.</summary>
    private static bool SameAtlas(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.kind switch
        {
            DrawCommandKind.Triangles => ReferenceEquals(a.texture, b.texture),
            DrawCommandKind.Glyphs => a.face == b.face && a.pixelSize == b.pixelSize,
            _ => false,
        };
}
