using Vitaro.Tests.Support;
using Vitaro.App;

namespace Vitaro.Tests.App;

/// <summary>One app per data directory, and a quiet console unless asked.</summary>
[Trait("Category", "Window")]
public class SecondInstanceTests
{
    static bool Locked(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, DataDirectoryLock.fileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return File.Exists(Path.Combine(dir, DataDirectoryLock.fileName));
        }
    }

    [XvfbFact]
    public void ASecondInstanceOnTheSameDataDirectoryIsRefusedWithAClearMessage()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-lock-").FullName;
        var script = Path.Combine(dir, "hold.txt");
        File.WriteAllText(script, "wait-for agree 20\nwait 6\nquit\n");
        try
        {
            var first = Task.Run(() => AppChildProcess.Run(display: true, "--data-dir", dir, "--script", script));
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!Locked(dir) && DateTime.UtcNow < until && !first.IsCompleted) Thread.Sleep(100);
            Assert.True(Locked(dir), "the first instance did not take the lock");

            var second = AppChildProcess.Run(display: true, "--data-dir", dir, "--frames", "5");
            Assert.Equal(1, second.exitCode);
            Assert.Contains("vitaro: Vitaro is already open with the data directory " + dir, second.output);

            var r = first.Result;
            Assert.True(r.exitCode == 0, r.output);
            // The lock goes with the process: the next start works.
            var third = AppChildProcess.Run(display: false, "--headless", "--data-dir", dir, "--frames", "3");
            Assert.True(third.exitCode == 0, third.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheConsoleShowsOnlyWarningsAndErrorsUnlessVerbose()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-quiet-").FullName;
        try
        {
            var quiet = AppChildProcess.Run(display: false, "--headless", "--data-dir", Path.Combine(dir, "a"), "--frames", "60");
            Assert.True(quiet.exitCode == 0, quiet.output);
            Assert.DoesNotContain("set locale:", quiet.output);
            Assert.DoesNotContain("LocaManager:", quiet.output);
            var verbose = AppChildProcess.Run(display: false, "--headless", "--verbose", "--data-dir", Path.Combine(dir, "b"), "--frames", "60");
            Assert.True(verbose.exitCode == 0, verbose.output);
            Assert.Contains("set locale:", verbose.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
