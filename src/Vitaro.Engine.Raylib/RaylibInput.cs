using Raylib_cs;
using Vitaro.Engine.Input;
using static Raylib_cs.Raylib;

namespace Vitaro.Engine.Raylib;

/// <summary>Maps raylib's keyboard, mouse and window state into the engine's <see cref="InputFrame"/>.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Space, Key.Space), (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.F9, Key.F9), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
    ];

    private bool focused = true;

    public void Poll(InputFrame frame)
    {
        frame.windowWidth = GetScreenWidth();
        frame.windowHeight = GetScreenHeight();
        frame.pointerInWindow = IsCursorOnScreen();
        frame.pointerPosition = GetMousePosition();

        var down = PointerButtons.None;
        var pressed = PointerButtons.None;
        var released = PointerButtons.None;
        Button(MouseButton.Left, PointerButtons.Left, ref down, ref pressed, ref released);
        Button(MouseButton.Right, PointerButtons.Right, ref down, ref pressed, ref released);
        Button(MouseButton.Middle, PointerButtons.Middle, ref down, ref pressed, ref released);
        // X11 and GLFW report the "back" thumb button as the fourth button (raylib's Side).
        Button(MouseButton.Side, PointerButtons.Back, ref down, ref pressed, ref released);
        Button(MouseButton.Back, PointerButtons.Back, ref down, ref pressed, ref released);
        frame.buttonsDown = down;
        frame.buttonsPressed |= pressed;
        frame.buttonsReleased |= released;
        frame.wheelDelta += GetMouseWheelMoveV();

        var mods = Modifiers();
        frame.modifiers = mods;
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
        {
            // Ctrl+letter shortcuts arrive as keys, not text.
            if (ch < 0x20 || ch is >= 0x7F and < 0xA0 || (mods & (KeyModifiers.Control | KeyModifiers.Super)) != 0) continue;
            frame.typedText.Append(char.ConvertFromUtf32(ch));
        }
        foreach (var (rk, key) in Keys)
            if (IsKeyPressed(rk) || IsKeyPressedRepeat(rk))
                frame.keys.Add(new KeyPress(key, mods));

        bool nowFocused = IsWindowFocused();
        if (nowFocused != focused)
        {
            if (nowFocused) frame.focusGained = true;
            else frame.focusLost = true;
            focused = nowFocused;
        }
        if (WindowShouldClose()) frame.closeRequested = true;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        if (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper)) m |= KeyModifiers.Super;
        return m;
    }

    private static void Button(MouseButton b, PointerButtons flag, ref PointerButtons down, ref PointerButtons pressed, ref PointerButtons released)
    {
        if (IsMouseButtonDown(b)) down |= flag;
        if (IsMouseButtonPressed(b)) pressed |= flag;
        if (IsMouseButtonReleased(b)) released |= flag;
    }
}
