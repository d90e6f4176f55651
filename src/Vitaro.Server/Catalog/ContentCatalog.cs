using System.Text;
using Vitaro.Server.Hosting;

namespace Vitaro.Server.Catalog;

/// <summary>
/// The content as served: an immutable snapshot (overview answer pre-encoded, files by folder and
/// name) swapped whole when a newer import shows up in the database.
/// </summary>
internal sealed class ContentCatalog(ContentRepository repository, ILogger<ContentCatalog> log)
{
    internal sealed class Snapshot
    {
        public long Version { get; init; }
        public byte[] OverviewAnswer { get; init; } = [];
        public Dictionary<(string Folder, string Name), ContentFile> Files { get; init; } = [];
        public int SectionCount { get; init; }
        public Dictionary<int, SectionShape> Shapes { get; init; } = [];
    }

    private volatile Snapshot _current = Build(-1, new ContentBundle([], []));

    public Snapshot Current => _current;

    /// <summary>Imports the content folder at start (see <see cref="ContentRepository.ReplaceAllAsync"/>) and serves the result.</summary>
    public async Task ImportAtStartAsync(string dir, CancellationToken ct = default)
    {
        var warnings = new List<string>();
        ContentBundle bundle = ContentImporter.Read(dir, warnings);
        foreach (string w in warnings) log.LogWarning("content import: {Warning}", w);
        bool written = await repository.ReplaceAllAsync(bundle, ContentRepository.Source.Startup, ct);
        await RefreshAsync(force: true, ct);
        if (written) log.LogInformation("content imported: {Sections} sections, {Files} files", bundle.Sections.Count, bundle.Files.Count);
        else log.LogInformation("content folder unchanged or superseded by an explicit import; serving the stored content");
    }

    public async Task RefreshAsync(bool force, CancellationToken ct = default)
    {
        if (!force && await repository.VersionAsync(ct) == _current.Version) return;
        var (version, bundle) = await repository.LoadAsync(ct);
        _current = Build(version, bundle);
    }

    private static Snapshot Build(long version, ContentBundle bundle)
    {
        // The overview is one list answer: {"data":[header, ...]} as Base64 of its UTF-8 bytes.
        string json = "{\"data\":[" + string.Join(',', bundle.Sections.Select(s => s.HeaderJson)) + "]}";
        return new Snapshot
        {
            Version = version,
            OverviewAnswer = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json))),
            Files = bundle.Files.ToDictionary(f => (f.Folder, f.Name)),
            SectionCount = bundle.Sections.Count,
            Shapes = SectionShapes.Read(bundle),
        };
    }
}

/// <summary>Picks up content that another process imported into the shared database.</summary>
internal sealed class ContentRefreshService(ContentCatalog catalog, VitaroServerOptions options, ILogger<ContentRefreshService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.ContentRefreshInterval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try { await catalog.RefreshAsync(force: false, stoppingToken); }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { break; }
            catch (Exception e) { log.LogWarning(e, "content refresh failed"); }
        }
    }
}
