using System.Text.Json.Serialization;
using Vitaro.Account;
using Vitaro.Engine.Rendering;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Engine.UI;

namespace QuizFiles;

public delegate void ImageLoaded();

public delegate void DownloadComplete(bool complete);

/// <summary>
/// A section: in the overview without subsections, from a stored section file with them.
/// Public fields are the JSON keys; the runtime state is never read from or written to JSON.
/// </summary>
public sealed partial class SectionData
{
    public int section;
    public string name = "";
    public int colortheme;
    public string icon = "";
    public string icon_hash = "";
    public int section_group;
    public int sortingValue;
    public int language;
    public bool isCommingSoon;
    public bool hasCertificate;
    public string hash = "";
    public SubsectionData[] subsections = [];

    [JsonIgnore] public bool downloaded { get; set; }
    [JsonIgnore] public bool downloadActive { get; set; }
    [JsonIgnore] public bool needsUpdate { get; set; }
    [JsonIgnore] public bool init { get; set; }
    [JsonIgnore] public Texture? image { get; set; }
    [JsonIgnore] public int progress { get; set; }
    [JsonIgnore] public int progressOld { get; set; }
    [JsonIgnore] public DateTime expires { get; set; } = DateTime.MinValue;

    private bool iconLoading;

    public event ImageLoaded? imageUpdated;
    public event DownloadComplete? downloadComplete;

    internal bool IsIconLoading => iconLoading;

    /// <summary>Marks the section for update when the overview announces another file hash.</summary>
    public bool CompareHash(string hash2Compare)
    {
        needsUpdate = !string.IsNullOrEmpty(hash2Compare) && hash2Compare != hash;
        return needsUpdate;
    }

    /// <summary>Loads the icon from the store, or downloads it from "sectionIcons" when not stored.</summary>
    public void LoadIcon()
    {
        if (image != null || iconLoading || string.IsNullOrEmpty(icon)) return;
        iconLoading = true;
        if (StorageHandler.HasImageInStorage(icon, ""))
            StorageHandler.GetImageFromStorage(icon, SetImage);
        else
            StorageHandler.DownloadImage("sectionIcons", icon, SetImage);
    }

    public void SetImage(Texture? icon)
    {
        image = icon;
        imageUpdated?.Invoke();
        iconLoading = false;
    }

    public void InitializeSectionData()
    {
        if (init) return;
        LoadData();
        LoadIcon();
        downloaded = true;
        init = true;
    }

    /// <summary>Rebuilds the progress records from the profile's results and the user's stored results (the newer per subsection).</summary>
    public void LoadData()
    {
        subsections ??= [];
        foreach (var sub in subsections) sub.info = new SubSectionInfo(sub.subsection_id);
        foreach (var result in UserData.GetQuizResults(section))
            UpdateSubsectionInfo(result, out _);
        if (UserData.loggedIn)
            foreach (var result in ResultStore.Get(UserData.id, section))
                UpdateSubsectionInfo(result, out _);
        ComputeProgress();
    }

    /// <summary>Refreshes this record from a freshly parsed copy of the same section.</summary>
    public void LoadData(SectionData data)
    {
        name = data.name;
        hash = data.hash;
        section_group = data.section_group;
        sortingValue = data.sortingValue;
        language = data.language;
        isCommingSoon = data.isCommingSoon;
        hasCertificate = data.hasCertificate;
        if (icon != data.icon || icon_hash != data.icon_hash)
        {
            icon = data.icon;
            icon_hash = data.icon_hash;
            image = null;
        }
        subsections = data.subsections ?? [];
        LoadData();
        downloaded = true;
        needsUpdate = false;
    }

    public SubsectionData? GetSubsectionByID(int id) =>
        subsections?.FirstOrDefault(s => s != null && s.subsection_id == id);

    private void RaiseDownloadComplete(bool value) => downloadComplete?.Invoke(value);
}
