using System.Diagnostics;

namespace Vitaro.Engine.PlatformServices;

/// <summary>Opens a web address in the system's browser (or mail program).</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the system; false when refused or it failed.</summary>
    bool Open(string url);
}

/// <summary>
/// Desktop opener: xdg-open on Linux, open on macOS, the shell on Windows. Only absolute
/// http, https and mailto addresses are passed on, as one argument and never through a shell,
/// so a text from outside cannot open local files or run commands.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>The normalised address when it may be opened, else null.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return null;
        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public bool Open(string url)
    {
        string? safe = Validate(url);
        if (safe == null)
        {
            Platform.Log($"open url: refused \"{url}\"");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(safe));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Platform.Log($"open url: could not open {safe}: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
