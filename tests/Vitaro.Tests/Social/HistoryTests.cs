using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.Tests.Net;
using Vitaro.Tests.Quiz;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Social;

/// <summary>The history displays: six week columns with the newest on the right, the week numbers back over New Year, paging with wrap-around.</summary>
[Collection("app-state")]
public sealed class HistoryTests : IDisposable
{
    private readonly NetEnv env = new();

    public void Dispose() => env.Dispose();

    [Theory]
    // Wednesday in week 3: week 1 holds 1 January, so 29–31 December 2025 are a short week 53.
    [InlineData("2026-01-14", new[] { 51, 52, 53, 1, 2, 3 })]
    // 2024 is a leap year that began on a Monday: its last week is 53, the next year's week 1 starts on 1 January.
    [InlineData("2025-01-02", new[] { 49, 50, 51, 52, 53, 1 })]
    [InlineData("2026-06-10", new[] { 19, 20, 21, 22, 23, 24 })]
    // A Sunday belongs to the week that began on the Monday before.
    [InlineData("2026-03-08", new[] { 5, 6, 7, 8, 9, 10 })]
    public void Week_numbers_count_back_as_the_server_counts_them(string today, int[] weeks)
    {
        Assert.Equal(weeks, HistoryElement.WeekNumbers(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static HistoryElement Display()
    {
        var go = new GameObject("history");
        var display = go.AddComponent<HistoryElement>();
        display.content = new GameObject("weeks").transform;
        display.content.SetParent(go.transform, false);
        display.header = new GameObject("header").AddComponent<Vitaro.Engine.UI.Text>();
        display.weekTemplate = () =>
        {
            var week = new GameObject("week");
            var column = week.AddComponent<ProgressElement>();
            column.time = week.AddComponent<Vitaro.Engine.UI.Text>();
            column.bar = [new ProgressBar(), new ProgressBar()];
            return week;
        };
        return display;
    }

    private static HistoryInfo Week(int week, float own, float avg) =>
        new() { week = week.ToString(), year = "2026", progress = own, avg_progress = avg };

    private static string[] Labels(HistoryElement display) => display.elements.Select(e => e.time!.text).ToArray();

    [Fact]
    public void Two_server_weeks_sit_on_the_right_after_the_empty_weeks()
    {
        var display = Display();
        display.Show(1, [Week(3, 40, 20), Week(2, 10, 5)], null, new DateTime(2026, 1, 14));
        env.Frames(12);
        Assert.Equal(["KW 51", "KW 52", "KW 53", "KW 1", "KW 2", "KW 3"], Labels(display));
        Assert.Equal([0f, 0, 0, 0, 10, 40], display.elements.Select(e => e.bar[0].barTarget));
        Assert.Equal([0f, 0, 0, 0, 5, 20], display.elements.Select(e => e.bar[1].barTarget));
    }

    [Fact]
    public void Of_more_than_six_weeks_the_six_newest_are_shown_and_columns_are_reused()
    {
        var display = Display();
        var data = Enumerable.Range(0, 8).Select(i => Week(20 - i, 80 - i, 50)).ToArray();
        display.Show(1, data, null, new DateTime(2026, 5, 13));
        var columns = display.elements.ToArray();
        display.Show(1, data, null, new DateTime(2026, 5, 13));
        Assert.Equal(["KW 15", "KW 16", "KW 17", "KW 18", "KW 19", "KW 20"], Labels(display));
        Assert.Equal(columns, display.elements);
        Assert.Equal(6, display.content!.childCount);
    }

    private HistoryList History(out HistoryElement group, out HistoryElement personal)
    {
        env.SignIn();
        foreach (var id in new[] { 11, 12, 13 })
            env.App.StoreSection(Sections.Make(id));
        env.App.StoreSection(Sections.Make(14, language: 1));
        QuizData.LoadQuizFiles();
        var list = new GameObject("historyList").AddComponent<HistoryList>();
        group = Display();
        personal = Display();
        list.groupHistory = group;
        list.personalHistory = personal;
        list.backBtnLabel = new GameObject("back").AddComponent<Vitaro.Engine.UI.Text>();
        env.Server.respond = r => r.path.Contains("/history/")
            ? Reply.Json(new { data = new[] { Week(HistoryList.GetCurrentWeekNumber(), 30, 60) } })
            : Reply.Status(404);
        return list;
    }

    /// <summary>The history requests (the catalogue may fetch section pictures besides).</summary>
    private RecordedRequest[] Asked() => env.Server.Requests.Where(r => r.path.Contains("/history/")).ToArray();

    private int[] SectionsAsked() => Asked()
        .Select(r => int.Parse(Vitaro.Engine.Data.Json.FromJson<Dictionary<string, string>>(r.QueryJson)!["sectionId"])).ToArray();

    [Fact]
    public void The_arrows_page_through_the_sections_of_the_language_and_wrap_around()
    {
        var list = History(out var group, out var personal);
        list.LoadData(ListMode.Team);
        env.Until(() => Asked().Length == 1 && !list.loading, "the first history");
        Assert.Equal([11, 12, 13], list.sectionIDs);
        Assert.True(group.gameObject.activeSelf);
        Assert.False(personal.gameObject.activeSelf);
        Assert.Equal("/vitaro/rest_interface.php/history/Team/", Asked()[0].path);

        group.Prev();
        Assert.False(group.prevBtn?.interactable ?? false);
        env.Until(() => Asked().Length == 2 && !list.loading, "previous");
        group.Next();
        env.Until(() => Asked().Length == 3 && !list.loading, "next");
        group.Next();
        env.Until(() => Asked().Length == 4 && !list.loading, "next again");
        Assert.Equal([11, 13, 11, 12], SectionsAsked());
        Assert.Equal(["TeamList History=1"], env.Analytics.events.Distinct());
        Assert.Equal("KW " + HistoryList.GetCurrentWeekNumber(), group.elements[5].time!.text);
    }

    [Fact]
    public void The_certificates_history_asks_for_the_personal_list_and_names_its_back_button()
    {
        var list = History(out var group, out var personal);
        list.LoadData(ListMode.Certificates);
        env.Until(() => !list.loading && Asked().Length == 1, "the personal history");
        Assert.Equal("/vitaro/rest_interface.php/history/Personal/", Asked()[0].path);
        Assert.True(personal.gameObject.activeSelf);
        Assert.False(group.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("SHOW_CERT"), list.backBtnLabel!.text);
    }

    [Fact]
    public void The_place_history_without_the_grant_asks_nothing()
    {
        var list = History(out _, out _);
        list.LoadData(ListMode.Place);
        env.Frames(5);
        Assert.Empty(Asked());
        Assert.Equal(["PlaceList History=0"], env.Analytics.events);
    }

    [Fact]
    public void A_failed_page_keeps_the_display_and_frees_the_arrows()
    {
        var list = History(out var group, out _);
        list.LoadData(ListMode.Friends);
        env.Until(() => !list.loading && Asked().Length == 1, "the first history");
        var header = group.header!.text;
        env.Server.respond = _ => Reply.Status(500);
        group.Next();
        env.Until(() => !list.loading && Asked().Length == 2, "the failed page");
        Assert.Equal(header, group.header.text);
        Assert.Equal(0, list.currentSection);

        env.Server.respond = r => Reply.Json(new { data = Array.Empty<HistoryInfo>() });
        group.Next();
        env.Until(() => !list.loading && Asked().Length == 3, "the retry");
        Assert.Equal([11, 12, 12], SectionsAsked());
    }
}
