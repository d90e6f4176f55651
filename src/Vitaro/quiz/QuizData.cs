using QuizFiles;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Storage;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Quiz;

public delegate void UpdatedSectionList();

/// <summary>
/// The app-wide quiz engine: the catalogue of sections (stored files merged with the server's
/// overview), the quiz run and the results. All operations are static on the one instance.
/// </summary>
public sealed partial class QuizData : Component
{
    public const string quizFolder = "quizdata";
    /// <summary>A legacy results record; deleted at start, never written.</summary>
    public const string keyLegacyData = "data";

    public static QuizData? instance { get; private set; }

    /// <summary>The server client's overview request; set by the client when it starts.</summary>

    public static event UpdatedSectionList? sectionListUpdate;

    private static List<SectionData>? section;
    private static Theme[] themes = [Theme.Default];

    public static int numSections => section?.Count ?? 0;

    // Registers on construction; a later copy replaces the first.
    public QuizData() => instance = this;

    protected override void Awake() => SetThemes(Theme.LoadShipped());

    protected override void Start()
    {
        if (Prefs.HasKey(keyLegacyData)) Prefs.DeleteKey(keyLegacyData);
    }

    /// <summary>Empties the catalogue and the run state (a fresh start of the quiz engine).</summary>
    internal static void ResetState()
    {
        section = null;
        selectedSection = -1;
        selectedSectionData = null;
        activeQuestion = -1;
        actQuizResult = null;
        uploading = false;
        uploadAgain = false;
        ResultStore.ResetCache();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Colour themes from the scene data, indexed by <see cref="SectionData.colortheme"/>.</summary>
    public static void SetThemes(Theme[] value) => themes = value is { Length: > 0 } ? value : [Theme.Default];

    public static Theme GetTheme(int index) => index >= 0 && index < themes.Length ? themes[index] : themes[0];

    // ---- loading and merging ----

    /// <summary>Builds the catalogue from the stored section files, then asks the server for the overview.</summary>
    public static void LoadQuizFiles()
    {
        if (section is { Count: > 0 }) return;
        section = new List<SectionData>();
        if (StorageHandler.GetFolderContents(quizFolder, out var entries) && entries != null)
        {
            // Walk a copy: removing an entry must not make the walk skip the next one.
            string[] names = entries.Select(e => e.filename).ToArray();
            var files = ReadStoredFiles(names);
            for (int i = 0; i < names.Length; i++)
                AddStoredFile(names[i], files[i]);
        }
        RequestOverview();
    }

    /// <summary>A stored section file read and parsed: missing (null data, no error), rejected (error) or parsed.</summary>
    private readonly record struct StoredFile(SectionData? data, string hash, ArgumentException? error);

    // Reading, hashing and parsing touch nothing shared, so the files are read side by side;
    // everything that changes the catalogue or the store happens afterwards, in order.
    private static StoredFile[] ReadStoredFiles(string[] names)
    {
        var present = names.Select(n => StorageHandler.HasFileInStorage(n, quizFolder, "")).ToArray();
        var files = new StoredFile[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            if (present[i]) files[i] = ReadStoredFile(names[i]);
        });
        return files;
    }

