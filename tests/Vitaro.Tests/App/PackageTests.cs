using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Vitaro.Tests.App;

/// <summary>The Linux package: the single-file build, installed for one user by the install
/// script, starts from where it was put and leaves nothing behind when removed.</summary>
[Trait("Category", "Window")]
[Collection("publish")]
public class PackageTests
{
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vitaro.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    internal static (int code, string output) Run(string program, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 600_000)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " " + string.Join(' ', info.ArgumentList));
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static long ImportedSections(string database)
    {
        using var db = new SqliteConnection("Data Source=" + database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT count(*) FROM content_sections";
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public void The_single_file_build_installs_starts_from_its_install_location_and_uninstalls()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = RepoRoot();
        var tmp = Directory.CreateTempSubdirectory("vitaro-package-").FullName;
        try
        {
            var publish = Path.Combine(tmp, "publish") + "/";
            var built = Run("dotnet", ["publish", Path.Combine(root, "src", "Vitaro"), "-p:PublishProfile=linux-x64", "-p:PublishDir=" + publish, "-nologo", "-v", "q"]);
            Assert.True(built.code == 0, built.output);
            var single = Path.Combine(publish, "Vitaro");
            Assert.True(File.Exists(single));

            // A home of its own with a space in it: the menu entry must quote the path.
            var home = Path.Combine(tmp, "home of lena");
            Directory.CreateDirectory(home);
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share") };
            var script = Path.Combine(root, "packaging", "linux", "install.sh");
            var installed = Run("bash", [script, single], env);
            Assert.True(installed.code == 0, installed.output);
            var program = Path.Combine(home, ".local", "lib", "vitaro", "Vitaro");
            var entry = Path.Combine(home, ".local", "share", "applications", "vitaro.desktop");
            var icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "64x64", "apps", "vitaro.png");
            Assert.True(File.Exists(program) && File.Exists(entry) && File.Exists(icon), installed.output);
            Assert.Contains($"Exec=\"{program}\"", File.ReadAllLines(entry));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(icon).Take(4));

            // The publish folder goes away: the installed copy stands on its own.
            Directory.Delete(publish, recursive: true);
            var started = Run(program, ["--headless", "--frames", "30", "--data-dir", Path.Combine(tmp, "data")], env, 120_000);
            Assert.True(started.code == 0, started.output);
            // The single file carries the demo content, and its embedded server imported every
            // section file of it (the announced sections come on top).
            var shipped = Directory.GetFiles(Path.Combine(root, "src", "Vitaro.Server", "demo-content", "quizdata"), "section_*.json").Length;
            long imported = ImportedSections(Path.Combine(tmp, "data", "server", "vitaro.db"));
            Assert.True(shipped > 0 && imported >= shipped, $"{imported} sections imported, {shipped} shipped");

            var removed = Run("bash", [script, "--uninstall"], env);
            Assert.True(removed.code == 0, removed.output);
            Assert.False(File.Exists(program) || File.Exists(entry) || File.Exists(icon));
            Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "vitaro")));
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }
}
