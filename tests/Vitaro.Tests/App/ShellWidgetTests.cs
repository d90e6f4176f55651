using System.Numerics;
using System.Text;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.App.Ui;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class ShellWidgetTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> looked = new();

    public ShellWidgetTests()
    {
        LocaManager.ResetForTests();
        AppServices.resourceReader = _ => Encoding.UTF8.GetBytes(
            "<language id=\"de\"><Default><STATE_OK>Alles gut</STATE_OK></Default></language>");
        Platform.PreferredLocale = "de_DE";
        new GameObject("loca").AddComponent<LocaManager>();
    }

    public void Dispose()
    {
        LocaManager.ResetForTests();
        host.Dispose();
        AppServices.Reset();
    }

    static (StateIndicator indicator, Image image, Text text) Indicator()
    {
        var go = new GameObject("state");
        var image = new GameObject("icon").AddComponent<Image>();
        image.transform.SetParent(go.transform, false);
        var text = new GameObject("label").AddComponent<Text>();
        text.transform.SetParent(go.transform, false);
        var indicator = go.AddComponent<StateIndicator>();
        indicator.image = image;
        indicator.text = text;
        return (indicator, image, text);
    }

    [Fact]
    public void EmptyTextIdShowsNoTextAndMissingSpriteHidesTheImage()
    {
        var (indicator, image, text) = Indicator();
        text.text = "before";
        indicator.SetState(new StateIndicator.StateValue(null, ""));
        Assert.False(image.enabled);
        Assert.False(text.enabled);
        Assert.Equal("before", text.text);
    }

    [Fact]
    public void SpriteAndTextAreShown()
    {
        var (indicator, image, text) = Indicator();
        var sprite = Sprite.Circle("dot");
        indicator.SetState(new StateIndicator.StateValue(sprite, "STATE_OK"));
        Assert.True(image.enabled);
        Assert.Same(sprite, image.sprite);
        Assert.True(text.enabled);
        Assert.Equal("Alles gut", text.text);
    }

    [Fact]
    public void WithoutBothPartsNothingChanges()
    {
        var (indicator, image, text) = Indicator();
        indicator.text = null;
        indicator.SetState(new StateIndicator.StateValue(null, "STATE_OK"));
        Assert.True(image.enabled);
    }

    [Theory]
    [InlineData(100, 100, 4)]
    [InlineData(-50, 100, 2)]
    [InlineData(-500, 100, 0)]
    [InlineData(700, 1300, 1)]
    public void CornersInsideTheWindowAreCounted(float x, float y, int expected)
    {
        var rt = new GameObject("box").transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(100, 100);
        Assert.Equal(expected, rt.CountCornersVisible());
        Assert.Equal(expected == 4, rt.IsFullyVisible());
        Assert.Equal(expected > 0, rt.IsVisibleFrom());
    }

    [Fact]
    public void VersionShowsTheAppVersion()
    {
        Platform.AppVersion = "1.2.3";
        var go = new GameObject("v");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<Vitaro.App.Ui.Version>().text = text;
        go.SetActive(true);
        Assert.Equal("1.2.3", text.text);
    }
}
