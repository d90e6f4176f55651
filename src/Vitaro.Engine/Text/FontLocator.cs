
namespace Vitaro.Engine.Text;

/// <summary>Raised when no usable font file is installed.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message) : base(message) { }
}

/// <summary>
/// Finds the font file for each face on this machine: DejaVu Sans first (Linux package
/// "fonts-dejavu-core"), then the usual system fonts of macOS and Windows. A folder named by
/// the VITARO_FONT_DIR environment variable is searched before the system folders.
/// </summary>
public static class FontLocator
{
    public const string LinuxPackage = "fonts-dejavu-core";

    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttc"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "Helvetica.ttc"];
    private static readonly string[] CounterNames = ["DejaVuSansCondensed-Bold.ttf", .. BoldNames];

    public static IReadOnlyList<string> FileNames(FontFace face) => face switch
    {
        FontFace.Bold => BoldNames,
        FontFace.Counter => CounterNames,
        _ => RegularNames,
    };

    /// <summary>The folders searched, in order.</summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var dirs = new List<string>();
        var custom = Environment.GetEnvironmentVariable("VITARO_FONT_DIR");
        if (!string.IsNullOrWhiteSpace(custom)) dirs.Add(custom);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            dirs.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            dirs.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            dirs.Add(Path.Combine(home, "Library", "Fonts"));
            dirs.Add("/Library/Fonts");
            dirs.Add("/System/Library/Fonts/Supplemental");
            dirs.Add("/System/Library/Fonts");
        }
        else
        {
            dirs.Add("/usr/share/fonts/truetype/dejavu");
            dirs.Add("/usr/share/fonts/dejavu");
            dirs.Add("/usr/share/fonts/TTF");
            dirs.Add("/usr/share/fonts/truetype");
            dirs.Add("/usr/local/share/fonts");
            dirs.Add(Path.Combine(home, ".local", "share", "fonts"));
            dirs.Add(Path.Combine(home, ".fonts"));
        }
        return dirs;
    }

    public static string? TryFind(FontFace face)
    {
        var folders = SearchFolders();
        foreach (var name in FileNames(face))
        foreach (var dir in folders)
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The font file for <paramref name="face"/>; throws a message naming the font package when there is none.</summary>
    public static string Find(FontFace face) =>
        TryFind(face) ?? throw new FontNotFoundException(
            $"No font for the {face} face was found (looked for {string.Join(", ", FileNames(face))} in {string.Join(", ", SearchFolders())}). " +
            $"Install the font package \"{LinuxPackage}\" (Debian/Ubuntu: apt-get install {LinuxPackage}) or point VITARO_FONT_DIR at a folder with DejaVuSans.ttf.");
}