    private static StoredFile ReadStoredFile(string filename)
    {
        byte[]? bytes;
        try
        {
            bytes = StorageHandler.ReadBytes(quizFolder, filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoredFile(null, "", new ArgumentException("unreadable: " + e.Message, e));
        }
        if (bytes == null) return default;
        string hash = StorageHandler.GenerateHash(bytes);
        try
        {
            return new StoredFile(Json.FromJson<SectionData>(StorageHandler.DecodeText(bytes)), hash, null);
        }
        catch (ArgumentException e)
        {
            return new StoredFile(null, hash, e);
        }
    }

    private static void AddStoredFile(string filename, StoredFile file)
    {
        if (file.error != null)
        {
            StorageHandler.RemoveFile(filename, quizFolder);
            Log.Error($"QuizData: section file {filename} cannot be parsed and was removed: {file.error.Message}");
            return;
        }
        var data = file.data;
        if (data == null)
        {
            StorageHandler.RemoveFile(filename, quizFolder);
            return;
        }
        if (GetSectionDataByID(data.section) != null) return;
        section!.Add(data);
        data.InitializeSectionData();
        data.hash = file.hash;
    }

    /// <summary>Parses a stored section file into the catalogue (refreshing a record with the same id).</summary>
    public static bool AddQuizFile(string filename, out SectionData? data)
    {
        data = null;
        if (!StorageHandler.HasFileInStorage(filename, quizFolder, "")) return false;
        var file = ReadStoredFile(filename);
        if (file.error != null)
        {
            StorageHandler.RemoveFile(filename, quizFolder);
            Log.Error($"QuizData: section file {filename} cannot be parsed and was removed: {file.error.Message}");
            return false;
        }
        if (file.data == null) return false;
        data = file.data;
        data.hash = file.hash;
        section ??= new List<SectionData>();
        var existing = GetSectionDataByID(data.section);
        if (existing != null)
        {
            existing.LoadData(data);
            return true;
        }
        data.InitializeSectionData();
        section.Add(data);
        return true;
    }

    public static void UpdateServerList(bool dryRun, bool clearExistingList)
    {
        if (clearExistingList)
        {
            ClearSections();
            dryRun = false;
        }
        if (dryRun) sectionListUpdate?.Invoke();
        else RequestOverview();
    }

    private static void RequestOverview()
    {
        if (AppServices.sectionListSource is not { } sectionListSource)
        {
            Log.Warning("QuizData: no server client for the section overview");
            return;
        }
        sectionListSource.GetSectionList(UpdateSections);
    }

    /// <summary>Completion of the overview request: merges each entry, raises the list event on change.</summary>
    public static void UpdateSections(ServerError error, SectionData[]? sections)
    {
        if (error != ServerError.noError || sections == null || sections.Length == 0) return;
        section ??= new List<SectionData>();
        bool changed = false;
        foreach (var entry in sections)
        {
            if (entry == null) continue;
            if (HasSection(entry, out bool change))
            {
                changed |= change;
            }
            else
            {
                entry.subsections = [];
                section.Add(entry);
                changed = true;
            }
        }
        if (changed) sectionListUpdate?.Invoke();
    }

    /// <summary>Merges one overview entry into the existing record with its id.</summary>
    public static bool HasSection(SectionData serverData, out bool change)
    {
        change = false;
        var record = GetSectionDataByID(serverData.section);
        if (record == null) return false;
        if (record.icon_hash != serverData.icon_hash)
        {
            if (!string.IsNullOrEmpty(record.icon)) StorageHandler.RemoveFile(record.icon, StorageHandler.imagePath);
            record.icon = serverData.icon;
            record.icon_hash = serverData.icon_hash;
            record.LoadIcon();
        }
        // An icon that could not be read was dropped from the store: fetch it again.
        else if (record.image == null) record.LoadIcon();
        change = record.CompareHash(serverData.hash);
        if (record.sortingValue != serverData.sortingValue)
        {
            record.sortingValue = serverData.sortingValue;
            change = true;
        }
        return true;
    }

    public static void ClearSections() => section?.RemoveAll(s => !s.downloaded);

    // ---- lookups ----

    public static int GetSectionCount() => section?.Count ?? 0;

    public static SectionData? GetSectionData(int index) =>
        section != null && index >= 0 && index < section.Count ? section[index] : null;

    public static SectionData? GetSectionDataByID(int sectionId) => section?.FirstOrDefault(s => s.section == sectionId);

    internal static IReadOnlyList<SectionData> Sections => (IReadOnlyList<SectionData>?)section ?? [];

    /// <summary>Dutch content for country 8, German for every other country.</summary>
    public static bool CheckLanguage(int language) =>
        UserData.country == 8 ? language == 1 : language == 0;

    public static void SortSections(bool ignoreDownloadState) =>
        section?.Sort((a, b) => CompareSections(a, b, ignoreDownloadState));

    internal static int CompareSections(SectionData a, SectionData b, bool ignoreDownloadState)
    {
        if (!ignoreDownloadState)
        {
            int c = string.IsNullOrEmpty(a.hash).CompareTo(string.IsNullOrEmpty(b.hash));
            if (c != 0) return c;
            c = a.isCommingSoon.CompareTo(b.isCommingSoon);
            if (c != 0) return c;
            c = b.downloaded.CompareTo(a.downloaded);
            if (c != 0) return c;
        }
        int s = a.sortingValue.CompareTo(b.sortingValue);
        return s != 0 ? s : a.section.CompareTo(b.section);
    }

    // ---- downloading and deleting ----

    public static bool DownloadSection(int sectionId, DownloadComplete callback)
    {
        var record = GetSectionDataByID(sectionId);
        if (record == null) return false;
        record.AddDownloadHandler(callback);
        record.DownloadSection();
        return true;
    }

    public static bool DeleteSection(int sectionId)
    {
        var record = GetSectionDataByID(sectionId);
        if (record == null) return false;
        record.DeleteSection();
        if (!CheckLanguage(record.language)) section!.Remove(record);
        return true;
    }

    public static void Save() => UserData.Save();

    // ---- reminders ----

    /// <summary>Expiry of every subsection of the record at catalogue position <paramref name="_section"/>.</summary>
    public static DateTime[] GetSectionExpires(int _section)
    {
        var data = GetSectionData(_section);
        if (data?.subsections == null) return [];
        return data.subsections.Select(s => s.info?.expires ?? DateTime.MinValue).ToArray();
    }

    /// <summary>The reminder text for the record at catalogue position <paramref name="_section"/>.</summary>
    public static string GetSectionNotificationText(int _section) =>
        FormatText(LocaManager.GetString("NOTIFICATION_TEXT_ANDROID"), GetSectionData(_section)?.name ?? "");

    private static string FormatText(string format, string value)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
