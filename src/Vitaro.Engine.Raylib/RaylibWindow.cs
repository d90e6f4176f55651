using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vitaro.Engine.Raylib;

/// <summary>Options for the app window.</summary>
public sealed class WindowOptions
{
    public string title = "Vitaro";
    /// <summary>Initial size in pixels; 0 = portrait, sized to the monitor.</summary>
    public int width;
    public int height;
    public int minWidth = 360;
    public int minHeight = 640;
    public bool msaa = true;
    public bool resizable = true;
}

/// <summary>
/// The one raylib window of the process: opens it (after checking that a display exists),
/// reports its state, and closes it. Raylib keeps a single global window, so this is static.
/// </summary>
public static class RaylibWindow
{
    public static bool isOpen { get; private set; }

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> with
    /// <see cref="Display.MissingMessage"/> when there is no display, and when no OpenGL 3.3 context can be made.</summary>
    public static void Open(WindowOptions options)
    {
        if (isOpen) throw new InvalidOperationException("The window is already open.");
        if (Display.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        RaylibLog.Install();
        var flags = (ConfigFlags)0;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        int w = options.width > 0 ? options.width : 540;
        int h = options.height > 0 ? options.height : 960;
        // Our own connection stays open until GLFW has its own, so a resetting X server cannot
        // refuse the window in between.
        using (Display.Hold())
            InitWindow(w, h, options.title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context?).");
        isOpen = true;
        // Escape is the app's back key, not a way to close the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(options.minWidth, options.minHeight);
        if (options.width <= 0 || options.height <= 0) FitToMonitor();
        SetIcon();
    }

    public static void Close()
    {
        if (!isOpen) return;
        CloseWindow();
        isOpen = false;
    }

    /// <summary>A portrait window of at most 85 % of the monitor's height.</summary>
    private static void FitToMonitor()
    {
        int monitorHeight = GetMonitorHeight(GetCurrentMonitor());
        if (monitorHeight <= 0) return;
        int h = Math.Clamp((int)(monitorHeight * 0.85f), 640, 1366);
        int w = (int)MathF.Round(h * 768f / 1366f);
        SetWindowSize(w, h);
    }

    private static void SetIcon()
    {
        var image = LoadImageFromMemory(".png", WindowIcon.Png());
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
