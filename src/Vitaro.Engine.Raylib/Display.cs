using System.Runtime.InteropServices;

namespace Vitaro.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib's InitWindow crashes the process when there is no
/// display server (none named, or the named one does not answer), so the check comes first.
/// </summary>
public static class Display
{
    public const string MissingMessage = "no display — run inside a desktop session or under xvfb-run";

    /// <summary>True on Windows and macOS; elsewhere when the X display in DISPLAY opens, or a
    /// Wayland socket named by WAYLAND_DISPLAY exists.</summary>
    public static bool IsAvailable() => Problem() is null;

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(x))
        {
            // A display that is just starting (a session coming up, a fresh Xvfb) may refuse
            // the first connection: try a few times before giving up.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                if (XDisplayOpens()) return null;
                Thread.Sleep(150);
            }
            if (WaylandSocketExists(wayland)) return null;
            return $"{MissingMessage} (the X display \"{x}\" does not answer)";
        }
        if (WaylandSocketExists(wayland)) return null;
        return MissingMessage;
    }

    private static bool WaylandSocketExists(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        var path = Path.IsPathRooted(name)
            ? name
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "", name);
        return File.Exists(path);
    }

    /// <summary>
    /// Keeps a connection to the X server open until disposed. Under a virtual X server that
    /// resets when its last client leaves (plain <c>xvfb-run</c>), closing the check's connection
    /// right before the window opens lets the server refuse the window's own connection for a
    /// moment; raylib then goes on without GL and crashes. Hold this across <c>InitWindow</c>.
    /// </summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr lib;
        private IntPtr display;
        private readonly IntPtr close;

        internal Connection(IntPtr lib, IntPtr display, IntPtr close)
        {
            this.lib = lib;
            this.display = display;
            this.close = close;
        }

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                unsafe { ((delegate* unmanaged<IntPtr, int>)close)(display); }
                display = IntPtr.Zero;
            }
            if (lib != IntPtr.Zero)
            {
                NativeLibrary.Free(lib);
                lib = IntPtr.Zero;
            }
        }
    }

    /// <summary>Opens a held connection (retrying as <see cref="Problem"/> does), or returns null on
    /// Windows, macOS, Wayland-only sessions and when the display does not answer.</summary>
    public static Connection? Hold()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            if (OpenX() is { } held) return held;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Opens and closes a connection to the X server through libX11 (which the window needs anyway).</summary>
    private static bool XDisplayOpens()
    {
        using var held = OpenX();
        return held is not null;
    }

    private static Connection? OpenX()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return null;
        if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            IntPtr display;
            unsafe { display = ((delegate* unmanaged<byte*, IntPtr>)open)(null); }
            if (display != IntPtr.Zero) return new Connection(lib, display, close);
        }
        NativeLibrary.Free(lib);
        return null;
    }
}
