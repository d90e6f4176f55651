using System.Text;
using Vitaro.Server.Catalog;
using Vitaro.Server.Cli;
using Vitaro.Server.Content;
using Vitaro.Server.Hosting;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Fuzz;

/// <summary>
/// Every file the server reads: the content folder's section, glossary and announcement files (as the
/// import, the served-section reader and the checker read them) and the settings file. A file may be
/// refused, with the refusal the start-up handles (one clear line), but nothing else may escape and
/// nothing may hang.
/// </summary>
public class FileFuzzTests
{
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(15);

    public static TheoryData<string> ContentFiles => new() { "quizdata/section_101.json", "glossar/a.json", "announced.json" };

    private const string Settings = """
        {"Urls":"http://localhost:5080","BasePath":"vitaro","DataDirectory":"data","ConnectionString":"","Pbkdf2Iterations":600000,
         "LoginFailureLimit":5,"LoginLockout":"00:05:00","LoginDelayMax":"00:00:10","SignupsPerHour":600,"HashConcurrency":0,
         "HashQueueTime":"00:00:03","SmtpPort":587,"SmtpSecurity":"Auto","MailFrom":"Vitaro <no-reply@vitaro.invalid>",
         "MailPollInterval":"00:00:02","MailMaxAttempts":8,"ContentRefreshInterval":"00:00:30","JoinLockout":"00:15:00",
         "ResetLinkLifetime":"01:00:00","RecordCacheBytes":67108864,"SeedDemoTeams":true,"Logging":{"LogLevel":{"Default":"Information"}}}
        """;

    [Theory, MemberData(nameof(ContentFiles))]
    public async Task No_content_file_makes_the_import_or_the_checker_fail_or_hang(string file)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-fuzz-content-").FullName;
        try
        {
            string dir = ContentFixture.Write(root), path = Path.Combine(dir, file);
            string seed = await File.ReadAllTextAsync(path);
            string target = "content-" + Path.GetFileNameWithoutExtension(file);
            var failures = await RunAsync(target, seed, async input =>
            {
                await File.WriteAllBytesAsync(path, Encoding.UTF8.GetBytes(input));
                try
                {
                    var bundle = ContentImporter.Read(dir, []);
                    SectionShapes.Read(bundle);
                }
                catch (Exception e) when (e is InvalidDataException or IOException) { }
                ContentChecker.Run(dir, TextWriter.Null);
            });
            Assert.True(failures.Count == 0, string.Join('\n', failures.Take(20)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task No_settings_file_makes_the_start_fail_other_than_with_one_clear_line()
    {
        var failures = await RunAsync("settings", Settings, input =>
        {
            try
            {
                using var stream = new MemoryStream(Encoding.UTF8.GetBytes(input));
                StandaloneServer.LoadOptions(stream);
            }
            catch (SettingsException e) when (!e.Message.Contains('\n')) { }
            return Task.CompletedTask;
        });
        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(20)));
    }

    /// <summary>Runs the kept inputs and the mutations through <paramref name="read"/>; what escaped or hung.</summary>
    private static async Task<List<string>> RunAsync(string target, string seed, Func<string, Task> read)
    {
        var mutator = new Mutator(FuzzRun.Seed + target.Length * 7919);
        var inputs = FuzzRun.Kept(target).Prepend(seed).Concat(Enumerable.Range(0, FuzzRun.Iterations * 4).Select(_ => mutator.Next(seed))).ToList();
        var failures = new List<string>();
        int escaped = 0, hangs = 0;
        foreach (string input in inputs)
        {
            Task work = Task.Run(() => read(input));
            try
            {
                await work.WaitAsync(HangAfter);
                continue;
            }
            catch (TimeoutException)
            {
                hangs++;
                failures.Add($"{target}: hang for {Shorten(input)}");
            }
            catch (Exception e)
            {
                escaped++;
                string at = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Vitaro.Server."))?.Trim() ?? "";
                failures.Add($"{target}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} {at} for {Shorten(input)}");
            }
            FuzzRun.Keep(target, input);
        }
        FuzzRun.Report($"fuzz file {target}: {inputs.Count} inputs, escaped {escaped}, hangs {hangs}");
        return failures;
    }

    private static string Shorten(string s) => s.Length > 200 ? s[..200] + "…" : s;
}
