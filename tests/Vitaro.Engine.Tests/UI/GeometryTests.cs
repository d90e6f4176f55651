using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.UI;

public sealed class GeometryTests : UITest
{
    [Fact]
    public void Anchors_pivot_and_size_delta_place_the_rectangle()
    {
        var parent = Box("parent", 100, 200, 400, 300);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.anchorMin = new Vector2(0.25f, 0f);
        child.anchorMax = new Vector2(0.75f, 1f);
        child.pivot = new Vector2(0.5f, 1f);
        child.sizeDelta = new Vector2(20, -100);
        child.anchoredPosition = new Vector2(10, -5);

        Assert.Equal(new Rect(-110, -200, 220, 200), child.rect);
        // Anchor span x 200..300 of the parent (+100 world), top edge 500 world; pivot at top centre.
        Assert.Equal(new Vector2(100 + 200 + 10, 500 - 5), child.worldPosition);
        var corners = child.GetWorldCorners();
        Assert.Equal(new Vector2(200, 295), corners[0]);
        Assert.Equal(new Vector2(200, 495), corners[1]);
        Assert.Equal(new Vector2(420, 495), corners[2]);
        Assert.Equal(new Vector2(420, 295), corners[3]);
    }

    [Fact]
    public void Size_with_current_anchors_keeps_the_anchors()
    {
        var parent = Box("parent", 0, 0, 400, 300);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.anchorMin = new Vector2(0, 0);
        child.anchorMax = new Vector2(0.5f, 1);
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 50);
        Assert.Equal(150, child.rect.width);
        Assert.Equal(50, child.rect.height);
        Assert.Equal(new Vector2(-50, -250), child.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 1), child.anchorMax);
    }

    [Fact]
    public void Scale_of_parents_multiplies_into_world_space_and_geometry_follows_changes()
    {
        var parent = Box("parent", 100, 100, 200, 200);
        parent.localScale = new Vector3(2, 2, 1);
        var child = Box("child", parent, 10, 20, 30, 40);
        Assert.Equal(new Rect(120, 140, 60, 80), child.worldRect);
        parent.anchoredPosition = new Vector2(0, 0);
        Assert.Equal(new Rect(20, 40, 60, 80), child.worldRect);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked()
    {
        var a = Box("a", 100, 100, 200, 200);
        var b = Box("b", 300, 400, 200, 200);
        var child = Box("child", a, 10, 10, 50, 50);
        var before = child.worldRect;
        child.SetParent(b, true);
        Assert.Equal(before, child.worldRect);
        Assert.Equal(new Vector2(-190, -290), child.anchoredPosition);
        child.SetParent(a, false);
        Assert.Equal(new Vector2(-190, -290), child.anchoredPosition);
        Assert.Equal(new Rect(-90, -190, 50, 50), child.worldRect);
    }

    [Theory]
    [InlineData(768, 1366, 1f, 0f, 0f)]
    [InlineData(1536, 2732, 2f, 0f, 0f)]
    [InlineData(1536, 1366, 1f, 384f, 0f)]   // wide window: bars left and right
    [InlineData(768, 2000, 1f, 0f, 317f)]    // tall window: bars above and below
    [InlineData(384, 1366, 0.5f, 0f, 341.5f)]
    public void Canvas_is_letter_boxed_in_the_window(int w, int h, float scale, float ox, float oy)
    {
        var vp = CanvasViewport.For(w, h);
        Assert.Equal(scale, vp.scaleFactor, 4);
        Assert.Equal(ox, vp.offsetX, 3);
        Assert.Equal(oy, vp.offsetY, 3);
        // Canvas top-left is the pixel offset; round trip of an arbitrary point.
        Assert.Equal(new Vector2(ox, oy), vp.ToPixels(new Vector2(0, CanvasViewport.ReferenceHeight)));
        var p = new Vector2(123.5f, 456.25f);
        var back = vp.ToCanvas(vp.ToPixels(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Screen_rectangle_follows_the_window_size()
    {
        var box = Box("box", 0, 0, 100, 50);
        ui.SetWindowSize(1536, 1366);
        Assert.Equal(new Rect(384, 1316, 100, 50), box.screenRect);
        ui.SetWindowSize(1536, 2732);
        Assert.Equal(new Rect(0, 2632, 200, 100), box.screenRect);
    }
}
