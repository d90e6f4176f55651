using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Mascot;
using Vitaro.Tests.Ui;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class ResultScreenTests : IDisposable
{
    const float dt = 0.02f;

    public void Dispose() => Accessibility.ResetForTests();

    /// <summary>Plays a run in the engine: a question is answered right when <paramref name="right"/> says so for its diamonds.</summary>
    static void PlayRun(Func<int, bool> right)
    {
        QuizData.SetSubSection(1);
        for (int q = 0; q < 3; q++)
        {
            QuizData.GetQuestionInfo(out var question);
            QuizData.SetAnswer(right(question!.diamonds));
        }
    }

    static void OpenResult(QuizScreenEnv env)
    {
        UISystem.GotoScreen(ScreenID.Result);
        env.Ui.Host.Step(1, dt);
    }

    [Fact]
    public void Two_right_answers_count_three_diamonds_then_ninety_days()
    {
        using var env = new QuizScreenEnv();
        // The previous run had one right answer: one wrong answer now adds 90 days.
        var info = QuizData.GetSectionDataByID(QuizScreenEnv.sectionId)!.subsections[0].info!;
        info.numRight = 1;
        info.updated = env.Ui.App.Now.AddDays(-3);
        info.expires = env.Ui.App.Now.AddDays(10);
        PlayRun(diamonds => diamonds < 3);
        OpenResult(env);
        var screen = env.Result;

        Assert.Equal(LocaManager.GetString("RESULT_2"), screen.text!.text);
        Assert.Equal(ResultState.gems, screen.state);
        Assert.True(screen.calender!.activeSelf);
        Assert.Equal("0", screen.txtCalender!.text);
        Assert.True(UISystem.showSectionStar);

        env.Sounds.Clear();
        float t = dt;
        var gemTimes = new List<float>();
        var days = new List<int>();
        while (screen.state != ResultState.done && t < 10)
        {
            int before = screen.gems.Count(g => g!.activeSelf);
            env.Ui.Host.Step(1, dt);
            t += dt;
            if (screen.gems.Count(g => g!.activeSelf) > before)
                gemTimes.Add(t);
            if (screen.state != ResultState.gems)
                days.Add(int.Parse(screen.txtCalender.text));
        }
        Assert.Equal(3, gemTimes.Count);
        Assert.Equal(1.0f, gemTimes[0], 0.05f);
        Assert.Equal(1.5f, gemTimes[1], 0.05f);
        Assert.Equal(2.0f, gemTimes[2], 0.05f);
        Assert.Equal(5.0f, t, 0.1f);
        Assert.Equal(90, days[^1]);
        Assert.Equal(days.OrderBy(d => d), days);
        Assert.True(days.Distinct().Count() > 60);
        Assert.Equal(3, screen.gems.Count(g => g!.activeSelf));
        // A gem sound per diamond, then a tick per changed day value.
        Assert.Equal(3, env.Sounds.Count(s => s == "gem"));
        Assert.Equal(days.Where(d => d > 0).Distinct().Count(), env.Sounds.Count(s => s == "button"));
    }

    static Rect Seen(RectTransform t) => TextLayoutCheck.Visible(t, t.worldRect);

    [Theory]
    [InlineData(100, 0)]
    [InlineData(100, 3)]
    [InlineData(200, 0)]
    [InlineData(200, 3)]
    public void The_diamonds_and_the_days_are_in_view_and_no_part_of_the_result_lies_under_the_mascot(int percent, int rights)
    {
        Style.UseTextScale(percent / 100f);
        using var env = new QuizScreenEnv();
        MascotLayout.BuildStage();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        PlayRun(diamonds => diamonds <= rights);
        OpenResult(env);
        env.Ui.Settle(60);
        var screen = env.Result;
        Assert.Equal(LocaManager.GetString("RESULT_" + rights), screen.text!.text);
        var mascot = Assert.Single(UISystem.GetLumoSwitcher(), d => d.mode == LumoMode.result && d.transform.IsChildOf(screen.transform));
        Assert.True(mascot.gameObject.activeInHierarchy, "the result shows no mascot");
        var scroll = screen.GetComponentInChildren<ScrollRect>();
        var view = scroll?.viewport?.worldRect ?? screen.transform.worldRect;

        // What the result counts is seen on opening, without scrolling.
        foreach (var part in new[] { screen.noGems!.transform.parent!, screen.calender!.transform, screen.text.transform })
        {
            var r = part.worldRect;
            Assert.True(r.xMin >= view.xMin - 1 && r.xMax <= view.xMax + 1 && r.yMin >= view.yMin - 1 && r.yMax <= view.yMax + 1,
                $"{part.name} {r} is not wholly in view {view}");
        }
        // However far the page is scrolled, the mascot covers none of it.
        var problems = new List<string>();
        foreach (float position in scroll == null ? [1f] : new[] { 1f, 0.5f, 0f })
        {
            if (scroll != null)
            {
                scroll.verticalNormalizedPosition = position;
                env.Ui.Settle(2);
            }
            var picture = Seen(mascot.transform);
            foreach (var g in screen.GetComponentsInChildren<Graphic>())
            {
                if (!g.isActiveAndEnabled || g.color.a <= 0 || g.transform.IsChildOf(mascot.transform)) continue;
                if (g.transform.worldRect.width >= view.width - 1 && g.transform.worldRect.height >= view.height - 1) continue;
                var cut = Seen(g.transform).Intersect(picture);
                if (cut.width > 1 && cut.height > 1)
                    problems.Add($"at {position}: {g.name} lies under the mascot");
            }
        }
        Assert.Empty(problems.Distinct());
    }

    [Fact]
    public void No_right_answer_shows_zero_diamonds_and_that_the_topic_is_due_again_now()
    {
        using var env = new QuizScreenEnv();
        PlayRun(_ => false);
        OpenResult(env);
        var screen = env.Result;
        Assert.Equal(LocaManager.GetString("RESULT_0"), screen.text!.text);
        Assert.Equal(ResultState.done, screen.state);
        Assert.True(screen.noGems!.activeSelf);
        Assert.All(screen.gems, g => Assert.False(g!.activeSelf));
        Assert.True(screen.calender!.activeSelf);
        Assert.Equal("0", screen.txtCalender!.text);
        Assert.True(screen.repeatHint!.activeSelf);
        Assert.Equal(LocaManager.GetString("RESULT_REPEAT_NOW"), screen.repeatHint.GetComponent<Vitaro.Engine.UI.Text>()!.text);
        Assert.Equal(Game.colorCalenderLow, screen.txtCalender!.color);
    }

    [Fact]
    public void A_tap_while_counting_shows_everything_and_the_next_tap_returns_to_the_section()
    {
        using var env = new QuizScreenEnv();
        PlayRun(_ => true);
        OpenResult(env);
        env.Ui.Settle();
        var screen = env.Result;
        Assert.Equal(ResultState.gems, screen.state);

        env.Input.Tap(HeadlessUI.Find("result")!);
        Assert.Equal(ResultState.done, screen.state);
        Assert.Equal(6, screen.gems.Count(g => g!.activeSelf));
        Assert.Equal("180", screen.txtCalender!.text);
        Assert.Equal(LocaManager.GetString("RESULT_3"), screen.text!.text);

        env.Input.Tap(HeadlessUI.Find("result")!);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
    }

    [Fact]
    public void The_info_button_shows_the_rules()
    {
        using var env = new QuizScreenEnv();
        PlayRun(_ => true);
        OpenResult(env);
        env.Ui.Settle();
        env.Input.Tap(HeadlessUI.Find("info")!);
        var popup = env.Ui.Popup<SimplePopup>();
        Assert.True(popup.show);
        Assert.Equal(LocaManager.GetString("RULES"), popup.popupText!.text);
        Assert.Equal(ResultState.gems, env.Result.state);
    }

    [Fact]
    public void Without_a_wardrobe_no_badge_shows_and_the_count_is_stored()
    {
        using var env = new QuizScreenEnv();
        Prefs.SetInt(ResultScreen.lastAmountDesignKey, 2);
        PlayRun(_ => true);
        OpenResult(env);
        env.Ui.Settle();
        env.Input.Tap(HeadlessUI.Find("result")!);
        Assert.False(env.Result.wardrobeNotification!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(ResultScreen.lastAmountDesignKey, -1));
    }

    [Fact]
    public void A_diamond_pops_in_at_one_and_a_half_times_its_size_and_settles_in_about_half_a_second()
    {
        using var env = new QuizScreenEnv();
        var gem = new GameObject("gem").AddComponent<Gem>();
        Assert.Equal(1.5f, gem.transform.localScale.X, 3);
        env.Ui.Host.Step(25, 0.02f);
        Assert.InRange(gem.transform.localScale.X, 1.001f, 1.1f);
        env.Ui.Host.Step(5, 0.02f);
        Assert.Equal(Vector3.One, gem.transform.localScale);
    }
}

