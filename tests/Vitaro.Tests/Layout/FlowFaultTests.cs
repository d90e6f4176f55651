using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Screens;
using Vitaro.Tutorial;

namespace Vitaro.Tests.Layout;

/// <summary>What the flowing layouts mend: parts that followed nothing and ran into each other.</summary>
[Collection("app-state")]
public sealed class FlowFaultTests : IDisposable
{
    static RectTransform Part(RectTransform root, string name) =>
        TutorialStep.Resolve(root, name) ?? throw new InvalidOperationException("no shown " + name);

    [Fact]
    public void A_taller_top_bar_pushes_everything_below_it_down_instead_of_under_it()
    {
        using var env = new MenuEnv();
        env.Catalogue([MenuEnv.Section(1), MenuEnv.Section(2)]);
        var menu = env.Open().transform;
        var bar = Part(menu, "topbar");
        // However the bar is made taller: by what a row or column gives it, or by its own size.
        Widgets.Height(bar, Style.headerBarHeight + 80);
        bar.sizeDelta = bar.sizeDelta with { Y = Style.headerBarHeight + 80 };
        env.Ui.Settle(2);

        string[] order = ["topbar", "diamonds", "filter", "list", "filterText"];
        var rects = order.Select(n => Part(menu, n).worldRect).ToArray();
        Assert.Equal(Style.headerBarHeight + 80, rects[0].height, 1);
        for (int i = 1; i < order.Length; i++)
            Assert.True(rects[i].yMax <= rects[i - 1].yMin + 0.5f,
                $"{order[i]} (top {rects[i].yMax}) runs into {order[i - 1]} (bottom {rects[i - 1].yMin})");
    }

    [Fact]
    public void The_parts_of_a_subsection_row_never_cover_each_other()
    {
        using var env = new MenuEnv();
        var data = MenuEnv.Section(1);
        data.subsections = Sections.Make(1, 3).subsections;
        env.Catalogue([data]);
        // Played, played long ago and due, never played: calendar, both in turn, play.
        env.Played(1, 40, 3, 0, -1);
        QuizData.GetSectionDataByID(1)!.subsections[1].info!.expires = env.App.Now;
        env.Open();
        env.Tile(1).OnClick();
        env.Ui.Settle();
        var screen = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        var problems = new List<string>();
        for (int frame = 0; frame < 30; frame++)
        {
            env.Ui.Host.Step();
            foreach (var row in screen.buttons)
            {
                var parts = new (string name, Vitaro.Engine.Core.Component? c)[]
                {
                    ("label", row.label), ("mark1", row.questionIndicator1), ("mark2", row.questionIndicator2),
                    ("mark3", row.questionIndicator3), ("calendar icon", row.calenderIcon), ("days", row.calenderText),
                    ("play", row.playObj?.transform),
                }.Where(p => p.c != null && p.c.gameObject.activeInHierarchy).Select(p => (p.name, r: p.c!.transform.worldRect)).ToList();
                for (int i = 0; i < parts.Count; i++)
                    for (int j = i + 1; j < parts.Count; j++)
                        if (parts[i].r.Overlaps(parts[j].r))
                            problems.Add($"row {row.name}: {parts[i].name} {parts[i].r} covers {parts[j].name} {parts[j].r}");
            }
        }
        Assert.Empty(problems.Distinct());
    }

    public void Dispose() => Accessibility.ResetForTests();

    /// <summary>The longest counts of either language, at the least and the largest text size, on the tile and on the section's rows.</summary>
    public static TheoryData<string, int, int, int, string> DayCounts()
    {
        var data = new TheoryData<string, int, int, int, string>();
        foreach (var (locale, country, days) in new[] { ("de", 0, 13), ("de", 0, 180), ("nl", 8, 13), ("nl", 8, 180) })
            foreach (int percent in new[] { 100, 200 })
                foreach (var place in new[] { "tile", "row" })
                    data.Add(locale, country, days, percent, place);
        return data;
    }

    [Theory]
    [MemberData(nameof(DayCounts))]
    public void A_day_count_fits_beside_its_calendar_in_either_language_and_at_any_text_size(
        string locale, int country, int daysLeft, int percent, string place)
    {
        Style.UseTextScale(percent / 100f);
        using var env = new MenuEnv(locale, country);
        var data = MenuEnv.Section(1, language: country == 8 ? 1 : 0);
        data.subsections = Sections.Make(1, 3).subsections;
        env.Catalogue([data]);
        env.Played(1, daysLeft, 3, 2, 1);
        env.Open();
        env.Ui.Settle();
        var problems = new List<string>();
        var looked = new HashSet<string>();
        void Look(string where, Text days, RectTransform icon)
        {
            if (!days.gameObject.activeInHierarchy || !icon.gameObject.activeInHierarchy || !looked.Add(where)) return;
            Assert.Matches(@"^\d+ \p{L}+$", days.text);
            var box = days.rectTransform.worldRect;
            if (days.preferredWidth > box.width + 1)
                problems.Add($"{where}: '{days.text}' needs {days.preferredWidth:F0} at size {days.fontSize:F0}, has {box.width:F0}");
            // Where the letters are drawn, also beyond a box too narrow for them.
            var cut = TextLayoutCheck.Ink(days, clampToBox: false).Intersect(icon.worldRect);
            if (cut.width > 0.5f && cut.height > 0.5f)
                problems.Add($"{where}: '{days.text}' runs {cut.width:F0} units over the calendar icon");
        }
        if (place == "tile")
        {
            var days = env.Tile(1).txtCalender!;
            Look("tile", days, days.transform.parent!.Find("icon")!);
            Assert.Single(looked);
        }
        else
        {
            env.Tile(1).OnClick();
            env.Ui.Settle();
            var screen = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
            // Rows with the fewest days left blink between the calendar and play: each is looked at while it shows the calendar.
            for (int frame = 0; frame < 90 && looked.Count < screen.buttons.Count; frame++)
            {
                env.Ui.Host.Step();
                foreach (var row in screen.buttons)
                    Look("row " + row.name, row.calenderText!, row.calenderIcon!.transform);
            }
            Assert.Equal(3, looked.Count);
        }
        Assert.Empty(problems);
    }
}
