using Vitaro.Tests.Support;

namespace Vitaro.Tests.App;

/// <summary>
/// Window starts under a plain xvfb-run, whose X server resets when its last client leaves.
/// The display check before the window used to be that last client: closing it let the server
/// refuse the window's own connection, and raylib then crashed without GL (a segmentation fault
/// in a few starts in a hundred when several start at once).
/// </summary>
[Trait("Category", "Window")]
public class WindowStartRepeatTests
{
    [XvfbFact]
    public void FiftyWindowStartsInARowUnderResettingXServersAllSucceed()
    {
        var root = Directory.CreateTempSubdirectory("vitaro-starts-").FullName;
        try
        {
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            // Eight at a time: the load under which the race showed.
            Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                var r = AppChildProcess.RunUnderResettingXvfb("--gallery", "--frames", "2", "--data-dir", Path.Combine(root, "d" + i));
                if (r.exitCode != 0) failures.Add($"start {i}: exit {r.exitCode}\n{r.output}");
            });
            Assert.True(failures.IsEmpty, $"{failures.Count} of 50 starts failed:\n" + string.Join("\n", failures.Take(3)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
