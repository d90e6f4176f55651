using Vitaro.Engine.Rendering;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Screens;
using Vitaro.Layout;
using Vitaro.Ui;

namespace Vitaro.Tests.Layout;

/// <summary>
/// The main menu (with its section tiles), the section screen and the result screen against
/// their reference layouts in snapshots/, in German and in Dutch. A change to a layout shows up
/// here as the lines that moved; when it is meant, rerun with VITARO_UPDATE_SNAPSHOTS=1 and
/// review the changed reference files like code.
/// </summary>
[Collection("app-state")]
public sealed class LayoutSnapshotTests
{
    // Long and short names, so tiles and headers show both.
    static readonly Dictionary<string, string[]> names = new()
    {
        ["de"] = ["Ernährungsmanagement", "Haut und Wunden", "Sturzprophylaxe", "Schmerz"],
        ["nl"] = ["Voedingsmanagement", "Huid en wonden", "Valpreventie", "Pijn"],
    };

    [Theory]
    [InlineData("de", 0)]
    [InlineData("nl", 8)]
    public void Screens_keep_their_reference_layout(string locale, int country)
    {
        using var env = new MenuEnv(locale, country);
        GlobalLayout.BuildGlobalRoot();
        int language = country == 8 ? 1 : 0;
        var sections = Enumerable.Range(0, 4).Select(i =>
        {
            var s = MenuEnv.Section(i + 1, language: language, hash: i == 3 ? "" : "h");
            s.name = names[locale][i];
            return s;
        }).ToArray();
        sections[0].subsections = Sections.Make(1, 3).subsections;
        env.Catalogue(sections[..2], sections[2..]);
        env.Played(1, 40, 3, 2, -1);
        // A picture for the first section: its tile and the section screen show it.
        QuizData.GetSectionDataByID(1)!.image = new Texture(136, 136, null, "section picture");
        var problems = new List<string>();
        void Check(string screen, IScreen shown)
        {
            var diff = LayoutSnapshot.Compare(screen + "." + locale, LayoutSnapshot.Take(shown.transform));
            if (diff.Length > 0)
                problems.Add($"{screen}.{locale}:\n{diff}");
        }

        var menu = env.Open(QuizScreenEnv.AppScreens());
        env.Ui.Settle();
        Check("main-menu", menu);

        env.Tile(1).OnClick();
        env.Ui.Settle();
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        Check("section", UISystem.GetScreen(ScreenID.Section)!);

        // Two right, one wrong: diamonds, the calendar and the hint are all shown at the end.
        QuizData.SetSection(1);
        QuizData.SetSubSection(3);
        for (int q = 0; q < 3; q++)
            QuizData.SetAnswer(q < 2);
        UISystem.GotoScreen(ScreenID.Result);
        var result = (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;
        Assert.True(env.Ui.Host.StepUntil(() => result.state == ResultState.done, 600, 0.02f));
        // The wardrobe badge too (it needs affordable items, which the wardrobe decides).
        result.wardrobeNotification!.SetActive(true);
        result.wardrobeAmount!.text = "3";
        env.Ui.Settle();
        Check("result", result);

        Assert.True(problems.Count == 0, "layouts differ from their references (- reference, + now):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_diff_names_each_moved_added_and_removed_node()
    {
        var reference = "s/a 0 0 10 10\ns/b 5 5 10 10\ns/c 1 1 1 1\n";
        var now = "s/a 0 0 10 10\ns/b 6 5 10 10\ns/d 2 2 2 2\n";
        Assert.Equal("- s/b 5 5 10 10\n+ s/b 6 5 10 10\n- s/c 1 1 1 1\n+ s/d 2 2 2 2\n",
            LayoutSnapshot.Diff(reference, now).ReplaceLineEndings("\n"));
        Assert.Equal("", LayoutSnapshot.Diff(reference, reference));
    }
}
