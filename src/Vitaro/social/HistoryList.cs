using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.Loca;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Social;

/// <summary>
/// The weekly history behind a list: one section at a time, the user's progress against the
/// group's average ("Personal" on the certificates screen), paged through the sections of the
/// user's language with the arrows, which wrap around.
/// </summary>
public sealed class HistoryList : BaseList
{
    public HistoryElement? personalHistory;
    public HistoryElement? groupHistory;
    public Text? backBtnLabel;
    public ListMode currMode;
    public int currentSection;
    public readonly List<int> sectionIDs = new();
    /// <summary>Number of the latest history request; older answers are dropped.</summary>
    int requestCount;
    /// <summary>Index of the section on display, to go back to when paging fails.</summary>
    int shownSection = -1;

    public override void LoadData(ListMode mode)
    {
        listMode = ListMode.History;
        if (currentSection < 0)
            currentSection = 0;
        currMode = mode;
        sectionIDs.Clear();
        int count = QuizData.GetSectionCount();
        for (int i = 0; i < count; i++)
            if (QuizData.GetSectionData(i) is { } s && QuizData.CheckLanguage(s.language))
                sectionIDs.Add(s.section);
        // The list may have become shorter since the last showing (another language): start over.
        if (currentSection >= sectionIDs.Count)
            currentSection = 0;
        LoadSectionData(mode);
    }

    /// <summary>The server list, analytics event and back label of a mode; null for modes without a history.</summary>
    public static (string list, string analytics, string backLabel)? Route(ListMode mode) => mode switch
    {
        ListMode.Friends => ("Friends", "FriendList", "SHOW_LIST"),
        ListMode.Place => ("Place", "PlaceList", "SHOW_LIST"),
        ListMode.Team => ("Team", "TeamList", "SHOW_LIST"),
        ListMode.Certificates => ("Personal", "CertificateList", "SHOW_CERT"),
        _ => null,
    };

    public void LoadSectionData(ListMode mode)
    {
        if (mode == ListMode.Place && !UserData.allowPlace)
        {
            AnalyticsHandler.LogEvent("PlaceList", "History", "0");
            return;
        }
        if (Route(mode) is not { } route || sectionIDs.Count == 0)
            return;
        AnalyticsHandler.LogEvent(route.analytics, "History", "1");
        ChangeLoad(true);
        if (backBtnLabel != null)
            backBtnLabel.text = LocaManager.GetString(route.backLabel);
        int request = ++requestCount;
        int sectionId = sectionIDs[currentSection];
        DataExchange2.GetHistoryData(UserData.id, sectionId, route.list,
            (e, id, data) => { if (request == requestCount) HandleFeedback(e, id, data); });
    }

    public void HandleFeedback(ServerError _error, int sectionId, HistoryInfo[]? data)
    {
        ChangeLoad(false);
        var shown = currMode == ListMode.Certificates ? personalHistory : groupHistory;
        if (_error != ServerError.noError)
        {
            // The display stays as it was, and so does the section the arrows count from; the
            // arrows work again so the user can try once more.
            if (shownSection >= 0 && shownSection < sectionIDs.Count)
                currentSection = shownSection;
            shown?.SetArrows(true);
            return;
        }
        shownSection = currentSection;
        var other = currMode == ListMode.Certificates ? groupHistory : personalHistory;
        other?.Hide();
        shown?.Show(sectionId, data, this, WallClock.Now);
        MarkRebuild();
    }

    public void Next()
    {
        if (sectionIDs.Count == 0)
            return;
        currentSection = (currentSection + 1) % sectionIDs.Count;
        LoadSectionData(currMode);
    }

    public void Prev()
    {
        if (sectionIDs.Count == 0)
            return;
        currentSection = currentSection - 1 < 0 ? sectionIDs.Count - 1 : currentSection - 1;
        LoadSectionData(currMode);
    }

    /// <summary>The current week: Monday start, week 1 holds 1 January.</summary>
    public static int GetCurrentWeekNumber() => HistoryElement.WeekNumbers(WallClock.Now)[HistoryElement.weeks - 1];
}
