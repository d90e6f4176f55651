using Vitaro.Storage;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>The downloaded glossary: descriptions of the terms linked from question texts.</summary>
public sealed class Glossar : Component
{
    public const string folder = "glossar";
    public const string fileName = "glossar.json";

    public static Glossar? instance { get; private set; }
    public static Dictionary<string, string> glossarData { get; } = new(StringComparer.Ordinal);

    private static bool loadedFlag;
    public bool loaded => loadedFlag;

    protected override void Awake()
    {
        // The first glossary stays; a second copy removes itself.
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    internal static void ResetState()
    {
        loadedFlag = false;
        glossarData.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Load() => LoadGlossarFile(true);

    internal static void LoadGlossarFile(bool tryUpdate)
    {
        if (loadedFlag) return;
        if (!StorageHandler.HasFileInStorage(fileName, folder, ""))
        {
            if (tryUpdate) UpdateGlossar();
            return;
        }
        try
        {
            var entries = JSONHelper.FromJson<GlossarEntry>(StorageHandler.ReadFile(folder, fileName) ?? "") ?? [];
            foreach (var entry in entries)
            {
                if (entry?.glossar_word == null) continue;
                glossarData[entry.glossar_word] = entry.glossar_desc ?? "";
            }
            loadedFlag = true;
        }
        catch (ArgumentException e)
        {
            // Out of the store, so it is downloaded again rather than read again.
            Log.Error("Glossar: glossary file cannot be parsed and was removed: " + e.Message);
            StorageHandler.RemoveFile(fileName, folder);
            if (tryUpdate) UpdateGlossar();
        }
    }

    /// <summary>Downloads the glossary again; terms are unknown until the new file is stored and read.</summary>
    public static void UpdateGlossar()
    {
        if (!OnlineTester.online) return;
        loadedFlag = false;
        glossarData.Clear();
        StorageHandler.DownloadFile(folder, fileName, Downloaded);
    }

    public static void Downloaded(bool value)
    {
        if (value) LoadGlossarFile(false);
    }

    public static string GetDesc(string key) =>
        key != null && glossarData.TryGetValue(key, out var desc) ? desc : "";
}
