using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Data;

/// <summary>
/// The desktop settings store: one JSON file in the data directory. Values are kept in memory;
/// <see cref="Save"/> (and disposing, and the end of the process) replaces the file atomically.
/// A file that cannot be read is moved aside as "*.corrupt" and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";

    private readonly SettingsValues values = new();
    private readonly Lock gate = new();
    private bool dirty;
    private bool disposed;
    // Set when an unreadable file could not be moved aside: saving would destroy its only copy.
    private readonly string? saveBlockedReason;

    public FileSettingsStore(string directory, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        DesktopDataDirectory.Ensure(directory);
        FilePath = Path.Combine(directory, fileName);
        saveBlockedReason = Load();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable settings file was moved when the store was opened; null if none was.</summary>
    public string? CorruptCopyPath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return values.Get(key, defaultValue); }
    public void SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return values.Get(key, defaultValue); }
    public void SetFloat(string key, float value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") { lock (gate) return values.Get(key, defaultValue); }
    // A null text is stored as empty, as the phone engine did, rather than failing the caller.
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) { lock (gate) return values.Has(key); }
    public void DeleteKey(string key) { lock (gate) dirty |= values.Delete(key); }
    public void DeleteAll() { lock (gate) dirty |= values.Clear(); }

    /// <summary>Writes the values if anything changed; throws <see cref="IOException"/> when the file cannot be written (changes stay pending).</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (saveBlockedReason != null) throw new IOException(saveBlockedReason);
            AtomicFile.WriteAllBytes(FilePath, SettingsFile.Serialize(values));
            dirty = false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        FlushQuietly();
    }

    private void Set(string key, object value)
    {
        lock (gate) dirty |= values.Set(key, value);
    }

    private void OnProcessExit(object? sender, EventArgs e) => FlushQuietly();

    private void FlushQuietly()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log($"settings: could not save {FilePath}: {e.Message}");
        }
    }

    /// <summary>Reads the file; returns why saving must be refused, or null.</summary>
    private string? Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return null;
            bytes = File.ReadAllBytes(FilePath);
            SettingsFile.Parse(bytes, values);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            values.Clear();
            return SetAside(e.Message);
        }
    }

    private string? SetAside(string problem)
    {
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? FilePath + ".corrupt" : $"{FilePath}.{n}.corrupt";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target, overwrite: false);
                CorruptCopyPath = target;
                Platform.Log($"settings: {FilePath} could not be read ({problem}); moved it to {target} and started empty");
                return null;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another copy appeared meanwhile; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Platform.Log($"settings: {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); settings will not be saved");
                return $"the unreadable settings file {FilePath} could not be moved aside; not overwriting it";
            }
        }
        return $"too many corrupt copies beside {FilePath}; not overwriting it";
    }
}
