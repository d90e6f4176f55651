using Vitaro;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Analytics;
using Vitaro.Engine.Core;

namespace QuizFiles;

public sealed partial class SectionData
{
    public const string quizFolder = "quizdata";

    /// <summary>Name of the stored section file, "section_{id}.json".</summary>
    public string FileName => string.Format(System.Globalization.CultureInfo.InvariantCulture, "section_{0}.json", section);

    internal void AddDownloadHandler(DownloadComplete callback) => downloadComplete += callback;

    public void DownloadSection()
    {
        downloadActive = true;
        Log.Info("SectionData: downloading " + FileName);
        StorageHandler.DownloadQuizdata(FileName, DownloadDone);
    }

    /// <summary>
    /// Completion of the file download. A stored file that cannot be parsed is removed again and
    /// reported as a failed download, so no caller takes the section for available.
    /// </summary>
    public void DownloadDone(bool value)
    {
        SectionData? data = null;
        bool loaded = value && QuizData.AddQuizFile(FileName, out data) && data != null;
        if (loaded)
        {
            if (!ReferenceEquals(data, this)) LoadData(data!);
            if (image == null) LoadIcon();
            downloaded = true;
            AnalyticsHandler.LogEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "DownloadSection_{0}_{1}", section, name));
        }
        downloadActive = false;
        Log.Info("SectionData: " + FileName + (loaded ? " stored" : " not stored"));
        RaiseDownloadComplete(loaded);
    }

    public void DeleteSection()
    {
        StorageHandler.RemoveFile(FileName, quizFolder);
        downloaded = false;
        Log.Info("SectionData: deleted " + FileName);
    }
}
