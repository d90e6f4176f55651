using Vitaro.Layout;
using Vitaro.Engine.Data;

namespace Vitaro.App;

/// <summary>
/// The user's comfort settings: calmer motion (short fades, no sway, hop or pulse, no star
/// flights) and a high-contrast palette. Each is a stored setting and a flag of its own.
/// </summary>
public static class Accessibility
{
    public const string reducedMotionKey = "ReducedMotionSetting";
    public const string highContrastKey = "HighContrastSetting";

    /// <summary>Motion kept to what carries meaning; switched on the options screen at once.</summary>
    public static bool reducedMotion { get; private set; }

    /// <summary>The high-contrast palette is in use (chosen at start: the screens are built with it).</summary>
    public static bool highContrast { get; private set; }

    /// <summary>Reads the stored choices; a flag turns a setting on for this run and keeps it.</summary>
    public static void Load(bool reducedMotionFlag, bool highContrastFlag)
    {
        if (reducedMotionFlag) Prefs.SetInt(reducedMotionKey, 1);
        if (highContrastFlag) Prefs.SetInt(highContrastKey, 1);
        reducedMotion = Prefs.GetInt(reducedMotionKey, 0) == 1;
        highContrast = Prefs.GetInt(highContrastKey, 0) == 1;
        if (highContrast) Style.UseHighContrast();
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
        Style.UseStandard();
    }
}
