using Vitaro.Engine.Core;

namespace Vitaro.Engine.Data;

/// <summary>
/// The app-wide stored settings. The program entry (or a test) chooses the store with
/// <see cref="Use"/>; until then an in-memory store serves, so nothing is written by accident.
/// </summary>
public static class Prefs
{
    private static ISettingsStore store => EngineContext.Services.settings;

    public static ISettingsStore Store => store;

    public static void Use(ISettingsStore settingsStore) =>
        EngineContext.Services.settings = settingsStore ?? throw new ArgumentNullException(nameof(settingsStore));

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
}
