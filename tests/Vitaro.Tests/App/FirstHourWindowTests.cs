using Vitaro.Tests.Support;

namespace Vitaro.Tests.App;

/// <summary>
/// A new user's first hour in the real window (under Xvfb): each script in <c>App/scripts/</c>
/// drives the app from a fresh data directory with the embedded server and fails on the first
/// step that does not behave.
/// </summary>
[Trait("Category", "Window")]
public class FirstHourWindowTests
{
    internal static AppChildProcess.Result RunScript(string name, string dataDir, params string[] more)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "App", "scripts", name);
        var args = new List<string> { "--seed", "3", "--data-dir", dataDir, "--script", script };
        args.AddRange(more);
        return AppChildProcess.Run(display: true, args.ToArray());
    }

    [XvfbTheory]
    [InlineData("keys-only-quiz.txt")]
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

    /// <summary>Popups and keys on a first start; then, on a second start whose stored section no
    /// longer matches the server's, the update question answered "no".</summary>
    [XvfbFact]
    public void PopupsTakeTheKeysAndDecliningAnUpdatePlaysTheStoredSection()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-firsthour-").FullName;
        try
        {
            var first = RunScript("keys-and-popups.txt", dir);
            Assert.True(first.exitCode == 0, first.output);
            // Any change to the stored file makes its hash differ from the server's list.
            File.AppendAllText(Path.Combine(dir, "quizdata", "section_101.json"), "\n");
            var second = RunScript("update-declined.txt", dir);
            Assert.True(second.exitCode == 0, second.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
