using System.Numerics;

namespace Vitaro.Engine.UI;

public enum VectorShapeKind { RoundedRect, Circle, Ring, Star, Polygon, Icon, Frame }

/// <summary>Triangles in a rectangle's own space: (0,0) bottom-left, (w,h) top-right, y up.</summary>
internal sealed class ShapeMesh
{
    public readonly List<Vector2> positions = new();
    public readonly List<int> indices = new();

    public void Clear() { positions.Clear(); indices.Clear(); }

    public int Add(Vector2 p) { positions.Add(p); return positions.Count - 1; }

    public void Tri(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }
}

/// <summary>A resolution-independent drawing, tessellated for the size it is drawn at.</summary>
public sealed class VectorShape
{
    private VectorShape(VectorShapeKind kind) => this.kind = kind;

    public VectorShapeKind kind { get; }
    public float radius { get; private init; }
    public float thickness { get; private init; }
    public int points { get; private init; }
    public float innerRatio { get; private init; }
    public IReadOnlyList<Vector2> polygon { get; private init; } = [];
    public IReadOnlyList<Vector2[]> strokes { get; private init; } = [];
    public IReadOnlyList<Vector2[]> fills { get; private init; } = [];
    public float strokeWidth { get; private init; }
    public Vector2 nativeSize { get; init; } = new(100, 100);

    public static VectorShape RoundedRect(float radius) => new(VectorShapeKind.RoundedRect) { radius = MathF.Max(0, radius) };
    public static VectorShape Circle() => new(VectorShapeKind.Circle);
    public static VectorShape Ring(float thickness) => new(VectorShapeKind.Ring) { thickness = MathF.Max(0, thickness) };

    /// <summary>The outline of a rounded rectangle: a band <paramref name="thickness"/> wide inside its edge.</summary>
    public static VectorShape Frame(float thickness, float radius) =>
        new(VectorShapeKind.Frame) { thickness = MathF.Max(0, thickness), radius = MathF.Max(0, radius) };

