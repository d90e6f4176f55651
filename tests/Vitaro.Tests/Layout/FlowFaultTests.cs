using Vitaro.Engine.Core;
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
public sealed class FlowFaultTests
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

    [Theory]
    [InlineData("de", 0, 180)]
    [InlineData("nl", 8, 13)]
    [InlineData("nl", 8, 180)]
    public void A_row_s_day_count_fits_beside_its_calendar_in_either_language(string locale, int country, int daysLeft)
    {
        using var env = new MenuEnv(locale, country);
        var data = MenuEnv.Section(1, language: country == 8 ? 1 : 0);
        data.subsections = Sections.Make(1, 3).subsections;
        env.Catalogue([data]);
        env.Played(1, daysLeft, 3, 2, 1);
        env.Open();
        env.Ui.Settle();
        var problems = new List<string>();
        // The tile's calendar pill first, then the section's rows.
        var tileDays = env.Tile(1).txtCalender!;
        var tileBox = tileDays.rectTransform.worldRect;
        var tileIcon = tileDays.transform.parent!.Find("icon")!.worldRect;
        if (tileDays.preferredWidth > tileBox.width + 1)
            problems.Add($"tile: '{tileDays.text}' needs {tileDays.preferredWidth:F0}, has {tileBox.width:F0}");
        if (tileBox.Overlaps(tileIcon))
            problems.Add($"tile: '{tileDays.text}' covers the calendar icon");
        env.Tile(1).OnClick();
        env.Ui.Settle();
        var screen = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        foreach (var row in screen.buttons)
        {
            var days = row.calenderText!;
            var box = days.rectTransform.worldRect;
            if (days.preferredWidth > box.width + 1)
                problems.Add($"row {row.name}: '{days.text}' needs {days.preferredWidth:F0}, has {box.width:F0}");
            if (box.Overlaps(row.calenderIcon!.transform.worldRect))
                problems.Add($"row {row.name}: '{days.text}' covers the calendar icon");
        }
        Assert.Empty(problems);
    }
}
