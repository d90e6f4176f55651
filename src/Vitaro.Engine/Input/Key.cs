namespace Vitaro.Engine.Input;

/// <summary>The keys the UI reacts to. Letters and digits arrive as typed text, not as keys,
/// except where a shortcut needs them (Ctrl+A/C/V/X).</summary>
public enum Key
{
    None,
    Escape,
    Tab,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Space,
    A,
    C,
    V,
    X,
    F9,
    F12,
    Q,
    /// <summary>The digit keys 1 to 4 (row and keypad): answers of a question.</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    /// <summary>The command key on macOS; shortcuts treat it like Control.</summary>
    Super = 8,
}

/// <summary>One key press (or auto-repeat) with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None)
{
    public bool shift => (modifiers & KeyModifiers.Shift) != 0;
    /// <summary>Control or, on macOS, Command.</summary>
    public bool shortcut => (modifiers & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
}

[Flags]
public enum PointerButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
    /// <summary>The mouse's "back" side button; the UI treats a press like Escape.</summary>
    Back = 8,
}
