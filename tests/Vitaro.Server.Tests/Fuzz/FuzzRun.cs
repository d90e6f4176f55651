using System.Security.Cryptography;
using System.Text;

namespace Vitaro.Server.Tests.Fuzz;

/// <summary>
/// How much to fuzz and where cases live. The normal test command makes a short run with a fixed
/// seed; VITARO_FUZZ_ITERATIONS (inputs per target) and VITARO_FUZZ_SEED make a long one.
/// Every input in corpus/TARGET/ and found/TARGET/ is replayed first; a failing input of a run is
/// written to found/TARGET/ (a regression case from then on) when VITARO_FUZZ_RECORD=1.
/// </summary>
internal static class FuzzRun
{
    public static int Iterations => int.TryParse(Environment.GetEnvironmentVariable("VITARO_FUZZ_ITERATIONS"), out int n) && n >= 0 ? n : 6;

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("VITARO_FUZZ_SEED"), out int s) ? s : 20261225;

    private static bool Record => Environment.GetEnvironmentVariable("VITARO_FUZZ_RECORD") == "1";

    /// <summary>The fuzz folder in the source tree (cases are kept with the tests, not in the build output).</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vitaro.slnx")))
                    return Path.Combine(dir.FullName, "tests", "Vitaro.Server.Tests", "Fuzz");
            throw new DirectoryNotFoundException("the repository root (Vitaro.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The kept inputs of a target: its corpus, then its found cases.</summary>
    public static IEnumerable<string> Kept(string target)
        => new[] { "corpus", "found" }.Select(kind => Path.Combine(Folder, kind, target)).Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d).Order(StringComparer.Ordinal)).Select(File.ReadAllText);

    public static void Keep(string target, string input)
    {
        if (!Record) return;
        string dir = Path.Combine(Folder, "found", target);
        Directory.CreateDirectory(dir);
        string name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(input)))[..12] + ".txt";
        File.WriteAllText(Path.Combine(dir, name), input);
    }

    /// <summary>One line per target for the log (and VITARO_FUZZ_REPORT, when set).</summary>
    public static void Report(string line)
    {
        Console.WriteLine(line);
        string? file = Environment.GetEnvironmentVariable("VITARO_FUZZ_REPORT");
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + Environment.NewLine);
    }
}
