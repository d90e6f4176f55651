using Vitaro.Engine;

namespace Vitaro;

/// <summary>The app's look in one place: palette, type sizes, spacing and corner radii (canvas units).</summary>
public static class Style
{
    // ---- palette ----
    public static readonly Color background = Color.FromHex("#F6F4EF");
    public static readonly Color card = Color.FromHex("#FFFFFF");
    public static readonly Color shadow = new(0, 0, 0, 0.12f);
    public static readonly Color textPrimary = Color.FromHex("#2B2B2B");
    public static readonly Color textSecondary = Color.FromHex("#6B6B6B");
    public static readonly Color textOnColor = Color.FromHex("#FFFFFF");
    public static readonly Color brand = Color.FromHex("#0F7C7B");
    public static readonly Color brandLight = Color.FromHex("#D7EFEE");
    public static readonly Color right = Color.FromHex("#2E9E5B");
    public static readonly Color wrong = Color.FromHex("#D64541");
    public static readonly Color urgent = Color.FromHex("#CC0000");
    public static readonly Color warning = Color.FromHex("#F2A33A");
    public static readonly Color gold = Color.FromHex("#E8B923");
    public static readonly Color silver = Color.FromHex("#AEB6BF");
    public static readonly Color bronze = Color.FromHex("#C27C3A");
    public static readonly Color empty = Color.FromHex("#DADADA");
    /// <summary>Hairlines and input borders.</summary>
    public static readonly Color divider = Color.FromHex("#E4E1DA");
    /// <summary>Behind popups: dims the screen below.</summary>
    public static readonly Color dim = new(0.1f, 0.1f, 0.1f, 0.45f);
    /// <summary>
    /// Deeper shades of <see cref="right"/> and <see cref="wrong"/> for fields that carry white text
    /// (the plain ones give white text only 3.4:1 and 4.4:1).
    /// </summary>
    public static readonly Color rightStrong = Color.FromHex("#1F7A45");
    public static readonly Color wrongStrong = Color.FromHex("#B8322E");
    /// <summary>The sentence under a refused form field.</summary>
    public static readonly Color fieldError = wrongStrong;
    /// <summary>The keyboard focus ring (3 units, rounded).</summary>
    public static readonly Color focusRing = brand;
    public const float focusRingWidth = 3;
    /// <summary>The diamond icon, wherever diamonds are shown.</summary>
    public static readonly Color diamond = Color.FromHex("#2F8FD0");

    /// <summary>
    /// Every pairing of a text colour with the colour behind it that the screens use; the contrast
    /// test holds each to 4.5:1 (3:1 for large text: 24 units bold or more, 30 and more).
    /// </summary>
    public static readonly (string use, Color text, Color back, bool large)[] textPairs =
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

    // ---- type ----
    public const float title = 44;
    public const float header = 36;
    public const float body = 30;
    public const float small = 24;
    public const float caption = 20;
    public const float lineHeight = 1.25f;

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
    public const float primaryButtonHeight = 96;
    public const float headerBarHeight = 120;
    public const float rowHeight = 104;
    public const float inputHeight = 88;

    // ---- motion ----
    /// <summary>Where no timing is given, transitions take this long (ease-out).</summary>
    public const float transitionSeconds = 0.2f;

    /// <summary>Canvas reference size (portrait phone).</summary>
    public const float canvasWidth = 768;
    public const float canvasHeight = 1366;
}
