
namespace Vitaro.Engine.Raylib.Tests;

public class WindowIconTests
{
    private static (byte r, byte g, byte b, byte a) At(byte[] px, int x, int y)
    {
        int i = (y * WindowIcon.Size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void RoundedTealSquareWithAWhiteCross()
    {
        var px = WindowIcon.Rgba();
        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, px.Length);
        Assert.Equal(0, At(px, 0, 0).a); // rounded corner
        Assert.Equal((255, 255, 255, 255), At(px, 32, 32)); // the cross
        Assert.Equal((0x0F, 0x7C, 0x7B, 255), At(px, 8, 8)); // teal field
        Assert.InRange(At(px, 3, 4).a, 1, 254); // a smoothed edge at the corner's curve
    }

    [Fact]
    public void EncodesAsAPngOfItsSize()
    {
        Assert.True(Vitaro.Engine.Rendering.PngInfo.TryReadSize(WindowIcon.Png(), out int w, out int h));
        Assert.Equal((WindowIcon.Size, WindowIcon.Size), (w, h));
    }
}
