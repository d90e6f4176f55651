using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Loca;

public enum FontType
{
    normal = 0,
    bold = 1,
    universal = 2,
    counter = 3,
    numFonts = 4,
}

/// <summary>Chooses the fonts for the current locale and has their glyphs prepared for the loaded table.</summary>
public sealed class FontManager : Component
{
    public static FontManager? instance { get; private set; }
    public static readonly string[] stdLanguages = { "en", "de", "fr", "it", "es", "pt" };
    public static readonly FontFace?[] fonts = new FontFace?[(int)FontType.numFonts];
    public static string locaChars { get; private set; } = "";

    // DejaVu covers Latin, Greek and Cyrillic, so the wide-coverage fonts are the same faces.
    public FontFace? fontStd = FontFace.Regular;
    public FontFace? fontStdBold = FontFace.Bold;
    public FontFace? fontUnicode = FontFace.Regular;
    public FontFace? fontUnicodeBold = FontFace.Bold;
    public FontFace? fontCounter = FontFace.Counter;

    protected override void Awake()
    {
        instance = this;
        if (locaChars.Length > 0)
            Prepare();
    }

    public static void SetLocaChars(string _chars)
    {
        locaChars = _chars ?? "";
        instance?.Prepare();
    }

    void Prepare()
    {
        fonts[(int)FontType.universal] = fontUnicode;
        fonts[(int)FontType.counter] = fontCounter;
        var std = Array.IndexOf(stdLanguages, LocaManager.GetLocale()) >= 0;
        fonts[(int)FontType.normal] = std ? fontStd : fontUnicode;
        fonts[(int)FontType.bold] = std ? fontStdBold : fontUnicodeBold;
        for (var i = 0; i < (int)FontType.numFonts; i++)
        {
            if (fonts[i] is FontFace face)
                AppServices.prepareGlyphs(face, locaChars);
        }
    }

    internal static void ResetForTests()
    {
        instance = null;
        locaChars = "";
        Array.Clear(fonts);
    }
}
