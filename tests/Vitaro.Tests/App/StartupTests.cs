using Vitaro.Tests.Support;
using Vitaro.App;

namespace Vitaro.Tests.App;

/// <summary>The app's start: the embedded server comes up beside the window, the first screen is drawn.</summary>
[Trait("Category", "Window")]
public class StartupTests
{
    [XvfbFact]
    public void WindowStartReportsItsStepsAndKeepsAJitProfileForTheNextStart()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-startup-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var r = AppChildProcess.Run(display: true, "--timing", "--frames", "60", "--data-dir", data);
            Assert.True(r.exitCode == 0, r.output);
            int window = r.output.IndexOf("ms  window open", StringComparison.Ordinal);
            int server = r.output.IndexOf("ms  embedded server started", StringComparison.Ordinal);
            int scene = r.output.IndexOf("ms  first scene built", StringComparison.Ordinal);
            int drawn = r.output.IndexOf("the first one with the UI drawn (scene \"main\"", StringComparison.Ordinal);
            Assert.True(window >= 0 && server >= 0 && scene >= 0 && drawn >= 0, r.output);
            // The scene needs both the window and the server; something is drawn after it.
            Assert.True(scene > window && scene > server && drawn > scene, r.output);
            Assert.True(File.Exists(Path.Combine(data, JitProfile.fileName)), "no start-up profile written");

            var again = AppChildProcess.Run(display: true, "--frames", "30", "--data-dir", data);
            Assert.True(again.exitCode == 0, again.output);
            Assert.DoesNotContain("timing:", again.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnusableDataDirectoryStopsTheStartWithAMessage(bool window)
    {
        if (window && !AppChildProcess.XvfbAvailable) return;
        var dir = Directory.CreateTempSubdirectory("vitaro-baddata-").FullName;
        try
        {
            // A file where the data directory should be.
            var data = Path.Combine(dir, "data");
            File.WriteAllText(data, "");
            var r = window
                ? AppChildProcess.Run(display: true, "--frames", "30", "--data-dir", data)
                : AppChildProcess.Run(display: false, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(r.exitCode == 1, r.output);
            Assert.Contains("vitaro: cannot start:", r.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
