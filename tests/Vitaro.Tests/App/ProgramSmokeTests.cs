using System.Diagnostics;

namespace Vitaro.Tests.App;

/// <summary>Starts the real app in a child process, with its embedded server, for a number of frames.</summary>
[Trait("Category", "Window")]
public class ProgramSmokeTests
{
    static (int exit, string output) RunApp(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Vitaro.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(app);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not quit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void RunsFramesWithTheEmbeddedServerAndQuits()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-smoke-").FullName;
        try
        {
            var (exit, output) = RunApp("--headless", "--verbose", "--frames", "30", "--data-dir", dir);
            Assert.True(exit == 0, output);
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")), output);
            Assert.True(File.Exists(Path.Combine(dir, "server", "vitaro.db")), output);
            Assert.Contains("probe answered 200", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void BadFlagExitsWithUsage()
    {
        var (exit, output) = RunApp("--frames", "x");
        Assert.Equal(2, exit);
        Assert.Contains("usage:", output);
    }
}
