using Vitaro.Engine.Rendering;


namespace Vitaro.Layout;

/// <summary>The app's look in one place: palette, type sizes, spacing and corner radii (canvas units).</summary>
public static class Style
{
    // ---- palette ----
    // These follow the chosen palette (UseStandard / UseHighContrast, before the screens are built).
    public static Color background, card, shadow, textPrimary, textSecondary, brand, brandLight, right, wrong, urgent;
    /// <summary>Hairlines and input borders.</summary>
    public static Color divider;
    /// <summary>Behind popups: dims the screen below.</summary>
    public static Color dim;
    public static readonly Color textOnColor = Color.FromHex("#FFFFFF");
    public static readonly Color warning = Color.FromHex("#F2A33A");
    public static readonly Color gold = Color.FromHex("#E8B923");
    public static readonly Color silver = Color.FromHex("#AEB6BF");
    public static readonly Color bronze = Color.FromHex("#C27C3A");
    public static readonly Color empty = Color.FromHex("#DADADA");
    /// <summary>
    /// Deeper shades of <see cref="right"/> and <see cref="wrong"/> for fields that carry white text
    /// (the standard ones give white text only 3.4:1 and 4.4:1).
    /// </summary>
    public static Color rightStrong;
    public static Color wrongStrong;
    /// <summary>The sentence under a refused form field.</summary>
    public static Color fieldError => wrongStrong;
    /// <summary>The keyboard focus ring (3 units, rounded).</summary>
    public static Color focusRing => brand;
    public const float focusRingWidth = 3;
    /// <summary>The diamond icon, wherever diamonds are shown.</summary>
    public static readonly Color diamond = Color.FromHex("#2F8FD0");

    /// <summary>
    /// Every pairing of a text colour with the colour behind it that the screens use, in the
    /// current palette; the contrast test holds each to 4.5:1 (3:1 for large text).
    /// </summary>
    public static (string use, Color text, Color back, bool large)[] textPairs =>
    [
        ("primary text on the background", textPrimary, background, false),
        ("primary text on cards", textPrimary, card, false),
        ("secondary text on the background", textSecondary, background, false),
        ("secondary text on cards", textSecondary, card, false),
        ("primary text on light teal", textPrimary, brandLight, false),
        ("white on primary buttons", textOnColor, brand, false),
        ("teal text buttons on the background", brand, background, false),
        ("teal text buttons on cards", brand, card, false),
        ("white on a right answer", textOnColor, rightStrong, false),
        ("white on a wrong pick", textOnColor, wrongStrong, false),
        ("urgent days on cards", urgent, card, false),
        ("urgent days on the background", urgent, background, false),
        ("field reasons on the background", fieldError, background, false),
        ("field reasons on cards", fieldError, card, false),
        ("the coming-soon badge", textPrimary, warning, false),
        ("white on the dark secondary bar", textOnColor, textSecondary, false),
    ];

    static Style() => UseStandard();

    // ---- type ----
    // The sizes follow the user's text size (Accessibility.textScale, fixed before the screens
    // are built); the heights below that hold one line of text grow with them.
    public static float textScale { get; private set; } = 1f;
    public static float title => 44 * textScale;
    public static float header => 36 * textScale;
    public static float body => 30 * textScale;
    public static float small => 24 * textScale;
    public static float caption => 20 * textScale;
    public const float lineHeight = 1.25f;

    /// <summary>Sets the text size factor (1 = 100 %, 2 = 200 %) before the screens are built.</summary>
    public static void UseTextScale(float factor) => textScale = factor;

    /// <summary>A box sized for one line of <paramref name="nominalSize"/> text at 100 %, grown by what
    /// the text grows at the current scale (so padding stays and the text still fits).</summary>
    public static float Grown(float height, float nominalSize, int lines = 1) =>
        height + (textScale - 1) * nominalSize * lineHeight * lines;

    // ---- shapes and spacing ----
    public const float grid = 8;
    public const float margin = 32;
    public const float cardPadding = 24;
    public const float gap = 16;
    public const float radiusCard = 24;
    public const float radiusButton = 20;
    public const float radiusInput = 16;
    public const float radiusTile = 28;
    public const float tapTarget = 88;
    public static float primaryButtonHeight => Grown(96, 30);
    /// <summary>Room for two lines of the title once the text is larger than 100 %.</summary>
    public static float headerBarHeight => Grown(120, 36, 2);
    public static float rowHeight => Grown(104, 30);
    public static float inputHeight => Grown(88, 30);

    // ---- motion ----
    /// <summary>Where no timing is given, transitions take this long (ease-out).</summary>
    public const float transitionSeconds = 0.2f;

    /// <summary>The colours a palette choice swaps.</summary>
    public sealed record Palette(Color background, Color card, Color shadow, Color textPrimary, Color textSecondary,
        Color brand, Color brandLight, Color right, Color wrong, Color rightStrong, Color wrongStrong, Color urgent, Color divider, Color dim);

    public static readonly Palette standard = new(
        background: Color.FromHex("#F6F4EF"), card: Color.FromHex("#FFFFFF"), shadow: new(0, 0, 0, 0.12f),
        textPrimary: Color.FromHex("#2B2B2B"), textSecondary: Color.FromHex("#6B6B6B"),
        brand: Color.FromHex("#0F7C7B"), brandLight: Color.FromHex("#D7EFEE"),
        right: Color.FromHex("#2E9E5B"), wrong: Color.FromHex("#D64541"),
        rightStrong: Color.FromHex("#1F7A45"), wrongStrong: Color.FromHex("#B8322E"), urgent: Color.FromHex("#CC0000"),
        divider: Color.FromHex("#E4E1DA"), dim: new(0.1f, 0.1f, 0.1f, 0.45f));

    /// <summary>Black text on white, darker brand and state colours, strong edges: every text pair
    /// at 7:1 or more. The divider is also the fill of input fields, so it stays light.</summary>
    public static readonly Palette highContrast = new(
        background: Color.FromHex("#FFFFFF"), card: Color.FromHex("#FFFFFF"), shadow: new(0, 0, 0, 0.45f),
        textPrimary: Color.FromHex("#000000"), textSecondary: Color.FromHex("#262626"),
        brand: Color.FromHex("#00504F"), brandLight: Color.FromHex("#CFE8E6"),
        right: Color.FromHex("#145C31"), wrong: Color.FromHex("#9E1A16"),
        rightStrong: Color.FromHex("#145C31"), wrongStrong: Color.FromHex("#9E1A16"), urgent: Color.FromHex("#8C0000"),
        divider: Color.FromHex("#B8B8B8"), dim: new(0, 0, 0, 0.7f));

    /// <summary>Takes a palette's colours (before the screens are built).</summary>
    public static void Use(Palette p) =>
        (background, card, shadow, textPrimary, textSecondary, brand, brandLight, right, wrong, rightStrong, wrongStrong, urgent, divider, dim) =
        (p.background, p.card, p.shadow, p.textPrimary, p.textSecondary, p.brand, p.brandLight, p.right, p.wrong, p.rightStrong, p.wrongStrong, p.urgent, p.divider, p.dim);

    public static void UseStandard() => Use(standard);

    public static void UseHighContrast() => Use(highContrast);

    /// <summary>Canvas reference size (portrait phone).</summary>
    public const float canvasWidth = 768;
    public const float canvasHeight = 1366;
}