    public static VectorShape Star(int points, float innerRatio)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least 3 points.");
        return new(VectorShapeKind.Star) { points = points, innerRatio = System.Math.Clamp(innerRatio, 0.05f, 1f) };
    }

    public static VectorShape Polygon(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3) throw new ArgumentException("A polygon needs at least 3 points.", nameof(points));
        return new(VectorShapeKind.Polygon) { polygon = points.ToArray() };
    }

    public static VectorShape Icon(IReadOnlyList<Vector2[]> strokes, float strokeWidth, IReadOnlyList<Vector2[]>? fills = null)
    {
        ArgumentNullException.ThrowIfNull(strokes);
        return new(VectorShapeKind.Icon) { strokes = strokes.ToArray(), strokeWidth = MathF.Max(0, strokeWidth), fills = fills?.ToArray() ?? [] };
    }

    /// <summary>Fills <paramref name="mesh"/> for a w × h rectangle; <paramref name="pixelsPerUnit"/> picks the curve detail.</summary>
    internal void Tessellate(float w, float h, float pixelsPerUnit, ShapeMesh mesh)
    {
        mesh.Clear();
        if (w <= 0 || h <= 0) return;
        switch (kind)
        {
            case VectorShapeKind.RoundedRect: RoundedRectMesh(w, h, pixelsPerUnit, mesh); break;
            case VectorShapeKind.Circle: EllipseFan(w, h, pixelsPerUnit, mesh); break;
            case VectorShapeKind.Ring: RingMesh(w, h, pixelsPerUnit, mesh); break;
            case VectorShapeKind.Star: StarMesh(w, h, mesh); break;
            case VectorShapeKind.Polygon: Triangulator.Fill(Map(polygon, w, h), mesh); break;
            case VectorShapeKind.Icon: IconMesh(w, h, pixelsPerUnit, mesh); break;
            case VectorShapeKind.Frame: FrameMesh(w, h, pixelsPerUnit, mesh); break;
        }
    }

    private static int ArcSegments(float radiusUnits, float pixelsPerUnit, float angle)
    {
        float arcPx = radiusUnits * pixelsPerUnit * angle;
        return System.Math.Clamp((int)MathF.Ceiling(arcPx / 3f), 2, 48);
    }

    private void RoundedRectMesh(float w, float h, float ppu, ShapeMesh m)
    {
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (r <= 0.01f)
        {
            int a = m.Add(new(0, 0)), b = m.Add(new(w, 0)), c = m.Add(new(w, h)), d = m.Add(new(0, h));
            m.Tri(a, b, c); m.Tri(a, c, d);
            return;
        }
        int n = ArcSegments(r, ppu, MathF.PI / 2);
        int center = m.Add(new(w * 0.5f, h * 0.5f));
        int first = m.positions.Count;
        Span<Vector2> centers = [new(w - r, r), new(w - r, h - r), new(r, h - r), new(r, r)];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= n; i++)
            {
                float a = start + MathF.PI / 2 * i / n;
                m.Add(centers[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        int count = m.positions.Count - first;
        for (int i = 0; i < count; i++) m.Tri(center, first + i, first + (i + 1) % count);
    }

    private static void EllipseFan(float w, float h, float ppu, ShapeMesh m)
    {
        int n = ArcSegments(MathF.Max(w, h) * 0.5f, ppu, MathF.PI * 2);
        n = System.Math.Max(n, 16);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        int center = m.Add(c);
        int first = m.positions.Count;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            m.Add(c + new Vector2(MathF.Cos(a) * w * 0.5f, MathF.Sin(a) * h * 0.5f));
        }
        for (int i = 0; i < n; i++) m.Tri(center, first + i, first + (i + 1) % n);
    }

    private void RingMesh(float w, float h, float ppu, ShapeMesh m)
    {
        float t = MathF.Min(thickness, MathF.Min(w, h) * 0.5f);
        if (t >= MathF.Min(w, h) * 0.5f - 1e-4f) { EllipseFan(w, h, ppu, m); return; }
        int n = System.Math.Max(16, ArcSegments(MathF.Max(w, h) * 0.5f, ppu, MathF.PI * 2));
        var c = new Vector2(w * 0.5f, h * 0.5f);
        float ox = w * 0.5f, oy = h * 0.5f, ix = ox - t, iy = oy - t;
        int first = m.positions.Count;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            m.Add(c + new Vector2(d.X * ox, d.Y * oy));
            m.Add(c + new Vector2(d.X * ix, d.Y * iy));
        }
        for (int i = 0; i < n; i++)
        {
            int o0 = first + i * 2, i0 = o0 + 1, o1 = first + (i + 1) % n * 2, i1 = o1 + 1;
            m.Tri(o0, o1, i1); m.Tri(o0, i1, i0);
        }
    }

    // The outer and inner outlines share their corner angles, so one strip joins them.
    private void FrameMesh(float w, float h, float ppu, ShapeMesh m)
    {
        float t = thickness;
        if (t >= MathF.Min(w, h) * 0.5f - 1e-4f) { RoundedRectMesh(w, h, ppu, m); return; }
        float ro = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        float ci = MathF.Max(ro, t), ri = MathF.Max(ro - t, 0);
        int n = System.Math.Max(1, ArcSegments(ro, ppu, MathF.PI / 2));
        Span<Vector2> outer = [new(w - ro, ro), new(w - ro, h - ro), new(ro, h - ro), new(ro, ro)];
        Span<Vector2> inner = [new(w - ci, ci), new(w - ci, h - ci), new(ci, h - ci), new(ci, ci)];
        int first = m.positions.Count;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= n; i++)
            {
                float a = start + MathF.PI / 2 * i / n;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                m.Add(outer[corner] + d * ro);
                m.Add(inner[corner] + d * ri);
            }
        }
        int count = (m.positions.Count - first) / 2;
        for (int i = 0; i < count; i++)
        {
            int o0 = first + i * 2, i0 = o0 + 1, o1 = first + (i + 1) % count * 2, i1 = o1 + 1;
            m.Tri(o0, o1, i1); m.Tri(o0, i1, i0);
        }
    }

    private void StarMesh(float w, float h, ShapeMesh m)
    {
        var c = new Vector2(w * 0.5f, h * 0.5f);
        int center = m.Add(c);
        int first = m.positions.Count;
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / points;
            float r = i % 2 == 0 ? 1f : innerRatio;
            m.Add(c + new Vector2(MathF.Cos(a) * w * 0.5f * r, MathF.Sin(a) * h * 0.5f * r));
        }
        for (int i = 0; i < n; i++) m.Tri(center, first + i, first + (i + 1) % n);
    }

    private void IconMesh(float w, float h, float ppu, ShapeMesh m)
    {
        foreach (var fill in fills)
            if (fill.Length >= 3) Triangulator.Fill(Map(fill, w, h), m);
        float half = strokeWidth * MathF.Min(w, h) * 0.5f;
        if (half <= 0) return;
        int capSegments = System.Math.Max(8, ArcSegments(half, ppu, MathF.PI * 2));
        foreach (var stroke in strokes)
        {
            var pts = Map(stroke, w, h);
            for (int i = 0; i < pts.Length; i++)
            {
                Disc(pts[i], half, capSegments, m);
                if (i + 1 < pts.Length) Segment(pts[i], pts[i + 1], half, m);
            }
        }
    }

    private static void Disc(Vector2 c, float r, int n, ShapeMesh m)
    {
        int center = m.Add(c);
        int first = m.positions.Count;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            m.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        for (int i = 0; i < n; i++) m.Tri(center, first + i, first + (i + 1) % n);
    }

    private static void Segment(Vector2 a, Vector2 b, float half, ShapeMesh m)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var nrm = new Vector2(-d.Y, d.X) / len * half;
        int p0 = m.Add(a + nrm), p1 = m.Add(b + nrm), p2 = m.Add(b - nrm), p3 = m.Add(a - nrm);
        m.Tri(p0, p1, p2); m.Tri(p0, p2, p3);
    }

    /// <summary>Unit box (y down) → rectangle space (y up).</summary>
    private static Vector2[] Map(IReadOnlyList<Vector2> unit, float w, float h)
    {
        var r = new Vector2[unit.Count];
        for (int i = 0; i < r.Length; i++) r[i] = new(unit[i].X * w, (1 - unit[i].Y) * h);
        return r;
    }
}
