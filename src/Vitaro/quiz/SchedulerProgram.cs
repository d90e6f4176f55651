using System.Diagnostics;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>Runs one of the system's scheduler or notification programs (systemctl, schtasks,
/// launchctl, …) with its arguments passed one by one, never through a shell.</summary>
public static class SchedulerProgram
{
    public readonly record struct Result(int exitCode, string output)
    {
        public bool ok => exitCode == 0;
    }

    /// <param name="environment">extra variables for the program (data it reads without a command line)</param>
    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        int timeoutMs = 10_000)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                p.Kill(true);
                Log.Info("Reminders: " + Path.GetFileName(program) + " did not answer in time");
                return new Result(-1, "");
            }
            if (p.ExitCode != 0)
                Log.Info("Reminders: " + Path.GetFileName(program) + " " + string.Join(' ', info.ArgumentList) + ": " + errors.Result.Trim());
            return new Result(p.ExitCode, output.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("Reminders: cannot run " + program + ": " + e.Message);
            return new Result(-1, "");
        }
    }
}
