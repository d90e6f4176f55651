using System.Text;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Text;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Loca;

[Collection("engine")]
public class FontManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<(FontFace face, string chars)> prepared = new();
    readonly Func<string, byte[]?> previousReader = LocaManager.resourceReader;

    public FontManagerTests()
    {
        LocaManager.ResetForTests();
        FontManager.ResetForTests();
        FontManager.prepareGlyphs = (f, c) => prepared.Add((f, c));
        LocaManager.resourceReader = name => Encoding.UTF8.GetBytes(
            "<language id=\"x\"><Default><A>äba</A></Default></language>");
    }

    public void Dispose()
    {
        FontManager.prepareGlyphs = GlyphPreparation.Request;
        LocaManager.resourceReader = previousReader;
        LocaManager.ResetForTests();
        FontManager.ResetForTests();
        Platform.Reset();
        host.Dispose();
    }

    [Fact]
    public void CharacterSetReachesEveryFontOnceTheManagerExists()
    {
        Platform.PreferredLocale = "de_DE";
        host.Boot("test", () =>
        {
            var go = new GameObject("global");
            go.AddComponent<LocaManager>();
            Assert.Empty(prepared);
            go.AddComponent<FontManager>();
        });
        Assert.Equal("abä", FontManager.locaChars);
        Assert.Equal(4, prepared.Count);
        Assert.All(prepared, p => Assert.Equal("abä", p.chars));
        Assert.Equal(FontFace.Regular, FontManager.fonts[(int)FontType.normal]);
        Assert.Equal(FontFace.Counter, FontManager.fonts[(int)FontType.counter]);
    }
}
