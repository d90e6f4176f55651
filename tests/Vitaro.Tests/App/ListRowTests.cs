using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.App.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class ListRowTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        UIVisible.cached = false;
        host.Dispose();
    }

    static RectTransform Rect(string name, RectTransform? parent, Vector2 anchored, Vector2 size)
    {
        var rt = new GameObject(name).transform;
        if (parent != null)
            rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = anchored;
        rt.sizeDelta = size;
        return rt;
    }

    (ScrollRect scroll, RectTransform content, RectTransform canvas) List()
    {
        var canvas = Rect("canvas", null, Vector2.Zero, new Vector2(768, 1366));
        var viewport = Rect("viewport", canvas, Vector2.Zero, new Vector2(768, 1366));
        var content = Rect("content", viewport, Vector2.Zero, new Vector2(768, 6000));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        return (scroll, content, canvas);
    }

    UIVisible Row(RectTransform content, RectTransform canvas, float y)
    {
        var row = Rect("row", content, new Vector2(20, y), new Vector2(700, 120)).gameObject.AddComponent<UIVisible>();
        row.canvasRect = canvas;
        return row;
    }

    [Theory]
    [InlineData(-1549.12f, true)]    // top exactly 256 below the canvas bottom
    [InlineData(-1550.12f, false)]   // one unit further
    [InlineData(-400f, true)]
    public void RowsBeyondTheMarginAreSwitchedOff(float y, bool visible)
    {
        var (_, content, canvas) = List();
        var row = Row(content, canvas, y);
        var manager = content.gameObject.AddComponent<ListVisibilityManager>();
        manager.scrollPanel = content;
        manager.childList.Add(row);
        host.Step(2);
        Assert.Equal(1366f, UIVisible.canvasRectHeight);
        Assert.Equal(visible, row.gameObject.activeSelf);
    }

    [Fact]
    public void RowsAboveTheTopAreSwitchedOffAndComeBack()
    {
        var (_, content, canvas) = List();
        var row = Row(content, canvas, 200);
        var manager = content.gameObject.AddComponent<ListVisibilityManager>();
        manager.scrollPanel = content;
        manager.childList.Add(row);
        host.Step(2);
        Assert.False(row.gameObject.activeSelf);
        content.anchoredPosition = new Vector2(0, -400);
        host.Step();
        Assert.True(row.gameObject.activeSelf);
    }

    [Fact]
    public void RowsSwayWithTheScrollPositionAroundTheirStart()
    {
        var (scroll, content, canvas) = List();
        var first = Row(content, canvas, -100);
        var second = Row(content, canvas, -300);
        host.Step();
        var pos = scroll.verticalNormalizedPosition;
        Assert.Equal(20 + MathF.Sin((pos * 825 + 0) * -0.4f) * 90, first.transform.anchoredPosition.X, 3);
        Assert.Equal(20 + MathF.Sin((pos * 825 + 1) * -0.4f) * 90, second.transform.anchoredPosition.X, 3);
        Assert.Equal(-300f, second.transform.anchoredPosition.Y);
        Assert.False(UIVisible.cached);
    }

    [Fact]
    public void HidingBringsTheListBackToTheTop()
    {
        var (scroll, _, canvas) = List();
        var screen = canvas.gameObject;
        screen.AddComponent<ScrollViewReset>().scrollView = scroll;
        host.Step();
        scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }
}
