using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.UI;

public sealed class DrawingTests : UITest
{
    private static Color32 ColorOfCommand(DrawList list, int command)
    {
        var c = list.Commands[command];
        return list.Vertices[list.Indices[c.firstIndex]].color;
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var outer = Box("outer", 0, 0, 400, 400);
        Add<CanvasGroup>(outer).alpha = 0.5f;
        var inner = Box("inner", outer, 0, 0, 200, 200);
        Add<CanvasGroup>(inner).alpha = 0.5f;
        var img = Add<Image>(inner);
        img.color = new Color(1, 0, 0, 1);
        host.Step();

        var list = Frame();
        Assert.Equal(1, list.CommandCount);
        var v = list.Vertices[0].color;
        Assert.Equal(new Color32(255, 0, 0, 64), v); // 0.25 × 255
        Assert.Equal(0.25f, Add<CanvasGroup>(Box("probe", inner, 0, 0, 1, 1)).effectiveAlpha, 4);
    }

    [Fact]
    public void Parents_draw_before_children_and_later_siblings_on_top_and_hidden_objects_not_at_all()
    {
        var a = Box("a", 0, 0, 100, 100);
        Add<Image>(a).color = new Color(1, 0, 0);
        var a1 = Box("a1", a, 0, 0, 10, 10);
        Add<Image>(a1).color = new Color(0, 1, 0);
        var b = Box("b", 0, 0, 100, 100);
        Add<Image>(b).color = new Color(0, 0, 1);
        var hidden = Box("hidden", 0, 0, 100, 100);
        Add<Image>(hidden).color = Color.white;
        hidden.gameObject.SetActive(false);
        host.Step();

        var list = Frame();
        var colors = new List<Color32>();
        for (int i = 0; i < list.VertexCount; i += 4) colors.Add(list.Vertices[i].color);
        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) }, colors);
        // Plain-colour quads of consecutive graphics are merged into one command.
        Assert.Equal(1, list.CommandCount);
    }

    [Fact]
    public void Masks_clip_children_with_nested_scissors_in_pixels()
    {
        var viewport = Box("viewport", 100, 200, 300, 400);
        Add<Image>(viewport);
        Add<RectMask2D>(viewport);
        var inner = Box("inner", viewport, 0, 0, 100, 100);
        Add<RectMask2D>(inner);
        Add<Image>(Box("leaf", inner, 0, 0, 10, 10));
        host.Step();

        var kinds = Frame().Commands.ToArray().Select(c => c.kind).ToArray();
        Assert.Equal(new[]
        {
            DrawCommandKind.Triangles, DrawCommandKind.PushScissor, DrawCommandKind.PushScissor,
            DrawCommandKind.Triangles, DrawCommandKind.PopScissor, DrawCommandKind.PopScissor,
        }, kinds);
        Assert.Equal(new RectInt(100, 1366 - 600, 300, 400), Frame().Commands[1].scissor);
    }

    [Fact]
    public void Filled_image_draws_the_fraction_from_its_origin()
    {
        var box = Box("bar", 100, 100, 200, 50);
        var img = Add<Image>(box);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.25f;
        host.Step();
        var xs = Frame().Vertices.ToArray().Select(v => v.position.X).ToArray();
        Assert.Equal(100f, xs.Min(), 3);
        Assert.Equal(150f, xs.Max(), 3);

        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        host.Step();
        xs = Frame().Vertices.ToArray().Select(v => v.position.X).ToArray();
        Assert.Equal(250f, xs.Min(), 3);
        Assert.Equal(300f, xs.Max(), 3);
    }

    [Theory]
    [InlineData(0.125f, 5000f)]
    [InlineData(0.25f, 10000f)]
    [InlineData(0.5f, 20000f)]
    // Clockwise from the bottom, 72° stay empty: the triangle to the corner (5000) and the
    // one from the corner up the right edge to 18° below the centre line (0.5·100·(100 − 100·tan 18°)).
    [InlineData(0.8f, 31624.6f)]
    [InlineData(1f, 40000f)]
    public void Radial_fill_covers_the_swept_angle(float amount, float area)
    {
        var box = Box("dial", 0, 0, 200, 200);
        var img = Add<Image>(box);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = amount;
        host.Step();
        Assert.Equal(area, Area(Frame()), 0);
    }

    [Fact]
    public void Vector_shapes_stay_inside_their_rectangle_and_keep_the_area_of_the_shape()
    {
        var box = Box("circle", 0, 0, 200, 200);
        var img = Add<Image>(box);
        img.sprite = Sprite.Circle();
        host.Step();
        var area = Area(Frame());
        Assert.InRange(area, MathF.PI * 100 * 100 * 0.98f, MathF.PI * 100 * 100);
        foreach (var v in Frame().Vertices)
        {
            Assert.InRange(v.position.X, -0.01f, 200.01f);
            Assert.InRange(v.position.Y, 1166 - 0.01f, 1366.01f);
        }

        img.sprite = Sprite.RoundedRect(20);
        host.Step();
        Assert.InRange(Area(Frame()), 200 * 200 - (4 - MathF.PI) * 400 - 20, 200 * 200 - (4 - MathF.PI) * 400 + 1);

        img.sprite = Sprite.Ring(10);
        host.Step();
        Assert.InRange(Area(Frame()), MathF.PI * (100 * 100 - 90 * 90) * 0.97f, MathF.PI * (100 * 100 - 90 * 90) * 1.01f);

        // A frame is the band between the rounded edge and the rounded edge 10 further in.
        img.sprite = Sprite.Frame(10);
        host.Step();
        Assert.InRange(Area(Frame()), 200 * 200 - 180 * 180 - 0.5f, 200 * 200 - 180 * 180 + 0.5f);
        img.sprite = Sprite.Frame(10, 20);
        host.Step();
        float band = 200 * 200 - (4 - MathF.PI) * 400 - (180 * 180 - (4 - MathF.PI) * 100);
        Assert.InRange(Area(Frame()), band - 20, band + 5);
    }

    [Fact]
    public void Steady_frames_reuse_vector_geometry()
    {
        var img = Add<Image>(Box("star", 0, 0, 100, 100));
        img.sprite = Sprite.Star(5, 0.5f);
        host.Step();
        var first = Frame().Vertices.ToArray();
        host.Step();
        Assert.Equal(first, Frame().Vertices.ToArray());
    }

    [Fact]
    public void Sliced_image_draws_nine_parts_with_fixed_borders()
    {
        var tex = new Texture(30, 30, null, "frame");
        var img = Add<Image>(Box("panel", 0, 0, 300, 100));
        img.sprite = Sprite.Create(tex, border: new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        host.Step();
        var list = Frame();
        Assert.Equal(9 * 4, list.VertexCount);
        Assert.Same(tex, list.Commands[0].texture);
        var xs = list.Vertices.ToArray().Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 10f, 290f, 300f }, xs);
    }

    [Fact]
    public void Text_in_a_camera_pass_is_sized_for_the_texture_not_the_window()
    {
        ui.SetWindowSize(384, 683); // half the reference size: the screen scale is 0.5
        var rt = new RenderTexture(128, 128, "badge");
        var camGo = new GameObject("Badge camera");
        camGo.AddComponent<Camera>().targetTexture = rt;
        var ct = camGo.transform;
        ct.anchorMin = ct.anchorMax = ct.pivot = Vector2.Zero;
        ct.anchoredPosition = new Vector2(2000, 0);
        ct.sizeDelta = new Vector2(64, 64); // two texture pixels per unit
        var label = Add<Vitaro.Engine.UI.Text>(Box("label", ct, 0, 0, 64, 64));
        label.text = "Hallo";
        label.fontSize = 20;
        var onScreen = Add<Vitaro.Engine.UI.Text>(Box("screen label", 0, 0, 200, 64));
        onScreen.text = "Hallo";
        onScreen.fontSize = 20;
        host.Step();

        var glyphRuns = Frame().Commands.ToArray().Where(c => c.kind == DrawCommandKind.Glyphs).ToArray();
        Assert.Equal(2, glyphRuns.Length);
        // 2 px per unit in the texture vs 0.5 px per unit on screen: four times the pixel size.
        Assert.InRange(glyphRuns[0].pixelSize, glyphRuns[1].pixelSize * 4 - 2, glyphRuns[1].pixelSize * 4 + 2);
    }

    [Fact]
    public void Camera_renders_its_subtree_into_a_texture_before_the_screen()
    {
        var rt = new RenderTexture(128, 128, "mascot");
        var camGo = new GameObject("Mascot camera");
        var cam = camGo.AddComponent<Camera>();
        cam.targetTexture = rt;
        var ct = camGo.transform;
        ct.anchorMin = ct.anchorMax = ct.pivot = Vector2.Zero;
        ct.anchoredPosition = new Vector2(2000, 0);
        ct.sizeDelta = new Vector2(64, 64);
        var body = Box("body", ct, 0, 0, 32, 64);
        Add<Image>(body).color = new Color(0, 1, 0);
        var other = Box("other layer", ct, 0, 0, 64, 64);
        other.gameObject.layer = 3;
        Add<Image>(other);
        cam.cullingMask = ~(1 << 3);
        var shown = Add<RawImage>(Box("shown", 0, 0, 100, 100));
        shown.texture = rt;
        host.Step();

        var list = Frame();
        var cmds = list.Commands.ToArray();
        Assert.Equal(DrawCommandKind.BeginTarget, cmds[0].kind);
        Assert.Same(rt, cmds[0].target);
        Assert.Equal(DrawCommandKind.Triangles, cmds[1].kind);
        Assert.Equal(DrawCommandKind.EndTarget, cmds[2].kind);
        Assert.Same(rt, cmds[3].texture);
        Assert.Equal(4, cmds.Length);
        // Only the body, filling the left half of the texture.
        var xs = Enumerable.Range(cmds[1].firstIndex, cmds[1].indexCount).Select(i => list.Vertices[list.Indices[i]].position.X).ToArray();
        Assert.Equal(0f, xs.Min(), 3);
        Assert.Equal(64f, xs.Max(), 3);
    }

    [Theory]
    [InlineData(false, 100, 100, 200, 100)]
    [InlineData(false, -50, 300, 200, 200)]  // partly outside the overlay
    [InlineData(true, 100, 100, 200, 200)]
    public void A_cutout_overlay_covers_everything_but_its_hole(bool circle, float x, float y, float w, float h)
    {
        var overlay = Box("overlay", 0, 0, 400, 400);
        var target = Box("target", x, y, w, h);
        var cut = Add<CutoutImage>(overlay);
        cut.color = new Color(0, 0, 0, 0.6f);
        cut.hole = target;
        if (circle) cut.holeShape = VectorShape.Circle();
        host.Step();

        var visibleHole = new Rect(x, y, w, h).Intersect(new Rect(0, 0, 400, 400));
        float holeArea = circle ? MathF.PI * w / 2 * h / 2 : visibleHole.width * visibleHole.height;
        Assert.InRange(Area(Frame()), 400 * 400 - holeArea - 1, 400 * 400 - holeArea * 0.985f);
        Assert.All(Frame().Vertices.ToArray(), v => Assert.Equal(153, v.color.a));
    }

    [Fact]
    public void A_cutout_lets_the_pointer_through_its_hole_only_when_asked()
    {
        var log = new List<string>();
        MakeButton(Box("target", 100, 100, 100, 100), log, "target");
        var overlay = Box("overlay", 0, 0, 768, 1366);
        var cut = Add<CutoutImage>(overlay);
        cut.hole = overlay.parent!.Find("target");
        MakeButton(overlay, log, "overlay");
        overlay.gameObject.GetComponent<Image>()!.enabled = false;
        host.Step();
        ui.Tap(Px(150, 150));
        cut.passThroughHole = true;
        ui.Tap(Px(150, 150));
        ui.Tap(Px(400, 400));
        Assert.Equal(new[] { "overlay", "target", "overlay" }, log);
    }

    private static float Area(DrawList list)
    {
        double sum = 0;
        var v = list.Vertices;
        var idx = list.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector2 a = v[idx[i]].position, b = v[idx[i + 1]].position, c = v[idx[i + 2]].position;
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5;
        }
        return (float)sum;
    }
}
