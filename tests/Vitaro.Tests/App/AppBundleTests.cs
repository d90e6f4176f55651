using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Vitaro.App;
using Vitaro.Engine.Rendering;
using Vitaro.Tests.Support;

namespace Vitaro.Tests.App;

/// <summary>The macOS package: Vitaro.app laid out around the osx-arm64 single-file build, its
/// Info.plist as macOS reads it, its icon file, and how the app finds the bundle it runs from.
/// One collection with the Linux package test: two publishes of the app at once share its obj folder.</summary>
[Collection("publish")]
public sealed class AppBundleTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("vitaro-bundle-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The version the project builds, read from the build properties, not from the app.</summary>
    static string ProjectVersion() =>
        XDocument.Load(Path.Combine(PackageTests.RepoRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;

    private string FakeBuild(string dir)
    {
        Directory.CreateDirectory(dir);
        string build = Path.Combine(dir, "Vitaro");
        File.WriteAllText(build, "not really a Mach-O file");
        return build;
    }

    [Fact]
    public void The_info_plist_is_a_property_list_with_what_macOS_needs_to_open_the_app()
    {
        string bundle = AppBundle.WriteBeside(FakeBuild(Path.Combine(root, "publish")), new Version(ProjectVersion()));

        var info = PlistReader.ReadDict(File.ReadAllText(AppBundle.InfoPlistPath(bundle)));

        Assert.Equal(Path.Combine(root, "publish", "Vitaro.app"), bundle);
        Assert.Equal(AppBundle.identifier, info["CFBundleIdentifier"]);
        Assert.Matches(@"^[A-Za-z0-9.-]+$", (string)info["CFBundleIdentifier"]);
        Assert.Equal("Vitaro", info["CFBundleName"]);
        Assert.Equal("APPL", info["CFBundlePackageType"]);
        Assert.Equal(ProjectVersion(), info["CFBundleShortVersionString"]);
        Assert.Equal("14.0", info["LSMinimumSystemVersion"]);
        Assert.Equal(true, info["NSHighResolutionCapable"]);
        string executable = Path.Combine(bundle, "Contents", "MacOS", (string)info["CFBundleExecutable"]);
        Assert.Equal("not really a Mach-O file", File.ReadAllText(executable));
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));
        Assert.True(File.Exists(Path.Combine(bundle, "Contents", "Resources", (string)info["CFBundleIconFile"])));
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(bundle, "Contents", "PkgInfo")));
    }

    [Fact]
    public void The_icon_file_holds_a_png_of_each_declared_size_with_the_shape_inset_as_macOS_draws_it()
    {
        var icns = MacIcon.Icns();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string type, int size)>();
        for (int pos = 8; pos < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, pos, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            Assert.InRange(length, 9, icns.Length - pos);
            var png = icns.AsSpan(pos + 8, length - 8);
            Assert.True(PngInfo.TryReadSize(png, out int w, out int h), type);
            Assert.Equal(w, h);
            found.Add((type, w));
            if (type == "ic07")
            {
                var image = PngReader.Read(png.ToArray());
                Assert.Equal(0u, image.Pixel(5, 64) & 0xFF);        // the margin is clear
                Assert.Equal(0xFFFFFFFFu, image.Pixel(64, 64));     // the white cross in the middle
                Assert.Equal(0x0F7C7BFFu, image.Pixel(20, 20));     // the teal field inside the margin
            }
            pos += length;
        }
        // Each type stands for one pixel size; a wrong size is scaled or ignored by Finder.
        Assert.Equal([("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)], found);
    }

    [Fact]
    public void A_second_layout_replaces_our_bundle_but_never_a_folder_of_that_name_that_is_not_ours()
    {
        string publish = Path.Combine(root, "publish");
        string build = FakeBuild(publish);
        string bundle = AppBundle.WriteBeside(build, new Version(1, 2, 3));
        File.WriteAllText(Path.Combine(bundle, "Contents", "Resources", "stale"), "");
        File.WriteAllText(build, "newer build");

        AppBundle.WriteBeside(build, new Version(1, 2, 4));

        Assert.False(File.Exists(Path.Combine(bundle, "Contents", "Resources", "stale")));
        Assert.Equal("newer build", File.ReadAllText(AppBundle.ExecutablePath(bundle)));
        Assert.Equal("1.2.4", PlistReader.ReadDict(File.ReadAllText(AppBundle.InfoPlistPath(bundle)))["CFBundleShortVersionString"]);
        Assert.False(Directory.Exists(bundle + ".partial"));

        string other = Path.Combine(root, "other");
        string foreign = Path.Combine(other, "Vitaro.app");
        Directory.CreateDirectory(foreign);
        File.WriteAllText(Path.Combine(foreign, "keep"), "mine");
        Assert.Throws<IOException>(() => AppBundle.WriteBeside(FakeBuild(other), null));
        Assert.Equal(["keep"], Directory.GetFileSystemEntries(foreign).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("in the bundle", true)]
    [InlineData("a link to it", true)]
    [InlineData("no Info.plist", false)]
    [InlineData("Info.plist names another executable", false)]
    [InlineData("Info.plist without an identifier", false)]
    [InlineData("Info.plist is no property list", false)]
    [InlineData("not under MacOS", false)]
    [InlineData("the folder is no .app", false)]
    [InlineData("a plain build", false)]
    public void The_app_knows_the_bundle_it_runs_from(string situation, bool inBundle)
    {
        string build = FakeBuild(Path.Combine(root, "publish"));
        string bundle = AppBundle.WriteBeside(build, null);
        string executable = AppBundle.ExecutablePath(bundle);
        string info = AppBundle.InfoPlistPath(bundle);
        string program = executable;
        switch (situation)
        {
            case "a link to it":
                program = Path.Combine(root, "vitaro");
                File.CreateSymbolicLink(program, executable);
                break;
            case "no Info.plist": File.Delete(info); break;
            case "Info.plist names another executable": File.WriteAllText(info, File.ReadAllText(info).Replace("<string>Vitaro</string>", "<string>Other</string>")); break;
            case "Info.plist without an identifier": File.WriteAllText(info, File.ReadAllText(info).Replace(AppBundle.identifier, "")); break;
            case "Info.plist is no property list": File.WriteAllText(info, "{ \"CFBundleExecutable\": \"Vitaro\" }"); break;
            case "not under MacOS":
                program = Path.Combine(bundle, "Contents", "Vitaro");
                File.Copy(executable, program);
                break;
            case "the folder is no .app":
                string renamed = Path.Combine(root, "publish", "Vitaro.bundle");
                Directory.Move(bundle, renamed);
                program = AppBundle.ExecutablePath(renamed);
                break;
            case "a plain build": program = build; break;
        }

        var found = AppBundle.Containing(program);

        Assert.Equal(inBundle, found != null);
        if (found == null) return;
        Assert.Equal(bundle, found.root);
        Assert.Equal(executable, found.executable);
        Assert.Equal(AppBundle.identifier, found.identifier);
        // What a reminder or a click starts: the bundle's own executable, also when the app was started through a link.
        Assert.Equal([executable], AppCommand.Prefix(program));
    }

    [Trait("Category", "Window")]
    [Fact]
    public void The_osx_arm64_build_becomes_an_app_bundle_with_an_arm64_executable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string repo = PackageTests.RepoRoot();
        string publish = Path.Combine(root, "publish") + "/";
        var built = PackageTests.Run("dotnet", ["publish", Path.Combine(repo, "src", "Vitaro"), "-p:PublishProfile=osx-arm64", "-p:PublishDir=" + publish, "-nologo", "-v", "q"]);
        Assert.True(built.code == 0, built.output);

        var laid = PackageTests.Run("bash", [Path.Combine(repo, "packaging", "macos", "build-app.sh"), Path.Combine(publish, "Vitaro")]);

        Assert.True(laid.code == 0, laid.output);
        string bundle = Path.Combine(publish, "Vitaro.app");
        var info = PlistReader.ReadDict(File.ReadAllText(AppBundle.InfoPlistPath(bundle)));
        Assert.Equal(ProjectVersion(), info["CFBundleShortVersionString"]);
        string executable = Path.Combine(bundle, "Contents", "MacOS", (string)info["CFBundleExecutable"]);
        Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute));
        // A 64-bit Mach-O for arm64 (cputype 0x0100000c), the published file itself.
        var head = new byte[8];
        using (var f = File.OpenRead(executable)) f.ReadExactly(head);
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(head));
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)));
        Assert.Equal(new FileInfo(Path.Combine(publish, "Vitaro")).Length, new FileInfo(executable).Length);
        Assert.NotNull(AppBundle.Containing(executable));
    }
}
