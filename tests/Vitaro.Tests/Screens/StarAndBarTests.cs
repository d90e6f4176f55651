using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class StarAndBarTests
{
    [Theory]
    [InlineData(55, 62, "NEW_CERTIFICATE")]
    [InlineData(62, 85, "IMPROVED_CERTIFICATE")]
    [InlineData(85, 100, "BEST_CERTIFICATE")]
    [InlineData(20, 100, "NEW_CERTIFICATE")]
    [InlineData(79, 80, "IMPROVED_CERTIFICATE")]
    [InlineData(100, 100, null)]
    [InlineData(62, 70, null)]
    [InlineData(85, 62, null)]
    public void The_hint_names_the_certificate_a_step_reaches(int from, int to, string? expected) =>
        Assert.Equal(expected, StarSection.HintFor(from, to).locaId);

    // The star's routines step every 0.025 s; at the app's 30 frames per second each step is one frame.
    const float frame = 1f / 30;

    static (UiEnv env, StarSection star, RectTransform target) BuildStar()
    {
        var env = new UiEnv();
        env.Build();
        // The manager's first frame opens the start screen; the star lives on the section screen.
        env.Settle(2);
        var layer = UISystem.GetScreen(ScreenID.Section)!.transform;
        var target = Widgets.Node(layer, "target").transform;
        Widgets.Pin(target, new Vector2(0, 1), 64, 64, new Vector2(100, -200));
        var star = StarSectionLayout.Build(layer);
        UISystem.GotoScreen(ScreenID.Section);
        env.Settle();
        return (env, star, target);
    }

    [Fact]
    public void The_star_waits_counts_for_two_seconds_shows_the_hint_and_flies_onto_the_target()
    {
        var (env, star, target) = BuildStar();
        using var _ = env;
        Assert.False(star.gameObject.activeSelf);
        int fadeouts = 0;
        star.Fadeout += () => fadeouts++;

        star.SetValues(55, 62, new Vector3(target.worldPosition, 0));
        Assert.True(star.gameObject.activeSelf);
        Assert.Equal("55", star.text!.text);
        Assert.False(star.infoBackground!.gameObject.activeSelf);

        var shown = new List<(float t, string v)>();
        float t = 0;
        while (fadeouts == 0 && t < 10)
        {
            env.Host.Step(1, frame);
            t += frame;
            if (shown.Count == 0 || shown[^1].v != star.text.text)
                shown.Add((t, star.text.text));
        }
        // Nothing moves during the first second; the count ends at 3 s, the hint holds for 3 s, the flight takes 0.6 s.
        Assert.True(shown[1].t > 1.0f, "counting began at " + shown[1].t);
        Assert.Equal(["55", "56", "57", "58", "59", "60", "61", "62"], shown.Select(s => s.v));
        Assert.Equal(3.0f, shown[^1].t, 0.07f);
        Assert.Equal(1, fadeouts);
        Assert.InRange(t, 6.5f, 6.9f);
        Assert.False(star.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("NEW_CERTIFICATE"), star.infoText!.text);
        Assert.Equal(target.worldPosition.X, star.movingPart!.worldPosition.X, 1);
        Assert.Equal(target.worldPosition.Y, star.movingPart.worldPosition.Y, 1);
    }

    [Fact]
    public void A_tap_jumps_to_the_end_and_without_a_hint_the_star_flies_out_at_once()
    {
        var (env, star, target) = BuildStar();
        using var _ = env;
        int fadeouts = 0;
        star.Fadeout += () => fadeouts++;
        star.SetValues(62, 70, new Vector3(target.worldPosition, 0));
        env.Host.Step(5, frame);
        star.Click();
        Assert.Equal("70", star.text!.text);
        Assert.False(star.infoBackground!.gameObject.activeSelf);
        star.Click();
        env.Host.Step(30, frame);
        Assert.Equal(1, fadeouts);
        Assert.False(star.gameObject.activeSelf);
    }

    [Fact]
    public void A_bar_moving_to_45_percent_shows_each_step_and_turns_its_label_light_from_20_percent()
    {
        using var env = new UiEnv();
        env.Build();
        var host = new GameObject("bar host");
        var owner = host.AddComponent<ProgressBarHost>();
        var bar = new ProgressBar
        {
            starPanel = Widgets.Node(null, "panel").transform,
            progressLabel = Widgets.Node(null, "label").AddComponent<Text>(),
            star = Widgets.Node(null, "star").AddComponent<Image>(),
            progress = Widgets.Node(null, "bar").AddComponent<Scrollbar>(),
        };
        bar.progress.size = 0;
        Assert.True(bar.SetTarget(45));
        owner.StartCoroutine(bar.DelayedMove());
        Assert.False(bar.SetTarget(45));
        var seen = new List<(string label, Color color)> { (bar.progressLabel.text, bar.progressLabel.color) };
        for (int i = 0; i < 20 && bar.isMoving; i++)
        {
            env.Host.Step(1, 0.02f);
            if (seen[^1].label != bar.progressLabel.text)
                seen.Add((bar.progressLabel.text, bar.progressLabel.color));
        }
        Assert.Equal(["10%", "20%", "30%", "40%", "45%"], seen.Select(s => s.label));
        Assert.Equal([ProgressBar.dark, ProgressBar.light, ProgressBar.light, ProgressBar.light, ProgressBar.light], seen.Select(s => s.color));
        Assert.Equal(0.45f, bar.progress.size, 4);
        Assert.Equal(0, bar.starPanel.sizeDelta.Y);

        bar.ShowInfo(18);
        Assert.Equal(("18%", ProgressBar.light), (bar.progressLabel.text, bar.progressLabel.color));
        bar.ShowInfo(17);
        Assert.Equal((ProgressBar.dark, ProgressBar.panelOffBar), (bar.progressLabel.color, bar.starPanel.sizeDelta.Y));
    }

    [Fact]
    public void A_bar_given_a_new_target_while_moving_ends_on_it_with_a_matching_label()
    {
        using var env = new UiEnv();
        env.Build();
        var owner = new GameObject("bar host").AddComponent<ProgressBarHost>();
        var bar = new ProgressBar
        {
            progressLabel = Widgets.Node(null, "label").AddComponent<Text>(),
            progress = Widgets.Node(null, "bar").AddComponent<Scrollbar>(),
        };
        bar.progress.size = 0;
        bar.SetTarget(80);
        owner.StartCoroutine(bar.DelayedMove());
        env.Host.Step(2, 0.02f);
        Assert.False(bar.SetTarget(20));
        for (int i = 0; i < 20 && bar.isMoving; i++)
            env.Host.Step(1, 0.02f);
        Assert.False(bar.isMoving);
        Assert.Equal(0.2f, bar.progress.size, 4);
        Assert.Equal("20%", bar.progressLabel.text);
    }

    sealed class ProgressBarHost : Component { }

    [Fact]
    public void The_back_key_fades_the_glossary_box_out_once_then_passes_on()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var popup = screen.glossarPopup!;
        popup.Show(QuizScreenEnv.sectionId, QuizScreenEnv.term, screen.answerImages[1]!.rectTransform);
        env.Ui.Settle();
        Assert.True(popup.OnBackButton());
        Assert.False(popup.show);
        Assert.False(popup.OnBackButton());
        env.Ui.Settle();
        Assert.False(popup.gameObject.activeSelf);
        // A new Show during nothing restarts the fade from 0.
        popup.Show(QuizScreenEnv.sectionId, "Unbekannt", screen.answerImages[1]!.rectTransform);
        Assert.Equal(0, popup.counter);
        Assert.Equal("", popup.popupText!.text);
    }
}
