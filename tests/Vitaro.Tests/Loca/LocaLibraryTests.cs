using System.Text;
using BrimworkTools;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Loca;

using LocaManager = BrimworkTools.LocaManager;

public class LocaLibraryTests
{
    const string Table = """
        <?xml version="1.0" encoding="UTF-8"?>
        <language id="de">
          <Default>
            <QUARTER>Quartal</QUARTER>
            <HELLO>Hallo Welt</HELLO>
          </Default>
          <Tutorial>
            <STEP_1>Tippe hier</STEP_1>
          </Tutorial>
        </language>
        """;

    static LocaManager Loaded(string xml)
    {
        var m = new LocaManager();
        Assert.True(m.LoadFromText(Encoding.UTF8.GetBytes(xml)));
        return m;
    }

    [Theory]
    [InlineData("Default.QUARTER", "Quartal")]
    [InlineData("QUARTER", null)]
    [InlineData("Tutorial.STEP_1", "Tippe hier")]
    [InlineData("Default.HELLO.extra", "Hallo Welt")]
    [InlineData("default.QUARTER", null)]
    [InlineData("Default.quarter", null)]
    [InlineData("Missing.QUARTER", null)]
    [InlineData("", null)]
    public void Lookup(string key, string? expected) => Assert.Equal(expected, Loaded(Table)[key]);

    [Fact]
    public void ReadsLocaleCountsAndKeys()
    {
        var m = Loaded(Table);
        Assert.Equal("de", m.CurrentLocale);
        Assert.Equal(3, m.NumEntries);
        Assert.Equal(new[] { "Default.QUARTER", "Default.HELLO", "Tutorial.STEP_1" }, m.GetKeys());
        Assert.Equal(new[] { "STEP_1" }, m.GetKeys("Tutorial"));
        Assert.Null(m.GetKeys("Share"));
    }

    [Theory]
    [InlineData("<other id=\"de\"><Default><A>x</A></Default></other>")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?>")]
    public void WrongRootLoadsEmpty(string xml)
    {
        var m = Loaded(Table);
        Assert.False(m.LoadFromText(Encoding.UTF8.GetBytes(xml)));
        Assert.Equal(0, m.NumEntries);
        Assert.Null(m["Default.QUARTER"]);
    }

    [Fact]
    public void SecondTableReplacesFirstIncludingCharacterSet()
    {
        var m = Loaded("<language id=\"nl\"><Default><A>ab</A></Default><characterset>XYZ</characterset></language>");
        Assert.Equal("XYZ", m.GetUsedCharacterSet());
        Assert.True(m.LoadFromText(Encoding.UTF8.GetBytes(Table)));
        Assert.Null(m["Default.A"]);
        Assert.Equal("de", m.CurrentLocale);
        Assert.NotEqual("XYZ", m.GetUsedCharacterSet());
    }

    [Fact]
    public void CharacterSetIsComputedSortedAndDistinct()
    {
        var m = Loaded("<language id=\"de\"><Default><A>bäa</A><B>ab c</B></Default></language>");
        Assert.Equal(" abcä", m.GetUsedCharacterSet());
    }

    [Fact]
    public void ByteOrderMarkIsHonoured()
    {
        var xml = "<language id=\"de\"><Default><A>Größe</A></Default></language>";
        var utf16 = Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(xml)).ToArray();
        var m = new LocaManager();
        Assert.True(m.LoadFromText(utf16));
        Assert.Equal("Größe", m["Default.A"]);
    }

    [Fact]
    public void SetEditsEntriesAndGroups()
    {
        var m = Loaded(Table);
        Assert.True(m.Set("Default.NEW", "neu"));
        Assert.Equal("neu", m["Default.NEW"]);
        Assert.True(m.Set("Default.QUARTER", ""));
        Assert.Null(m["Default.QUARTER"]);
        Assert.True(m.Set("Tutorial", "anything"));
        Assert.Null(m.GetKeys("Tutorial"));
        Assert.False(m.Set("Share.X", ""));
        Assert.False(m.Set("Share", "x"));
        Assert.False(m.Set(".X", "x"));
        Assert.True(m.Set("Share.X", "teilen"));
        Assert.Equal("teilen", m["Share.X"]);
    }

    [Fact]
    public void SaveToTextRoundTrips()
    {
        var m = Loaded(Table);
        m.Set("Default.AMP", "a < b & \"c\"");
        m.GetUsedCharacterSet();
        var text = m.SaveToText();
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?><language id=\"de\"><Default>", text);
        Assert.DoesNotContain("standalone", text);
        Assert.EndsWith("</characterset></language>", text);

        var again = new LocaManager();
        Assert.True(again.LoadFromText(Encoding.UTF8.GetBytes(text)));
        Assert.Equal("a < b & \"c\"", again["Default.AMP"]);
        Assert.Equal(m.GetKeys(), again.GetKeys());
        Assert.Equal(m.GetUsedCharacterSet(), again.GetUsedCharacterSet());
    }

    [Fact]
    public void SaveWritesAFileThatLoads()
    {
        var path = Path.Combine(Path.GetTempPath(), $"loca-{Guid.NewGuid():N}.xml");
        try
        {
            var m = new LocaManager();
            m.InitNewLocaTable("nl");
            m.Set("Default.HELLO", "Hallo wereld");
            m.Save(path);
            var head = File.ReadAllText(path);
            Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", head);
            var again = new LocaManager();
            Assert.True(again.Load(path));
            Assert.Equal("nl", again.CurrentLocale);
            Assert.Equal("Hallo wereld", again["Default.HELLO"]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void InstanceIsSingleAndEditorIsTheSameObject()
    {
        var a = ILocaManager.Instance();
        Assert.Same(a, ILocaManager.Instance());
        Assert.Same(a, ILocaManager.GetEditor());
    }

    [Fact]
    public void ExternalEntitiesAreRefused()
    {
        var xml = "<?xml version=\"1.0\"?><!DOCTYPE language [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><language id=\"de\"><Default><A>&x;</A></Default></language>";
        var m = new LocaManager();
        Assert.False(m.LoadFromText(Encoding.UTF8.GetBytes(xml)));
    }
}
