using System.Diagnostics;
using Vitaro.Engine.Data;

namespace Vitaro.Engine.Tests.Data;

/// <summary>
/// Kills a process that saves settings in a loop, at varying moments, and checks that the
/// store always opens with the content of one whole save.
/// </summary>
[Trait("Category", "Window")]
public class SettingsCrashTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 55;

    [Fact]
    public async Task A_process_killed_while_saving_leaves_a_readable_store()
    {
        if (OperatingSystem.IsWindows()) return; // Process.Kill is not SIGKILL there; the rename rules differ.
        var results = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))));

        Assert.True(results.Sum(r => r.Kills) >= 200);
        // The loop really wrote between kills, so kills landed in the middle of saves.
        Assert.All(results, r => Assert.True(r.LastCounter > KillsPerLane, $"counter only reached {r.LastCounter}"));
    }

    [Fact]
    public void Pending_values_are_flushed_when_the_process_ends()
    {
        using var temp = new TempDirectory();
        using (var child = Process.Start(ProbeStartInfo(temp.Path, "accepted", "0.1.0"))!)
        {
            child.WaitForExit();
            Assert.Equal(0, child.ExitCode);
        }
        using var store = new FileSettingsStore(temp.Path);
        Assert.Equal("0.1.0", store.GetString("accepted"));
    }

    private static (int Kills, int LastCounter) RunLane(int lane)
    {
        using var temp = new TempDirectory();
        var random = new Random(lane);
        int last = 0;
        for (int i = 0; i < KillsPerLane; i++)
        {
            using (var child = Process.Start(ProbeStartInfo(temp.Path))!)
            {
                try
                {
                    Assert.Equal("ready", child.StandardOutput.ReadLine());
                    Thread.Sleep(random.Next(0, 15));
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
            }
            last = CheckStore(temp.Path, last);
        }
        return (KillsPerLane, last);
    }

    /// <summary>The store must open cleanly with a counter, payload and float from the same save, never going back.</summary>
    private static int CheckStore(string dir, int previous)
    {
        using var store = new FileSettingsStore(dir);
        Assert.Null(store.CorruptCopyPath);
        int counter = store.GetInt("counter");
        Assert.True(counter >= previous + 1, $"counter {counter} after {previous}");
        string payload = store.GetString("payload");
        Assert.Equal(8000 * 9, payload.Length);
        Assert.StartsWith(counter.ToString("D8") + ";", payload);
        Assert.EndsWith(counter.ToString("D8") + ";", payload);
        Assert.Equal(counter / 2f, store.GetFloat("half"));
        return counter;
    }

    private static ProcessStartInfo ProbeStartInfo(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Vitaro.Engine.SettingsProbe.dll");
        Assert.True(File.Exists(probe), $"missing {probe}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return info;
    }
}
