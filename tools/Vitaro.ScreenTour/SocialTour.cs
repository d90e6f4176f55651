using System.Collections;
using System.Text;
using Vitaro.App.Automation;
using Vitaro.Social;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.ScreenTour;

/// <summary>
/// Walks through the social screen on the running app with the seeded team and saves a screenshot
/// of each tab with data, the friend search, the join dialog and a history. Quits when done.
/// </summary>
public sealed class SocialTour : Component, IFrameHook
{
    public static string outDir = "";
    public static bool failed;
    static readonly StringBuilder log = new();
    public static string report => log.ToString();

    public EngineLoop? loop;
    string? pendingShot;

    protected override void Start() => StartCoroutine(Run());

    static IEnumerator Until(Func<bool> condition, string what, float seconds = 20)
    {
        float waited = 0;
        while (!condition())
        {
            if (waited > seconds)
                throw new TimeoutException("waiting for " + what);
            waited += 0.1f;
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }

    IEnumerator Shot(string name)
    {
        // Let fades, bar moves and the layout settle first.
        yield return new WaitForSecondsRealtime(0.8f);
        pendingShot = Path.Combine(outDir, name + ".png");
        loop!.AddHook(FramePhase.Render, this);
        while (pendingShot != null)
            yield return null;
        loop.RemoveHook(FramePhase.Render, this);
        log.AppendLine("saved " + name + ".png");
    }

    public void RunFrameHook(FramePhase phase)
    {
        if (phase != FramePhase.Render || pendingShot == null)
            return;
        var error = ScreenshotWriter.TryWrite(pendingShot);
        if (error != null)
        {
            failed = true;
            log.AppendLine(error);
        }
        pendingShot = null;
    }

    IEnumerator Run()
    {
        var steps = Steps();
        while (true)
        {
            object? current;
            try
            {
                if (!steps.MoveNext())
                    break;
                current = steps.Current;
            }
            catch (Exception e)
            {
                failed = true;
                log.AppendLine("tour failed: " + e.Message);
                break;
            }
            yield return current;
        }
        Application.Quit();
    }

    IEnumerator Steps()
    {
        Directory.CreateDirectory(outDir);
        yield return Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        yield return new WaitForSecondsRealtime(1.5f);
        UISystem.GotoScreen(ScreenID.Friendlist);
        var screen = (SocialScreen)UISystem.GetScreen(ScreenID.Friendlist)!;
        var area = screen.area!;
        BaseList List(ListMode m) => area.lists.First(l => l.mode == m).list!;
        var teams = (TeamList)List(ListMode.Team);
        yield return Until(() => !teams.loading && teams.listElements.Count > 1, "the teams");
        yield return Shot("social-teams");

        var station = teams.listElements.First(r => r.teamName!.text == SocialSeed.teamName);
        station.Button!.onClick.Invoke();
        var join = screen.teamOverlay!;
        join.pass!.text = SocialSeed.teamCode.ToLowerInvariant();
        yield return Shot("social-join");
        join.EnterTeam();
        yield return Until(() => teams.mode == TeamList.TeamMode.Team && !teams.loading && teams.listElements.Count == 3, "the members");
        yield return Shot("social-team");

        screen.OnClick("history");
        var history = (HistoryList)List(ListMode.History);
        yield return Until(() => !history.loading && history.groupHistory!.elements.Count == 6, "the team history");
        yield return Shot("social-history");
        screen.OnClick("overview");

        area.lstBtns.First(b => b.btnMode == ListMode.Friends).OnClick();
        var friends = (FriendList)List(ListMode.Friends);
        yield return Until(() => !friends.loading && friends.listElements.Count == 3 && friends.requestlistElements.Count == 1, "the friends");
        yield return Shot("social-friends");

        friends.OpenFriendOverlay();
        var search = screen.friendOverlay!;
        search.friendName!.text = "dor";
        search.GetPossibleFriends();
        yield return Until(() => search.listElements.Count > 0 && search.searchBtn!.interactable, "the search");
        yield return Shot("social-search");
        search.Back();

        area.lstBtns.First(b => b.btnMode == ListMode.Place).OnClick();
        var place = (PlaceList)List(ListMode.Place);
        yield return Shot("social-place-notice");
        place.GrantPlaceAccess();
        yield return Until(() => !place.loading && place.listElements.Count == 2, "the colleagues");
        yield return Shot("social-place");
    }
}
