using Vitaro.Engine.Input;

namespace Vitaro.App.Automation;

/// <summary>Key names of the <c>key</c> step: "Enter", "Shift+Tab", "Ctrl+V", "Back" (the mouse back button).</summary>
public static class ScriptKeys
{
    public const string Known = "Escape, Tab, Shift+Tab, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space, Ctrl+A, Ctrl+C, Ctrl+V, Ctrl+X, Ctrl+Q, Digit1 to Digit4 (also 1 to 4), F9, F12, Back";

    /// <summary>A key press, or for "Back" a press of the mouse back button (key = None).</summary>
    public static bool TryParse(string text, out KeyPress press)
    {
        press = default;
        var mods = KeyModifiers.None;
        var parts = text.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "shift": mods |= KeyModifiers.Shift; break;
                case "ctrl" or "control": mods |= KeyModifiers.Control; break;
                case "alt": mods |= KeyModifiers.Alt; break;
                default: return false;
            }
        }
        var name = parts[^1];
        if (name.Equals("Back", StringComparison.OrdinalIgnoreCase) && mods == KeyModifiers.None)
        {
            press = new KeyPress(Key.None);
            return true;
        }
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) name = nameof(Key.Escape);
        if (name.Equals("Return", StringComparison.OrdinalIgnoreCase)) name = nameof(Key.Enter);
        if (name is "1" or "2" or "3" or "4") name = "Digit" + name;
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || int.TryParse(name, out _)) return false;
        press = new KeyPress(key, mods);
        return true;
    }
}
