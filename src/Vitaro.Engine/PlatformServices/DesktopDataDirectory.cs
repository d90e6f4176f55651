namespace Vitaro.Engine.PlatformServices;

/// <summary>Where the app keeps its private files on a desktop, and how that folder is made.</summary>
public static class DesktopDataDirectory
{
    public const string AppFolderName = "vitaro";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>$XDG_DATA_HOME/vitaro when that is an absolute path, else ~/.local/share/vitaro (the local app-data folder on Windows).</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    public static string DefaultPath(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder (and missing parents) owner-only (0700); an existing folder is left as it is.</summary>
    public static string Ensure(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, OwnerOnly);
        }
        return path;
    }
}
