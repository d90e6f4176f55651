using System.Globalization;
using System.Text;
using Vitaro.Storage;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

/// <summary>One subsection's result in the local store: the wire record's fields, and whether the server still lacks it.</summary>
public sealed class StoredResult
{
    public int section;
    public int subsection;
    public int num_right;
    public int fails;
    public string expire = "";
    public string updated = "";
    /// <summary>Finished on this device and not yet confirmed by the server.</summary>
    public bool pending;
}

/// <summary>The stored form of one user's results ("results/user_{id}.json").</summary>
public sealed class StoredResults
{
    public int user;
    public List<StoredResult> results = new();
}

/// <summary>
/// The results of each user on this device, one owner-only file per user, replaced atomically on
/// every change. It holds the newest result known per subsection, from a run here or from the
/// server, so a restart (online or not) and a re-download rebuild the records without loss;
/// results the server has not confirmed are marked pending until an upload succeeds.
/// Dates compare in the wire pattern (whole seconds), as the server keeps them.
/// </summary>
public static class ResultStore
{
    public const string folder = "results";

    static StoredResults? cache;
    static string cachePath = "";

    /// <summary>Where the files live: the store's directory (the app's data directory).</summary>
    static string Root => StorageHandler.storageDirectory.Length > 0 ? StorageHandler.storageDirectory : Platform.DataDirectory;

    public static string PathFor(int user) =>
        Path.Combine(Root, folder, string.Format(CultureInfo.InvariantCulture, "user_{0}.json", user));

    /// <summary>Forgets the file read last (a fresh start, or another data directory).</summary>
    internal static void ResetCache()
    {
        cache = null;
        cachePath = "";
    }

    /// <summary>The user's stored results of one section, oldest file order; unreadable dates are left out.</summary>
    public static List<QuizResultServer> Get(int user, int section)
    {
        var list = new List<QuizResultServer>();
        foreach (var r in Load(user).results)
            if (r.section == section && TryResult(r, out var result)) list.Add(result);
        return list;
    }

    /// <summary>The user's results the server has not confirmed, as wire records.</summary>
    public static List<SectionResults> Pending(int user) =>
        Load(user).results.Where(r => r.pending && TryResult(r, out _)).Select(ToWire).ToList();

    public static bool HasPending(int user) => Load(user).results.Any(r => r.pending);

    /// <summary>A run finished on this device: kept as pending, written before anything else happens.</summary>
    public static void Record(int user, QuizResultServer result)
    {
        var file = Load(user);
        var wire = result.GetSectionResult();
        var entry = Find(file, wire.section, wire.subsection);
        if (entry == null)
        {
            entry = new StoredResult { section = wire.section, subsection = wire.subsection };
            file.results.Add(entry);
        }
        entry.num_right = wire.num_right;
        entry.fails = wire.fails;
        entry.expire = wire.expire;
        entry.updated = wire.updated;
        entry.pending = true;
        Write(file);
    }

    /// <summary>
    /// The server's results: each one at least as new as the stored one replaces it and is no
    /// longer pending; a newer stored result stays pending.
    /// </summary>
    public static void Merge(int user, IEnumerable<QuizResultServer> serverResults)
    {
        var file = Load(user);
        bool changed = false;
        foreach (var result in serverResults)
        {
            if (result == null) continue;
            var wire = result.GetSectionResult();
            var entry = Find(file, wire.section, wire.subsection);
            if (entry != null && TryDate(entry.updated, out var local) && local > Seconds(result.updated)) continue;
            if (entry == null)
            {
                entry = new StoredResult { section = wire.section, subsection = wire.subsection };
                file.results.Add(entry);
            }
            if (entry.num_right == wire.num_right && entry.fails == wire.fails && entry.expire == wire.expire
                && entry.updated == wire.updated && !entry.pending)
                continue;
            entry.num_right = wire.num_right;
            entry.fails = wire.fails;
            entry.expire = wire.expire;
            entry.updated = wire.updated;
            entry.pending = false;
            changed = true;
        }
        if (changed) Write(file);
    }

    /// <summary>An upload that carried <paramref name="sent"/> succeeded: those results (and older ones of their subsections) are confirmed.</summary>
    public static void MarkSent(int user, IEnumerable<SectionResults> sent)
    {
        var file = Load(user);
        bool changed = false;
        foreach (var wire in sent)
        {
            var entry = Find(file, wire.section, wire.subsection);
            if (entry == null || !entry.pending) continue;
            if (!TryDate(wire.updated, out var sentAt) || !TryDate(entry.updated, out var local) || local > sentAt) continue;
            entry.pending = false;
            changed = true;
        }
        if (changed) Write(file);
    }

    static StoredResult? Find(StoredResults file, int section, int subsection) =>
        file.results.FirstOrDefault(r => r.section == section && r.subsection == subsection);

    static DateTime Seconds(DateTime d) => new(d.Ticks - d.Ticks % TimeSpan.TicksPerSecond, d.Kind);

    static bool TryDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, QuizResultServer.dateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    static bool TryResult(StoredResult r, out QuizResultServer result)
    {
        result = null!;
        if (!QuizResultServer.TryParse(ToWire(r), out var parsed)) return false;
        result = parsed!;
        return true;
    }

    static SectionResults ToWire(StoredResult r) => new()
    {
        section = r.section,
        subsection = r.subsection,
        num_right = r.num_right,
        fails = r.fails,
        expire = r.expire ?? "",
        updated = r.updated ?? "",
    };

    static StoredResults Load(int user)
    {
        string path = PathFor(user);
        if (cache != null && cachePath == path && File.Exists(path)) return cache;
        cache = Read(user);
        cachePath = path;
        return cache;
    }

    static StoredResults Read(int user)
    {
        string path = PathFor(user);
        try
        {
            if (!File.Exists(path)) return new StoredResults { user = user };
            var file = Json.FromJson<StoredResults>(File.ReadAllText(path, Encoding.UTF8));
            if (file.user != user) throw new ArgumentException("the file names user " + file.user);
            file.results ??= new();
            file.results.RemoveAll(r => r == null);
            return file;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            // Never overwrite what cannot be read: keep it aside for a person to look at.
            Log.Error($"ResultStore: {path} unreadable ({e.Message}); kept as {path}.corrupt");
            try { File.Move(path, path + ".corrupt", overwrite: true); }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException) { }
            return new StoredResults { user = user };
        }
    }

    static void Write(StoredResults file)
    {
        string path = PathFor(file.user);
        try
        {
            DesktopDataDirectory.Ensure(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(Json.ToJson(file)));
            cache = file;
            cachePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ResultStore: could not write {path}: {e.Message}");
        }
    }
}
