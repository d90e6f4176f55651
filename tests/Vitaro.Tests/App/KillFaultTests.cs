using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Server.Hosting;
using Vitaro.Storage;
using Vitaro.Tests.Support;
using Xunit.Abstractions;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.App;

/// <summary>
/// The real app (headless, with its embedded server) is killed with SIGKILL at random moments
/// while a script plays runs, which upload their results, and downloads sections. Afterwards
/// every run that reached the result screen is on the server and every stored file reads.
/// The drill plays the subsection rows of the first page in turn, again and again; before a
/// subsection comes round again, a clean start sends what waits and the server's copy is checked,
/// so a run is on the server before a newer one of its subsection could take its place.
/// The suite kills a few times; VITARO_KILL_RUNS=100 runs the full drill.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class KillFaultTests(ITestOutputHelper output)
{
    const int suiteKills = 5;

    [GeneratedRegex(@"QuizResult stored: (\d+)/(\d+) (\d{14})")]
    private static partial Regex StoredLine();

    sealed record Outcome(int runsStored, string phase);

    [Fact]
    public void Runs_reach_the_server_and_stored_files_read_after_kills_at_random_moments()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("VITARO_KILL_RUNS"), out var n) && n > 0 ? n : suiteKills;
        string root = Directory.CreateTempSubdirectory("vitaro-kill-").FullName;
        string data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        try
        {
            Drill(data, kills);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    void Drill(string data, int kills)
    {
        var setup = AppChildProcess.Run(false, "--headless", "--seed", "1", "--data-dir", data, "--script", Script(data, "setup", SetupSteps()));
        Assert.True(setup.exitCode == 0, "the account could not be set up:\n" + setup.output);
        // The guided tour would stand in the scripts' way; it may also not show (then this step fails, harmlessly).
        AppChildProcess.Run(false, "--headless", "--data-dir", data, "--script",
            Script(data, "tour", ["wait-for burger 30", "wait 2", "tap \"" + LocaText("BUTTON_SKIP") + "\"", "wait 1", "quit"]));
        var tiles = FirstPageSections(data);
        Assert.True(tiles.Count > 0, "no section tile on the first page");
        // Every subsection row of the first page's sections, played in turn. A row starts a run
        // whether or not it is due, so the drill never runs out of work.
        var targets = tiles.SelectMany(t => t.subsections.Select(sub => new Target(t.name, t.section, sub))).ToList();
        output.WriteLine($"first page: {string.Join(", ", tiles.Select(t => t.name))}; {targets.Count} subsections");

        var random = new Random(kills * 7919);
        // Newest stamp per subsection that reached the result screen (stored before it shows).
        var reached = new Dictionary<(int, int), string>();
        // Subsections that reached the result screen since the server's copy was last checked.
        // None is played again before that copy is checked, so no run is hidden by a newer one.
        var unverified = new HashSet<(int, int)>();
        var phases = new Dictionary<string, int>();
        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        // A start whose script stops early (a popup it does not expect) is not a kill: go on until
        // the kills are done, within twice as many starts.
        int done = 0, starts = 0, next = 0, runsSinceCheck = 0;
        for (int i = 0; done < kills && i < 2 * kills; i++, starts++)
        {
            var picks = Enumerable.Range(0, Math.Min(runsPerStart, targets.Count)).Select(r => targets[(next + r) % targets.Count]).ToList();
            if (picks.Any(t => unverified.Contains(t.Key)))
            {
                CheckRound(data, reached, tally, runsSinceCheck);
                unverified.Clear();
                runsSinceCheck = 0;
                // Downloads come back into play: the next round fetches its sections again.
                foreach (var t in tiles) File.Delete(Path.Combine(data, QuizFiles.SectionData.quizFolder, $"section_{t.section}.json"));
            }
            // Half the kills at a random moment (a run takes 12 to 20 s); the others at once or up to
            // 40 ms after a result is stored (its upload then starts) or a download starts. A start
            // meant for a download first loses its first section's file, so it fetches it again.
            double delay = 2.0 + random.NextDouble() * 20.0;
            string? trigger = (i % 4) switch { 1 => "QuizResult stored", 3 => "SectionData: downloading", _ => null };
            if (i % 4 == 3)
                File.Delete(Path.Combine(data, QuizFiles.SectionData.quizFolder, $"section_{picks[0].section}.json"));
            var script = Script(data, "run" + i, RunSteps(data, picks));
            var afterTrigger = TimeSpan.FromMilliseconds(Math.Max(0, random.Next(-40, 40)));
            var (lines, killed) = RunAndKill(data, script, i, TimeSpan.FromSeconds(delay), trigger, afterTrigger);
            tally.downloads += lines.Count(l => l.StartsWith("SectionData: downloading", StringComparison.Ordinal));
            foreach (var line in lines)
            {
                var m = StoredLine().Match(line);
                if (!m.Success) continue;
                var key = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                if (!reached.TryGetValue(key, out var stamp) || string.CompareOrdinal(m.Groups[3].Value, stamp) > 0)
                    reached[key] = m.Groups[3].Value;
                unverified.Add(key);
                tally.runs++;
                runsSinceCheck++;
                next++;
            }
            string phase = killed ? Phase(lines) : "not killed (script ended)";
            if (killed) done++;
            else output.WriteLine($"start {i} ended by itself: {string.Join(" / ", lines.Where(l => l.StartsWith("script:", StringComparison.Ordinal)).Take(2))}");
            phases[phase] = phases.GetValueOrDefault(phase) + 1;
        }
        double killSeconds = watch.Elapsed.TotalSeconds;
        CheckRound(data, reached, tally, runsSinceCheck);

        output.WriteLine($"kills: {done} in {starts} starts, {killSeconds:F0} s; killed while: {string.Join(", ", phases.OrderBy(p => p.Key).Select(p => p.Key + " " + p.Value))}");
        output.WriteLine($"downloads started: {tally.downloads}; runs on the result screen: {tally.runs} over {reached.Count} subsections; server copies checked: {tally.checks}, each holding every run since the one before ({tally.verified} runs in all); stored files read: {tally.files}");

        Assert.Equal(kills, done);
        // The drill must have exercised something: runs reached the result screen.
        Assert.NotEmpty(reached);
    }

    const int runsPerStart = 5;

    sealed record Target(string name, int section, int subsection)
    {
        public (int, int) Key => (section, subsection);
    }

    sealed class Tally
    {
        public int runs, downloads, checks, verified, files;
    }

    /// <summary>A clean start sends whatever is still waiting; then every stored file must read,
    /// nothing may wait any more and the server must hold every run's newest result.</summary>
    void CheckRound(string data, Dictionary<(int, int), string> reached, Tally tally, int runsSinceLast)
    {
        for (int attempt = 0; attempt < 3 && Pending(data) > 0; attempt++)
            AppChildProcess.Run(false, "--headless", "--data-dir", data, "--script", Script(data, "flush", ["wait-for burger 30", "wait 5", "quit"]));
        tally.files += CheckStoredFiles(data);
        var server = ServerResults(data);
        var missing = reached.Where(r => !server.TryGetValue(r.Key, out var held) || string.CompareOrdinal(held, r.Value) < 0).ToList();
        tally.checks++;
        tally.verified += runsSinceLast;
        output.WriteLine($"check {tally.checks}: {reached.Count} subsections played, {missing.Count} missing on the server, {Pending(data)} pending");
        Assert.Empty(missing);
        Assert.Equal(0, Pending(data));
    }

    /// <summary>What the app was doing when it was killed: the last of its log lines that tells.</summary>
    static string Phase(List<string> lines)
    {
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            string l = lines[i];
            if (l.StartsWith("SectionData: downloading", StringComparison.Ordinal)) return "downloading";
            if (l.StartsWith("QuizData: uploading", StringComparison.Ordinal)) return "uploading";
            if (l.StartsWith("QuizResult stored", StringComparison.Ordinal)) return "result stored, before its upload";
            if (l.StartsWith("QuizData: upload confirmed", StringComparison.Ordinal) || l.StartsWith("SectionData: section_", StringComparison.Ordinal)
                || l.StartsWith("OnlineTester: probe", StringComparison.Ordinal)) return "in the menus or a run";
        }
        return "starting";
    }

    static string Script(string data, string name, IEnumerable<string> steps)
    {
        string path = Path.Combine(data, "..", name + ".txt");
        File.WriteAllLines(path, steps);
        return Path.GetFullPath(path);
    }

    static IEnumerable<string> SetupSteps() =>
    [
        "wait-for agree 20", "wait 1", "tap agree", "wait 1", "tap accept", "wait 1.5", "tap select_create", "wait 1.5",
        "type firstname Kira", "key Tab", "type lastname Kill", "select country 4", "type postcode 10115", "type city Berlin",
        "tap nextPage", "wait 1", "tap nextPage", "wait 1",
        "type nickname kira_kill", "type email kira.kill@example.org", "type pw1 geheim-123", "type pw2 geheim-123", "wait 1.5",
        "tap nextPage", "wait 1", "type facility Klinik", "type facilityPostcode 10117", "select group 1", "tap nextPage", "wait 1",
        "tap submit", "wait-for confirm 20", "wait 1", "tap selector0", "wait 1", "tap confirm", "wait-for burger 20", "wait 1", "quit",
    ];

    static string LocaText(string id)
    {
        var doc = System.Xml.Linq.XDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "xml", "loca_de.xml"));
        return doc.Descendants(id).First().Value;
    }

    sealed record Tile(string name, int section, int[] subsections);

    /// <summary>The German sections whose tiles the main menu shows first (their names as on the tiles, ids, subsection ids).</summary>
    static List<Tile> FirstPageSections(string data)
    {
        var probe = AppChildProcess.Run(false, "--headless", "--data-dir", data, "--script",
            Script(data, "probe", ["wait-for burger 30", "wait 2", "expect-text \"no such text on any screen\""]));
        string line = probe.output.Split('\n').FirstOrDefault(l => l.StartsWith("script: on screen:", StringComparison.Ordinal)) ?? "";
        var shown = Regex.Matches(line, "\"([^\"]*)\"").Select(m => m.Groups[1].Value).ToHashSet();
        var names = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "quizdata"), "section_*.json")
            .Select(f => Json.FromJson<QuizFiles.SectionData>(File.ReadAllText(f)))
            .Where(s => s.language == 0 && shown.Contains(s.name))
            .OrderBy(s => s.section)
            .Select(s => new Tile(s.name, s.section, s.subsections.Select(sub => sub.subsection_id).ToArray()));
        return names.ToList();
    }

    /// <summary>A run of each picked subsection (its row, named by its id), downloading the sections not on the device yet.</summary>
    static IEnumerable<string> RunSteps(string data, List<Target> picks)
    {
        var stored = StoredSections(data);
        var steps = new List<string> { "wait-for burger 30", "wait 1" };
        foreach (var pick in picks)
        {
            string tap = "tap \"" + pick.name + "\"";
            steps.Add(tap);
            steps.Add("wait 1");
            if (stored.Add(pick.name))
                steps.AddRange(["tap yes", "wait 3", tap, "wait 1.5"]);
            steps.AddRange(["tap " + pick.subsection.ToString(CultureInfo.InvariantCulture), "wait 1.5"]);
            for (int q = 0; q < 3; q++)
                steps.AddRange(["tap answer0", "tap submit", "wait 1", "tap submit", "wait 1.2"]);
            steps.AddRange(["wait 1", "key Escape", "wait 3.5", "key Escape", "wait 1.5"]);
        }
        steps.Add("quit");
        return steps;
    }

    /// <summary>The names of the sections stored on the device.</summary>
    static HashSet<string> StoredSections(string data)
    {
        var set = new HashSet<string>();
        string catalogue = Path.Combine(data, "system", "contents.xml");
        if (!File.Exists(catalogue)) return set;
        var layout = Json.FromJson<StorageLayout>(File.ReadAllText(catalogue));
        foreach (var f in layout.folders.Where(f => f.name == "quizdata").SelectMany(f => f.files))
        {
            string path = Path.Combine(data, "quizdata", f.filename);
            if (File.Exists(path)) set.Add(Json.FromJson<QuizFiles.SectionData>(File.ReadAllText(path)).name);
        }
        return set;
    }

    /// <summary>Runs the app until it ends, it is <paramref name="delay"/> old, or <paramref name="afterTrigger"/>
    /// has passed since it logged a line starting with <paramref name="trigger"/>; then SIGKILL.</summary>
    static (List<string> lines, bool killed) RunAndKill(string data, string script, int seed, TimeSpan delay, string? trigger, TimeSpan afterTrigger)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The drill reads the app's informational lines ("QuizResult stored: ...").
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vitaro.dll"), "--headless", "--verbose", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", data, "--script", script })
            psi.ArgumentList.Add(a);
        var lines = new List<string>();
        var triggered = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (trigger != null && e.Data.StartsWith(trigger, StringComparison.Ordinal)) triggered.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + delay;
        bool killed = false;
        bool seen = false;
        while (!p.HasExited)
        {
            if (triggered.IsSet && !seen)
            {
                seen = true;
                if (DateTime.UtcNow + afterTrigger < deadline) deadline = DateTime.UtcNow + afterTrigger;
            }
            if (DateTime.UtcNow >= deadline)
            {
                try
                {
                    p.Kill(entireProcessTree: false); // SIGKILL: no handler, no flush, no shutdown
                    killed = true;
                }
                catch (InvalidOperationException)
                {
                    // It ended on its own meanwhile.
                }
                break;
            }
            if (seen) Thread.Sleep(5);
            else triggered.Wait(20);
        }
        p.WaitForExit();
        lock (lines) return (lines.ToList(), killed);
    }

    static int Pending(string data)
    {
        string dir = Path.Combine(data, ResultStore.folder);
        if (!Directory.Exists(dir)) return 0;
        return Directory.GetFiles(dir, "*.json")
            .Sum(f => Json.FromJson<StoredResults>(File.ReadAllText(f)).results.Count(r => r.pending));
    }

    /// <summary>Reads every stored file: settings, catalogue, each listed file against its hash and its format, results.</summary>
    static int CheckStoredFiles(string data)
    {
        int count = 0;
        using (var settings = new FileSettingsStore(data))
        {
            Assert.Null(settings.CorruptCopyPath);
            Assert.True(settings.HasKey(UserData.keyAccountData));
        }
        count++;
        var layout = Json.FromJson<StorageLayout>(File.ReadAllText(Path.Combine(data, "system", "contents.xml")));
        count++;
        foreach (var folder in layout.folders)
            foreach (var file in folder.files)
            {
                string path = Path.Combine(data, folder.name, file.filename);
                if (!File.Exists(path)) continue; // listed but gone: the store treats it as absent
                byte[] bytes = File.ReadAllBytes(path);
                Assert.True(file.hash.Length == 0 || file.hash == StorageHandler.GenerateHash(bytes), $"{folder.name}/{file.filename} does not match its hash");
                string text = Encoding.UTF8.GetString(bytes);
                if (folder.name == "quizdata") Json.FromJson<QuizFiles.SectionData>(text);
                else if (folder.name == "glossar") Assert.NotNull(JSONHelper.FromJson<GlossarEntry>(text));
                else if (folder.name == StorageHandler.imagePath) Assert.True(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47]), file.filename + " is no PNG");
                count++;
            }
        string results = Path.Combine(data, ResultStore.folder);
        foreach (var f in Directory.Exists(results) ? Directory.GetFiles(results, "*.json") : [])
        {
            Json.FromJson<StoredResults>(File.ReadAllText(f));
            count++;
        }
        return count;
    }

    /// <summary>The server's results of the drill's user, read from the embedded server's database with the stored token.</summary>
    static Dictionary<(int, int), string> ServerResults(string data)
    {
        string token;
        using (var settings = new FileSettingsStore(data))
            token = Json.FromJson<UserDataStorage>(settings.GetString(UserData.keyAccountData)).authToken;
        Assert.False(string.IsNullOrEmpty(token), "the drill's user is not signed in any more");
        var host = VitaroServerHost.StartAsync(new VitaroServerOptions { DataDirectory = Path.Combine(data, "server") }).GetAwaiter().GetResult();
        try
        {
            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(host.BaseAddress, DataExchange2.interfaceName + "/user/Tokendata/"));
            request.Headers.TryAddWithoutValidation(DataExchange2.tokenHeader, token);
            using var response = http.Send(request);
            Assert.Equal(200, (int)response.StatusCode);
            string body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            var record = Json.FromJson<UserDataStorage>(Encoding.UTF8.GetString(Convert.FromBase64String(body)));
            return (record.quizdata ?? []).ToDictionary(r => (r.section, r.subsection), r => r.updated);
        }
        finally
        {
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
