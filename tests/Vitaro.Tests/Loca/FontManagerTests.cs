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

    public FontManagerTests()
    {
        LocaManager.ResetForTests();
        FontManager.ResetForTests();
        AppServices.prepareGlyphs = (f, c) => prepared.Add((f, c));
        AppServices.resourceReader = name => Encoding.UTF8.GetBytes(
            "<language id=\"x\"><Default><A>äba</A></Default></language>");
    }

    public void Dispose()
    {
        LocaManager.ResetForTests();
        FontManager.ResetForTests();
        host.Dispose();
        AppServices.Reset();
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
