using Vitaro.App.Automation;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Automation;

/// <summary>The headless screenshot painter: shapes, scissors and render-target passes as drawn.</summary>
public class PreviewRendererTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void PaintsShapesClippedByNestedScissors()
    {
        var list = new DrawList();
        list.PushScissor(new RectInt(10, 10, 30, 30));
        list.PushScissor(new RectInt(20, 0, 40, 40));
        list.AddRect(null, 0, 0, 64, 64, Red);
        list.PopScissor();
        list.PopScissor();
        list.AddRect(null, 50, 50, 60, 60, new Color32(0, 0, 255, 128));
        var img = new PreviewRenderer().Render(list, 64, 64);
        Assert.Equal(Red, img.GetPixel(25, 25));          // inside both clips
        Assert.NotEqual(Red, img.GetPixel(15, 25));       // inside the outer clip only
        Assert.NotEqual(Red, img.GetPixel(45, 25));       // inside the inner clip only
        var half = img.GetPixel(55, 55);                  // half-transparent blue over the background
        Assert.InRange(half.b, 150, 250);
        Assert.InRange(half.r, 90, 140);
        Assert.Equal(255, half.a);
    }

    [Fact]
    public void ShowsARenderTargetWhereItIsDrawn()
    {
        var list = new DrawList();
        var rt = new RenderTexture(8, 8);
        list.BeginTarget(rt, new Color(0, 0, 1, 1));
        list.AddRect(null, 0, 0, 4, 8, Red); // left half red, right half the blue clear colour
        list.EndTarget();
        list.AddRect(rt, 0, 0, 32, 32, Color32.white);
        var img = new PreviewRenderer().Render(list, 32, 32);
        Assert.Equal(Red, img.GetPixel(4, 16));
        Assert.Equal(Blue, img.GetPixel(28, 16));
    }
}
