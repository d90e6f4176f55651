namespace Vitaro.Engine.Data;

/// <summary>A settings store that lives only in memory (tests, and before a real store is chosen).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues values = new();
    private readonly Lock gate = new();

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return values.Get(key, defaultValue); }
    public void SetInt(string key, int value) { lock (gate) values.Set(key, value); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return values.Get(key, defaultValue); }
    public void SetFloat(string key, float value) { lock (gate) values.Set(key, value); }
    public string GetString(string key, string defaultValue = "") { lock (gate) return values.Get(key, defaultValue); }
    public void SetString(string key, string value) { lock (gate) values.Set(key, value ?? ""); }
    public bool HasKey(string key) { lock (gate) return values.Has(key); }
    public void DeleteKey(string key) { lock (gate) values.Delete(key); }
    public void DeleteAll() { lock (gate) values.Clear(); }
    public void Save() { }
}
