using Vitaro.Engine.Core;


namespace Vitaro.App.Automation;

/// <summary>The app's <c>--script</c> and <c>--screenshot</c>: set up before the first frame, checked after the last.</summary>
public sealed class AppAutomation
{
    private ScriptRunner? runner;
    private string? screenshotError;

    /// <summary>Prepares what the flags ask for; throws <see cref="FormatException"/> or <see cref="IOException"/> for a bad script.</summary>
    public static AppAutomation? Start(AppOptions options, EngineLoop loop)
    {
        if (options.script is null && options.screenshot is null) return null;
        var a = new AppAutomation();
        if (options.script is not null)
        {
            a.runner = ScriptRunner.FromFile(options.script);
            a.runner.Install(loop);
        }
        if (options.screenshot is { } path)
        {
            // Quitting happens after the last frame was drawn and before it is shown.
            Application.quitting += () => a.screenshotError = ScreenshotWriter.TryWrite(path);
        }
        return a;
    }

    /// <summary>The exit code after the frames ran: non-zero when the script failed or the screenshot could not be saved.</summary>
    public int Finish(int driverExitCode)
    {
        runner?.ReportUnfinished();
        runner?.Uninstall();
        if (screenshotError is not null) Console.Error.WriteLine("vitaro: " + screenshotError);
        if (driverExitCode != 0) return driverExitCode;
        if (runner is { failed: true }) return 1;
        return screenshotError is null ? 0 : 1;
    }
}
