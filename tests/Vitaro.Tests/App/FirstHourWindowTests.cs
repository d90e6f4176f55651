using Vitaro.Tests.Support;

namespace Vitaro.Tests.App;

/// <summary>
/// A new user's first hour in the real window (under Xvfb): each script in <c>App/scripts/</c>
/// drives the app from a fresh data directory with the embedded server and fails on the first
/// step that does not behave.
/// </summary>
public class FirstHourWindowTests
{
    internal static AppProcess.Result RunScript(string name, string dataDir, params string[] more)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "App", "scripts", name);
        var args = new List<string> { "--seed", "3", "--data-dir", dataDir, "--script", script };
        args.AddRange(more);
        return AppProcess.Run(display: true, args.ToArray());
    }

    [XvfbTheory]
    [InlineData("keys-and-popups.txt")]
    public void ScriptPassesInTheWindow(string name)
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-firsthour-").FullName;
        try
        {
            var r = RunScript(name, dir);
            Assert.True(r.exitCode == 0, r.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
