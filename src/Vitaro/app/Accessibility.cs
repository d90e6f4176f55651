using Vitaro.Layout;
using Vitaro.Engine.Data;

namespace Vitaro.App;

/// <summary>
/// The user's comfort settings: calmer motion (short fades, no sway, hop or pulse, no star
/// flights), a high-contrast palette and the text size (100 to 200 %). Each is a stored setting
/// and a flag of its own.
/// </summary>
public static class Accessibility
{
    public const string reducedMotionKey = "ReducedMotionSetting";
    public const string highContrastKey = "HighContrastSetting";
    public const string textScaleKey = "TextScaleSetting";

    public const int minTextScale = 100;
    public const int maxTextScale = 200;
    /// <summary>The sizes the options screen's button steps through.</summary>
    public static readonly int[] textScaleSteps = [100, 125, 150, 175, 200];

    /// <summary>Motion kept to what carries meaning; switched on the options screen at once.</summary>
    public static bool reducedMotion { get; private set; }

    /// <summary>The high-contrast palette is in use (chosen at start: the screens are built with it).</summary>
    public static bool highContrast { get; private set; }

    /// <summary>The text size in percent (chosen at start: the screens are laid out with it).</summary>
    public static int textScale { get; private set; } = minTextScale;

    /// <summary>Reads the stored choices; a flag turns a setting on (or sets the text size) for this run and keeps it.</summary>
    public static void Load(bool reducedMotionFlag, bool highContrastFlag, int? textScaleFlag = null)
    {
        if (reducedMotionFlag) Prefs.SetInt(reducedMotionKey, 1);
        if (highContrastFlag) Prefs.SetInt(highContrastKey, 1);
        if (textScaleFlag is int percent) SetTextScaleNextStart(percent);
        reducedMotion = Prefs.GetInt(reducedMotionKey, 0) == 1;
        highContrast = Prefs.GetInt(highContrastKey, 0) == 1;
        if (highContrast) Style.UseHighContrast();
        textScale = TextScaleNextStart;
        Style.UseTextScale(textScale / 100f);
    }

    public static bool IsValidTextScale(int percent) => percent >= minTextScale && percent <= maxTextScale;

    /// <summary>The stored text size; a value outside 100..200 (an edited settings file) counts as 100.</summary>
    public static int TextScaleNextStart
    {
        get
        {
            int stored = Prefs.GetInt(textScaleKey, minTextScale);
            return IsValidTextScale(stored) ? stored : minTextScale;
        }
    }

    /// <summary>Stores the text size for the next start (the screens keep the size they were built with).</summary>
    public static void SetTextScaleNextStart(int percent)
    {
        if (!IsValidTextScale(percent))
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "the text size lies between 100 and 200 %");
        Prefs.SetInt(textScaleKey, percent);
    }

    /// <summary>The options screen's next size after <paramref name="percent"/>: the next larger step, after 200 % back to 100 %.</summary>
    public static int NextTextScaleStep(int percent)
    {
        foreach (var step in textScaleSteps)
            if (step > percent) return step;
        return textScaleSteps[0];
    }

    public static void SetReducedMotion(bool value)
    {
        reducedMotion = value;
        Prefs.SetInt(reducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Stores the choice for the next start (the palette is fixed while the screens exist).</summary>
    public static void SetHighContrastNextStart(bool value) => Prefs.SetInt(highContrastKey, value ? 1 : 0);

    public static bool HighContrastNextStart => Prefs.GetInt(highContrastKey, 0) == 1;

    internal static void ResetForTests()
    {
        reducedMotion = false;
        highContrast = false;
        textScale = minTextScale;
        Style.UseStandard();
        Style.UseTextScale(1f);
    }
}
