using System.Diagnostics;

namespace Vitaro.Tests.Support;

/// <summary>Runs the built app in a child process, optionally inside a virtual X server.</summary>
public static class AppChildProcess
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    /// <summary>The test suite's X servers stay up when their last client leaves, so one window
    /// test's start never races a server reset.</summary>
    public const string XvfbServerArgs = XvfbScreen + " -noreset";

    private static readonly Lazy<bool> xvfb = new(() => FindOnPath("xvfb-run") is not null && FindOnPath("Xvfb") is not null);

    /// <summary>True when xvfb-run and Xvfb are installed.</summary>
    public static bool XvfbAvailable => xvfb.Value;

    public sealed record Result(int exitCode, string output);

    /// <summary>Runs the app with <paramref name="args"/>. <paramref name="display"/>: under xvfb-run;
    /// otherwise with DISPLAY and WAYLAND_DISPLAY removed.</summary>
    public static Result Run(bool display, params string[] args) => Run(display, null, args);

    /// <summary>As <see cref="Run(bool, string[])"/>, with extra environment variables for the app.</summary>
    public static Result Run(bool display, IReadOnlyDictionary<string, string>? environment, params string[] args)
        => Run(display, environment, XvfbServerArgs, args);

    /// <summary>Under a plain <c>xvfb-run</c> whose server resets when its last client leaves, as
    /// people run the app by hand.</summary>
    public static Result RunUnderResettingXvfb(params string[] args) => Run(true, null, XvfbScreen, args);

    private static Result Run(bool display, IReadOnlyDictionary<string, string>? environment, string serverArgs, string[] args)
    {
        // Other test runs on the machine may start a virtual X server at the same moment and
        // take the same display number; xvfb-run then fails at once. Start again elsewhere.
        for (int attempt = 1; ; attempt++)
        {
            var r = RunOnce(display, environment, serverArgs, args);
            if (!display || attempt == 3 || !r.output.Contains("Xvfb failed to start", StringComparison.Ordinal)) return r;
        }
    }

    private static Result RunOnce(bool display, IReadOnlyDictionary<string, string>? environment, string serverArgs, string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Vitaro.dll");
        ProcessStartInfo psi;
        if (display)
        {
            psi = new ProcessStartInfo("xvfb-run");
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(serverArgs);
            psi.ArgumentList.Add("dotnet");
        }
        else
        {
            psi = new ProcessStartInfo("dotnet");
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not quit: " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs a virtual X server; skipped where xvfb-run is not installed (CI installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!AppChildProcess.XvfbAvailable) Skip = "xvfb-run/Xvfb is not installed";
    }
}

/// <summary>A theory that needs a virtual X server; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!AppChildProcess.XvfbAvailable) Skip = "xvfb-run/Xvfb is not installed";
    }
}
