using System.Text;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Loca;

[Collection("engine")]
public class AppLocaManagerTests : IDisposable
{
    readonly Dictionary<string, string> tables = new()
    {
        ["xml/loca_de"] = "<language id=\"de\"><Default><QUARTER>Quartal</QUARTER><MULTI>eins%BREAK%zwei [b]fett[/b]</MULTI></Default><Tutorial><STEP>Tippe</STEP></Tutorial></language>",
        ["xml/loca_nl"] = "<language id=\"nl\"><Default><QUARTER>Kwartaal</QUARTER></Default></language>",
    };
    readonly List<string> loaded = new();
    readonly Func<string, byte[]?> previousReader = AppServices.resourceReader;

    public AppLocaManagerTests()
    {
        LocaManager.ResetForTests();
        AppServices.resourceReader = name =>
        {
            loaded.Add(name);
            return tables.TryGetValue(name, out var xml) ? Encoding.UTF8.GetBytes(xml) : null;
        };
    }

    public void Dispose()
    {
        LocaManager.ResetForTests();
        AppServices.Reset();
    }

    static LocaManager Boot(string deviceLocale)
    {
        Platform.PreferredLocale = deviceLocale;
        var go = new GameObject("loca");
        return go.AddComponent<LocaManager>();
    }

    [Theory]
    [InlineData("de_DE", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("nl_BE", "nl")]
    [InlineData("nl_NL", "nl")]
    [InlineData("fr_FR", "de")]
    [InlineData("en_US", "de")]
    public void DeviceLocaleFallsBackToASupportedOne(string device, string expected)
    {
        Boot(device);
        Assert.Equal(expected, LocaManager.GetLocale());
    }

    [Fact]
    public void UnreadableDeviceLocaleKeepsTheEmptyLocale()
    {
        Boot("");
        Assert.Equal("", LocaManager.GetLocale());
        Assert.Empty(loaded);
        Assert.Equal("UNKNOWN_LOCA_Default.QUARTER", LocaManager.GetString("QUARTER"));
    }

    [Fact]
    public void BareIdsAreCompletedAndMarkupConverted()
    {
        Boot("de_DE");
        Assert.Equal("Quartal", LocaManager.GetString("QUARTER"));
        Assert.Equal("Quartal", LocaManager.GetString("Default.QUARTER"));
        Assert.Equal("Tippe", LocaManager.GetString("Tutorial.STEP"));
        Assert.Equal("eins\nzwei <b>fett</b>", LocaManager.GetString("MULTI"));
        Assert.Equal("UNKNOWN_LOCA_Default.NOPE", LocaManager.GetString("NOPE"));
        Assert.Equal("ERROR", LocaManager.GetString(""));
        Assert.Equal("ERROR", LocaManager.GetString(null));
        Assert.True(LocaManager.Exists("QUARTER"));
        Assert.False(LocaManager.Exists("Tutorial.NOPE"));
    }

    [Fact]
    public void SwitchingLoadsOnceAndRaisesReload()
    {
        Boot("de_DE");
        var reloads = 0;
        LocaManager.reloadText += () => reloads++;
        loaded.Clear();

        LocaManager.SetLocale("de");
        Assert.Equal(0, reloads);
        Assert.Empty(loaded);

        LocaManager.SetLocale("nl");
        Assert.Equal(1, reloads);
        Assert.Equal(new[] { "xml/loca_nl" }, loaded);
        Assert.Equal("Kwartaal", LocaManager.GetString("QUARTER"));
    }

    [Fact]
    public void ShippedTablesHoldTheSameIds()
    {
        AppServices.resourceReader = previousReader;
        var de = new BrimworkTools.LocaManager();
        var nl = new BrimworkTools.LocaManager();
        Assert.True(de.LoadFromText(AppResources.ReadBytes("xml/loca_de")!));
        Assert.True(nl.LoadFromText(AppResources.ReadBytes("xml/loca_nl")!));
        Assert.Equal("de", de.CurrentLocale);
        Assert.Equal("nl", nl.CurrentLocale);
        Assert.Equal(de.GetKeys().Order(), nl.GetKeys().Order());
        Assert.All(de.GetKeys(), k => Assert.False(string.IsNullOrWhiteSpace(de[k])));
        Assert.All(nl.GetKeys(), k => Assert.False(string.IsNullOrWhiteSpace(nl[k])));
    }
}
