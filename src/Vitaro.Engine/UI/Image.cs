using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Draws a <see cref="Sprite"/> (or a plain rectangle without one) tinted by its colour:
/// simple, 9-sliced, or filled to <see cref="fillAmount"/> horizontally, vertically or
/// radially from the chosen origin.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fill = 1f;
    private readonly ShapeMesh shapeCache = new();
    private VectorShape? cachedShape;
    private float cachedW, cachedH, cachedDetail;
    private readonly List<Triangulator.ClipVertex> poly = new();
    private readonly List<Triangulator.ClipVertex> scratch = new();

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public bool preserveAspect { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by fill method.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Scales slice borders (sliced images only).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public override float preferredWidth => sprite?.size.X ?? 0;
    public override float preferredHeight => sprite?.size.Y ?? 0;

    /// <summary>Round sprites (circles, rings) catch the pointer only inside their ellipse.</summary>
    public override bool IsRaycastLocationValid(Vector2 worldPoint)
    {
        if (sprite?.shape is not { kind: VectorShapeKind.Circle or VectorShapeKind.Ring }) return true;
        var r = transform.worldRect;
        if (r.width <= 0 || r.height <= 0) return false;
        float dx = (worldPoint.X - r.center.X) / (r.width * 0.5f), dy = (worldPoint.Y - r.center.Y) / (r.height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var s = sprite.size;
        transform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.X);
        transform.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.Y);
    }

    internal override void Populate(UIMesh mesh)
    {
        var r = transform.worldRect;
        if (r.width <= 0 || r.height <= 0) return;
        if (type == Type.Filled && fill <= 0f) return;
        var col = mesh.Tint(drawColor);
        if (col.a == 0) return;
        var sp = sprite;
        bool filled = type == Type.Filled && fill < 1f;

        if (sp?.shape is { } shape)
        {
            var local = transform.rect;
            float detail = mesh.map.sx * MathF.Abs(transform.lossyScale.X);
            if (!ReferenceEquals(shape, cachedShape) || local.width != cachedW || local.height != cachedH || MathF.Abs(detail - cachedDetail) > 0.05f * cachedDetail)
            {
                shape.Tessellate(local.width, local.height, detail, shapeCache);
                cachedShape = shape; cachedW = local.width; cachedH = local.height; cachedDetail = detail;
            }
            float kx = local.width > 0 ? r.width / local.width : 0, ky = local.height > 0 ? r.height / local.height : 0;
            var pos = shapeCache.positions;
            var idx = shapeCache.indices;
            mesh.Begin();
            if (!filled)
            {
                for (int i = 0; i < pos.Count; i++) mesh.AddVertex(new(r.xMin + pos[i].X * kx, r.yMin + pos[i].Y * ky), Vector2.Zero, col);
                for (int i = 0; i < idx.Count; i += 3) mesh.AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
            }
            else
            {
                for (int i = 0; i < idx.Count; i += 3)
                {
                    Vector2 W(int k) => new(r.xMin + pos[idx[k]].X * kx, r.yMin + pos[idx[k]].Y * ky);
                    ClipAndEmit(mesh, r, col, new(W(i), default), new(W(i + 1), default), new(W(i + 2), default));
                }
            }
            mesh.End(null);
            return;
        }

        var tex = sp?.texture;
        if (tex is { isReleased: true }) return;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (sp is not null && tex is not null)
        {
            var tr = sp.textureRect;
            uv0 = new(tr.xMin / tex.width, tr.yMin / tex.height);
            uv1 = new(tr.xMax / tex.width, tr.yMax / tex.height);
        }
        if (preserveAspect && sp is not null) r = FitAspect(r, sp.size);

        if (type == Type.Sliced && sp is not null && tex is not null && sp.border != Vector4.Zero)
        {
            Sliced(mesh, r, sp, tex, col);
            return;
        }
        if (!filled)
        {
            mesh.AddRect(tex, r, uv0, uv1, col);
            return;
        }
        mesh.Begin();
        // The quad as two triangles; uv v grows downwards while y grows upwards.
        var bl = new Triangulator.ClipVertex(new(r.xMin, r.yMin), new(uv0.X, uv1.Y));
        var br = new Triangulator.ClipVertex(new(r.xMax, r.yMin), new(uv1.X, uv1.Y));
        var tr2 = new Triangulator.ClipVertex(new(r.xMax, r.yMax), new(uv1.X, uv0.Y));
        var tl = new Triangulator.ClipVertex(new(r.xMin, r.yMax), new(uv0.X, uv0.Y));
        ClipAndEmit(mesh, r, col, bl, br, tr2);
        ClipAndEmit(mesh, r, col, bl, tr2, tl);
        mesh.End(tex);
    }

    private static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private void Sliced(UIMesh mesh, Rect r, Sprite sp, Texture tex, Color32 col)
    {
        float k = 1f / (sp.pixelsPerUnit * (pixelsPerUnitMultiplier <= 0 ? 1 : pixelsPerUnitMultiplier));
        var b = sp.border; // left, bottom, right, top in texture pixels
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        // Shrink borders proportionally when the rectangle is smaller than both borders together.
        if (l + ri > r.width && l + ri > 0) { float s = r.width / (l + ri); l *= s; ri *= s; }
        if (bo + to > r.height && bo + to > 0) { float s = r.height / (bo + to); bo *= s; to *= s; }
        var tr = sp.textureRect;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMax, r.yMax - to, r.yMin + bo, r.yMin]; // top to bottom
        Span<float> us = [tr.xMin / tex.width, (tr.xMin + b.X) / tex.width, (tr.xMax - b.Z) / tex.width, tr.xMax / tex.width];
        Span<float> vs = [tr.yMin / tex.height, (tr.yMin + b.W) / tex.height, (tr.yMax - b.Y) / tex.height, tr.yMax / tex.height];
        for (int row = 0; row < 3; row++)
        for (int colI = 0; colI < 3; colI++)
        {
            if (xs[colI + 1] - xs[colI] <= 0 || ys[row] - ys[row + 1] <= 0) continue;
            mesh.AddRect(tex, Rect.MinMax(xs[colI], ys[row + 1], xs[colI + 1], ys[row]),
                new(us[colI], vs[row]), new(us[colI + 1], vs[row + 1]), col);
        }
    }

    private void ClipAndEmit(UIMesh mesh, Rect r, Color32 col, Triangulator.ClipVertex a, Triangulator.ClipVertex b, Triangulator.ClipVertex c)
    {
        if (fillMethod == FillMethod.Radial360)
        {
            RadialClip(mesh, r, col, a, b, c);
            return;
        }
        poly.Clear();
        poly.Add(a); poly.Add(b); poly.Add(c);
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == (int)OriginHorizontal.Right) Triangulator.ClipHalfPlane(poly, scratch, new(-1, 0), -(r.xMax - fill * r.width));
            else Triangulator.ClipHalfPlane(poly, scratch, new(1, 0), r.xMin + fill * r.width);
        }
        else
        {
            if (fillOrigin == (int)OriginVertical.Top) Triangulator.ClipHalfPlane(poly, scratch, new(0, -1), -(r.yMax - fill * r.height));
            else Triangulator.ClipHalfPlane(poly, scratch, new(0, 1), r.yMin + fill * r.height);
        }
        EmitPoly(mesh, col);
    }

    private void RadialClip(UIMesh mesh, Rect r, Color32 col, Triangulator.ClipVertex a, Triangulator.ClipVertex b, Triangulator.ClipVertex c)
    {
        float start = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => MathF.PI / 2,
            Origin360.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = fill * MathF.PI * 2;
        float from = fillClockwise ? start - sweep : start;
        var center = r.center;
        var inv = new Vector2(1f / r.width, 1f / r.height);
        // Angles are measured in the rectangle's normalised space, so a corner is always at 45°.
        int pieces = (int)MathF.Ceiling(sweep / (MathF.PI / 2) - 1e-4f);
        for (int k = 0; k < pieces; k++)
        {
            float a0 = from + k * MathF.PI / 2;
            float a1 = MathF.Min(from + sweep, a0 + MathF.PI / 2);
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            poly.Clear();
            poly.Add(a); poly.Add(b); poly.Add(c);
            ClipNormalised(new(u0.Y, -u0.X), center, inv);
            ClipNormalised(new(-u1.Y, u1.X), center, inv);
            EmitPoly(mesh, col);
        }
    }

    private void ClipNormalised(Vector2 n, Vector2 center, Vector2 inv)
    {
        // n·((p − c)·inv) ≤ 0  ⇔  (n·inv)·p ≤ (n·inv)·c
        var nw = n * inv;
        Triangulator.ClipHalfPlane(poly, scratch, nw, Vector2.Dot(nw, center));
    }

    private void EmitPoly(UIMesh mesh, Color32 col)
    {
        if (poly.Count < 3) return;
        int first = mesh.AddVertex(poly[0].p, poly[0].uv, col);
        int prev = mesh.AddVertex(poly[1].p, poly[1].uv, col);
        for (int i = 2; i < poly.Count; i++)
        {
            int cur = mesh.AddVertex(poly[i].p, poly[i].uv, col);
            mesh.AddTriangle(first, prev, cur);
            prev = cur;
        }
    }
}
