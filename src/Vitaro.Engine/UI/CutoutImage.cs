using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// A coloured layer over its whole rectangle with a hole cut out where <see cref="hole"/> is:
/// a dimmed overlay that leaves one element visible (a tutorial pointing at a button). The hole
/// takes <see cref="holeShape"/> (a circle or a rounded rectangle; a plain rectangle when unset)
/// stretched over the hole's rectangle. With <see cref="passThroughHole"/> the pointer reaches
/// what is under the hole.
/// </summary>
public sealed class CutoutImage : Graphic
{
    private readonly List<Vector2> outline = new();
    private readonly List<Triangulator.ClipVertex> poly = new();
    private readonly List<Triangulator.ClipVertex> scratch = new();

    public RectTransform? hole { get; set; }
    public VectorShape? holeShape { get; set; }
    public bool passThroughHole { get; set; }

    /// <summary>The hole in canvas units (empty when there is none or it is hidden).</summary>
    public Rect holeRect => hole is { isDestroyed: false } h && h.gameObject.activeInHierarchy ? h.worldRect : default;

    public override bool IsRaycastLocationValid(Vector2 worldPoint)
    {
        if (!passThroughHole) return true;
        var hr = holeRect;
        if (hr.width <= 0 || hr.height <= 0) return true;
        BuildOutline(hr, 1f);
        return !InsideConvex(worldPoint);
    }

    internal override void Populate(UIMesh mesh)
    {
        var r = transform.worldRect;
        if (r.width <= 0 || r.height <= 0) return;
        var col = mesh.Tint(drawColor);
        if (col.a == 0) return;
        var hr = holeRect;
        if (hr.width <= 0 || hr.height <= 0 || !hr.Overlaps(r))
        {
            mesh.AddRect(null, r, Vector2.Zero, Vector2.One, col);
            return;
        }
        BuildOutline(hr, mesh.map.sx);
        // Rectangle minus a convex hole = for each hole edge i, the part outside edge i and
        // inside edges 0..i−1: disjoint convex pieces.
        mesh.Begin();
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            poly.Clear();
            poly.Add(new(new(r.xMin, r.yMin), default));
            poly.Add(new(new(r.xMax, r.yMin), default));
            poly.Add(new(new(r.xMax, r.yMax), default));
            poly.Add(new(new(r.xMin, r.yMax), default));
            var (ni, di) = EdgePlane(i);
            Triangulator.ClipHalfPlane(poly, scratch, -ni, -di);
            for (int j = 0; j < i && poly.Count >= 3; j++)
            {
                var (nj, dj) = EdgePlane(j);
                Triangulator.ClipHalfPlane(poly, scratch, nj, dj);
            }
            if (poly.Count < 3) continue;
            int first = mesh.AddVertex(poly[0].p, Vector2.Zero, col);
            int prev = mesh.AddVertex(poly[1].p, Vector2.Zero, col);
            for (int k = 2; k < poly.Count; k++)
            {
                int cur = mesh.AddVertex(poly[k].p, Vector2.Zero, col);
                mesh.AddTriangle(first, prev, cur);
                prev = cur;
            }
        }
        mesh.End(null);
    }

    /// <summary>Outward normal and offset of hole edge i (inside: n·p ≤ d).</summary>
    private (Vector2 n, float d) EdgePlane(int i)
    {
        var a = outline[i];
        var b = outline[(i + 1) % outline.Count];
        var e = b - a;
        var n = Vector2.Normalize(new Vector2(e.Y, -e.X)); // outline is counter-clockwise
        return (n, Vector2.Dot(n, a));
    }

    private bool InsideConvex(Vector2 p)
    {
        for (int i = 0; i < outline.Count; i++)
        {
            var (n, d) = EdgePlane(i);
            if (Vector2.Dot(n, p) > d) return false;
        }
        return true;
    }

    /// <summary>The hole's outline, counter-clockwise, in canvas units.</summary>
    private void BuildOutline(Rect hr, float pixelsPerUnit)
    {
        outline.Clear();
        var c = hr.center;
        float rx = hr.width * 0.5f, ry = hr.height * 0.5f;
        switch (holeShape?.kind)
        {
            case VectorShapeKind.Circle:
            case VectorShapeKind.Ring:
            {
                int n = System.Math.Clamp((int)MathF.Ceiling(MathF.Max(rx, ry) * pixelsPerUnit * MathF.PI * 2 / 4f), 24, 128);
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2 * i / n;
                    outline.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
                }
                break;
            }
            case VectorShapeKind.RoundedRect when holeShape.radius > 0:
            {
                float rad = MathF.Min(holeShape.radius, MathF.Min(rx, ry));
                int n = System.Math.Clamp((int)MathF.Ceiling(rad * pixelsPerUnit * MathF.PI / 2 / 4f), 3, 24);
                Span<Vector2> centres = [new(hr.xMax - rad, hr.yMin + rad), new(hr.xMax - rad, hr.yMax - rad), new(hr.xMin + rad, hr.yMax - rad), new(hr.xMin + rad, hr.yMin + rad)];
                for (int k = 0; k < 4; k++)
                {
                    float start = -MathF.PI / 2 + k * MathF.PI / 2;
                    for (int i = 0; i <= n; i++)
                    {
                        var p = centres[k] + new Vector2(MathF.Cos(start + MathF.PI / 2 * i / n), MathF.Sin(start + MathF.PI / 2 * i / n)) * rad;
                        if (outline.Count == 0 || Vector2.DistanceSquared(outline[^1], p) > 1e-6f) outline.Add(p);
                    }
                }
                if (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-6f) outline.RemoveAt(outline.Count - 1);
                break;
            }
            default:
                outline.Add(new(hr.xMin, hr.yMin));
                outline.Add(new(hr.xMax, hr.yMin));
                outline.Add(new(hr.xMax, hr.yMax));
                outline.Add(new(hr.xMin, hr.yMax));
                break;
        }
    }
}
