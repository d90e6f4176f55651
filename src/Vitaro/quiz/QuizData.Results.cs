using QuizFiles;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Quiz;

public sealed partial class QuizData
{
    /// <summary>A legacy results key; cleared with the results, never written.</summary>
    public const string keySaveData = "data2";

    /// <summary>The server client's result upload; set by the client when it starts.</summary>

    public static bool GetSectionStatus(int _id, ref int _progress, ref int _days)
    {
        var record = GetSectionDataByID(_id);
        if (record == null) return false;
        record.GetPlayData(out _days, out _progress);
        return true;
    }

    public static SectionData? GetSectionProgressByID(out int sectionProgress, out int sectionProgressOld)
    {
        var record = GetSectionDataByID(selectedSection);
        sectionProgress = record?.progress ?? 0;
        sectionProgressOld = record?.progressOld ?? 0;
        return record;
    }

    /// <summary>Mean progress over all records; NaN for an empty catalogue.</summary>
    public static float GetOverallProgress()
    {
        var list = Sections;
        float sum = 0;
        foreach (var s in list) sum += s.progress;
        return sum / list.Count;
    }

    /// <summary>Uploads progress and results of every downloaded section; sends nothing when no result qualifies.</summary>
    public void SendResults() => SendAllResults();

    // One upload at a time: the client hands an answer to the latest receiver, so only with a
    // single upload outstanding does an answer say which results reached the server.
    static bool uploading;
    static bool uploadAgain;
    static DateTime uploadStartedUtc;

    /// <summary>An upload whose answer never came (its client went away) stops blocking after this long.</summary>
    static TimeSpan UploadGiveUp => TimeSpan.FromSeconds(DataExchange2.timeOut + 5);

    internal static void SendAllResults()
    {
        var progress = new List<Progress>();
        var results = new List<SectionResults>();
        int stars = 0;
        foreach (var record in Sections)
        {
            if (!record.downloaded) continue;
            int recordProgress = record.progress;
            progress.Add(new Progress(record.section, recordProgress));
            foreach (var sub in record.subsections ?? [])
            {
                var info = sub.info;
                if (info == null) continue;
                if ((info.failCounter != 0 || info.numRight > 2) && info.updated != DateTime.MinValue)
                    results.Add(new QuizResultServer(record.section, sub.subsection_id, info.failCounter,
                        info.numRight, info.expires, info.updated).GetSectionResult());
            }
            if (recordProgress >= Stars.pointsGold) stars++;
        }
        int user = UserData.id;
        // Results of sections that are not on the device (deleted, or a file that no longer
        // reads) still reach the server.
        if (UserData.loggedIn)
            foreach (var pending in ResultStore.Pending(user))
                if (!results.Any(r => r.section == pending.section && r.subsection == pending.subsection))
                    results.Add(pending);
        if (results.Count == 0) return;
        if (AppServices.resultSender is not { } resultSender)
        {
            Log.Warning("QuizData: no server client; results stay on the device");
            return;
        }
        if (uploading && DateTime.UtcNow - uploadStartedUtc < UploadGiveUp)
        {
            // The running upload's answer starts the next one, which then carries everything.
            uploadAgain = true;
            return;
        }
        uploading = true;
        uploadAgain = false;
        uploadStartedUtc = DateTime.UtcNow;
        Log.Info($"QuizData: uploading {results.Count} results");
        resultSender.SendResult(user, "", UserData.diamonds, stars, progress, results,
            (error, list) => UploadDone(error, list, user, results));
    }

    static void UploadDone(ServerError error, List<QuizResultServer>? list, int user, List<SectionResults> sent)
    {
        uploading = false;
        if (error == ServerError.noError)
        {
            ResultStore.MarkSent(user, sent);
            Log.Info("QuizData: upload confirmed");
        }
        ResultUpdated(error, list);
        if (!uploadAgain) return;
        // Asked for while this one ran (a run, a merge, another user's login): send what is there now.
        // Only a new request sets the flag, so a failing server is not asked in a loop.
        uploadAgain = false;
        if (UserData.loggedIn) SendAllResults();
    }

    /// <summary>Uploads the signed-in user's results when some have not reached the server yet.</summary>
    public static void SendPendingResults()
    {
        if (UserData.loggedIn && ResultStore.HasPending(UserData.id)) SendAllResults();
    }

    /// <summary>The server answers an upload with a code only; nothing changes locally.</summary>
    public void OnResultUpdated(ServerError _error, List<QuizResultServer>? _results) => ResultUpdated(_error, _results);

    private static void ResultUpdated(ServerError _error, List<QuizResultServer>? _results)
    {
        if (_error != ServerError.noError) Log.Info("QuizData: result upload ended with " + _error);
    }

    /// <summary>
    /// Merges the results that came with the profile, and the signed-in user's stored results;
    /// uploads once when a server result was newer and <paramref name="shouldUpdate"/>, or when
    /// stored results have not reached the server yet.
    /// </summary>
    public static void SetResults(List<QuizResultServer>? _results, bool shouldUpdate)
    {
        if (_results == null) return;
        bool replacedOlder = false;
        foreach (var result in _results)
        {
            if (result == null) continue;
            var record = GetSectionDataByID(result.section);
            if (record == null) continue;
            record.UpdateSubsectionInfo(result, out int timeDiff);
            if (timeDiff < 0) replacedOlder = true;
        }
        bool pending = false;
        if (UserData.loggedIn)
        {
            ResultStore.Merge(UserData.id, _results);
            ApplyStoredResults();
            pending = ResultStore.HasPending(UserData.id);
        }
        foreach (var record in Sections) record.ComputeProgress();
        if ((shouldUpdate && replacedOlder) || pending) SendAllResults();
        UserData.Save();
    }

    /// <summary>Brings the signed-in user's stored results into the records (the newer result of each subsection stays).</summary>
    static void ApplyStoredResults()
    {
        foreach (var record in Sections)
        {
            if (record.subsections is not { Length: > 0 }) continue;
            foreach (var result in ResultStore.Get(UserData.id, record.section))
                record.UpdateSubsectionInfo(result, out _);
        }
    }

    public static void ClearResults()
    {
        foreach (var record in Sections)
        {
            if (record.subsections == null || record.subsections.Length == 0) continue;
            foreach (var sub in record.subsections) (sub.info ??= new SubSectionInfo(sub.subsection_id)).Clear();
        }
        Prefs.DeleteKey(keySaveData);
    }
}
