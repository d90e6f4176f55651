using System.Reflection;

namespace Vitaro.App;

/// <summary>
/// The macOS app bundle <c>Vitaro.app/Contents/{Info.plist, MacOS/Vitaro, Resources/Vitaro.icns}</c>
/// around the osx-arm64 single-file build. macOS knows an app by its bundle: Finder and the Dock
/// show it, and a user notification posted from inside it belongs to it, so a click opens Vitaro.
/// </summary>
public static class AppBundle
{
    public const string identifier = "app.vitaro.desktop";
    public const string name = "Vitaro";
    public const string executableName = "Vitaro";
    public const string iconFile = "Vitaro.icns";
    public const string bundleName = name + ".app";
    /// <summary>The oldest macOS .NET 10 runs on.</summary>
    public const string minimumSystem = "14.0";

    /// <summary>A bundle this process (or a given program) runs from: its folder and its executable.</summary>
    public sealed record Found(string root, string executable, string identifier);

    public static string InfoPlistPath(string root) => Path.Combine(root, "Contents", "Info.plist");

    public static string ExecutablePath(string root) => Path.Combine(root, "Contents", "MacOS", executableName);

    /// <summary>"0.1.0": major.minor.patch of the app's version, the form macOS expects.</summary>
    public static string ShortVersion(Version? version)
    {
        version ??= new Version(0, 0, 0);
        return $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }

    public static string InfoPlist(string shortVersion) => PropertyList.Write(w =>
    {
        PropertyList.String(w, "CFBundleIdentifier", identifier);
        PropertyList.String(w, "CFBundleName", name);
        PropertyList.String(w, "CFBundleDisplayName", name);
        PropertyList.String(w, "CFBundleExecutable", executableName);
        PropertyList.String(w, "CFBundleIconFile", iconFile);
        PropertyList.String(w, "CFBundlePackageType", "APPL");
        PropertyList.String(w, "CFBundleInfoDictionaryVersion", "6.0");
        PropertyList.String(w, "CFBundleShortVersionString", shortVersion);
        PropertyList.String(w, "CFBundleVersion", shortVersion);
        PropertyList.String(w, "CFBundleDevelopmentRegion", "de");
        PropertyList.String(w, "LSMinimumSystemVersion", minimumSystem);
        PropertyList.String(w, "LSApplicationCategoryType", "public.app-category.education");
        PropertyList.Boolean(w, "NSHighResolutionCapable", true);
    });

    /// <summary>Lays out <c>Vitaro.app</c> beside the single-file build <paramref name="build"/>
    /// and returns its path. A bundle of ours already there is replaced; anything else of that name
    /// is left alone (IOException).</summary>
    public static string WriteBeside(string build, Version? version)
    {
        build = Path.GetFullPath(build);
        if (!File.Exists(build)) throw new FileNotFoundException("no build at " + build, build);
        string root = Path.Combine(Path.GetDirectoryName(build)!, bundleName);
        if (Path.Exists(root) && !IsOurs(root))
            throw new IOException(root + " exists and is not a Vitaro bundle; move it away first");
        // Built under another name and renamed at the end, so a failed run leaves no half bundle.
        string partial = root + ".partial";
        if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
        Directory.CreateDirectory(Path.Combine(partial, "Contents", "MacOS"));
        Directory.CreateDirectory(Path.Combine(partial, "Contents", "Resources"));
        string executable = ExecutablePath(partial);
        File.Copy(build, executable);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.WriteAllBytes(Path.Combine(partial, "Contents", "Resources", iconFile), MacIcon.Icns());
        File.WriteAllText(InfoPlistPath(partial), InfoPlist(ShortVersion(version)));
        File.WriteAllText(Path.Combine(partial, "Contents", "PkgInfo"), "APPL????");
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.Move(partial, root);
        return root;
    }

    /// <summary>The <c>--write-app-bundle BUILD</c> command: 0 with the bundle's path printed, 1 with the reason.</summary>
    public static int WriteCommand(string build)
    {
        try
        {
            string root = WriteBeside(build, Assembly.GetExecutingAssembly().GetName().Version);
            Console.WriteLine(root);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("vitaro: cannot write the app bundle: " + e.Message);
            return 1;
        }
    }

    /// <summary>The bundle <paramref name="program"/> runs from (a link is followed to the real
    /// file): it lies in <c>NAME.app/Contents/MacOS/</c> and the bundle's Info.plist names it as its
    /// executable. Null for a program outside a bundle.</summary>
    public static Found? Containing(string? program)
    {
        if (string.IsNullOrEmpty(program)) return null;
        string path;
        try
        {
            path = Path.GetFullPath(new FileInfo(program).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? program);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        var macos = Path.GetDirectoryName(path);
        var contents = Path.GetDirectoryName(macos);
        var root = Path.GetDirectoryName(contents);
        if (macos == null || contents == null || root == null
            || Path.GetFileName(macos) != "MacOS" || Path.GetFileName(contents) != "Contents"
            || !root.EndsWith(".app", StringComparison.OrdinalIgnoreCase) || !File.Exists(path))
            return null;
        var info = PropertyList.ReadStrings(InfoPlistPath(root));
        if (info == null || !info.TryGetValue("CFBundleExecutable", out var exe) || exe != Path.GetFileName(path)
            || !info.TryGetValue("CFBundleIdentifier", out var id) || id.Length == 0)
            return null;
        return new Found(root, path, id);
    }

    private static bool IsOurs(string root) =>
        Directory.Exists(root) && PropertyList.ReadStrings(InfoPlistPath(root)) is { } info
        && info.GetValueOrDefault("CFBundleIdentifier") == identifier;
}
