using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class SectionScreenTests : IDisposable
{
    private readonly MenuEnv env = new();

    public void Dispose() => env.Dispose();

    private SectionScreen OpenSection(int id)
    {
        env.Open();
        env.Tile(id).OnClick();
        env.Ui.Settle();
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        return (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
    }

    private static SubSectionButton Row(SectionScreen s, int subsectionId) =>
        s.buttons.Single(b => b.gameObject.name == subsectionId.ToString());

    [Fact]
    public void Rows_show_marks_and_days_of_the_last_run()
    {
        var data = MenuEnv.Section(1);
        data.subsections = [.. data.subsections, .. Vitaro.Tests.Quiz.Sections.Make(1, 3).subsections[2..]];
        data.subsections[2].subsection_id = 3;
        env.Catalogue([data]);
        var record = QuizData.GetSectionDataByID(1)!;
        record.subsections[0].info = null;                                   // never played
        record.subsections[1].info = new SubSectionInfo(2) { numRight = 2, updated = env.App.Now.AddDays(-5), expires = env.App.Now.AddDays(40) };
        record.subsections[2].info = new SubSectionInfo(3) { numRight = 3, updated = env.App.Now.AddDays(-90), expires = env.App.Now };
        var screen = OpenSection(1);

        Assert.Equal(["1", "2", "3"], screen.buttons.Select(b => b.gameObject.name));
        var never = Row(screen, 1);
        Assert.All(Marks(never), m => Assert.Same(screen.spriteQuestionEmpty, m));
        Assert.False(never.calenderObj!.activeSelf);
        Assert.True(never.playObj!.activeSelf);

        var played = Row(screen, 2);
        Assert.Equal([screen.spriteQuestionRight, screen.spriteQuestionRight, screen.spriteQuestionWrong], Marks(played));
        Assert.Equal("40 Tage", played.calenderText!.text);
        Assert.Equal(Game.colorCalenderOk, played.calenderText.color);

        var due = Row(screen, 3);
        Assert.All(Marks(due), m => Assert.Same(screen.spriteQuestionEmpty, m));
        Assert.Equal("jetzt fällig", due.calenderText!.text);
        Assert.Equal(Game.colorCalenderLow, due.calenderIcon!.color);
        Assert.Equal(Game.colorCalenderLow, due.calenderText.color);
        Assert.Equal([due], screen.buttonsLowest);

        // The due row alternates between calendar and play; the others keep still.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 40; i++)
        {
            env.Ui.Host.Step();
            seen.Add(due.calenderObj!.activeSelf);
            Assert.True(played.calenderObj!.activeSelf);
        }
        Assert.Equal(2, seen.Count);
    }

    private static Vitaro.Engine.UI.Sprite?[] Marks(SubSectionButton b) =>
        [b.questionIndicator1!.sprite, b.questionIndicator2!.sprite, b.questionIndicator3!.sprite];

    [Fact]
    public void Header_progress_and_an_offline_certificate_check()
    {
        env.Catalogue([MenuEnv.Section(1)]);
        env.Played(1, 40, 3, 1);
        var screen = OpenSection(1);
        Assert.Equal("Sektion 1", screen.header!.text);
        Assert.Equal("67", screen.progressLabel!.text);
        Assert.Equal(Style.bronze, screen.starImage!.color);
        // No server connection in this test: the request button stays unclickable.
        Assert.False(screen.GetCertificateBtn!.interactable);
    }

    [Fact]
    public void Picking_a_row_starts_the_run_and_back_returns_to_the_menu()
    {
        env.Catalogue([MenuEnv.Section(1)]);
        var screen = OpenSection(1);
        Row(screen, 2).btn!.onClick.Invoke();
        Assert.Equal(ScreenID.Question, UISystem.actualScreen);
        Assert.True(screen.hasPlayedSection);
        Assert.Equal(2, QuizData.selectedSubSection);

        UISystem.GotoScreen(ScreenID.Section);
        env.Ui.Settle();
        screen.OnClick("back");
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        Assert.False(screen.hasPlayedSection);
    }
}
