using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Tutorial;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Tutorial;

/// <summary>When steps show: the block, the predecessor, played steps, delays and the question step.</summary>
public sealed class TutorialStepTests : IDisposable
{
    readonly TutorialEnv env;

    public TutorialStepTests() => env = new TutorialEnv(blocked: true);

    public void Dispose() => env.Dispose();

    void Lift()
    {
        TutorialManager.blockTutorial = false;
        TutorialManager.CheckOtherTutorials();
    }

    [Fact]
    public void No_step_shows_before_the_main_menu_lifts_the_block_then_the_first_one_does()
    {
        var a = env.Element("a");
        env.Step(a, "A");
        a.gameObject.SetActive(true);
        env.Ui.Settle(5);
        Assert.Equal("", env.Shown);
        Assert.False(TutorialManager.isOpen);

        Lift();
        Assert.Equal("A", env.Shown);
        Assert.True(TutorialManager.isOpen);
    }

    [Fact]
    public void A_step_waits_for_its_predecessor_and_shows_when_that_one_closes()
    {
        Lift();
        var first = env.Element("first");
        var second = env.Element("second", position: new Vector2(0, 300));
        env.Step(second, "SECOND", prev: "FIRST");
        env.Step(first, "FIRST");
        second.gameObject.SetActive(true);
        env.Ui.Settle(3);
        Assert.Equal("", env.Shown);

        first.gameObject.SetActive(true);
        Assert.Equal("FIRST", env.Shown);
        env.Overlay.Clicked();
        Assert.Equal("SECOND", env.Shown);
        env.Overlay.Clicked();
        Assert.Equal(["FIRST", "SECOND"], env.Manager.data.playedTutorials);
    }

    [Fact]
    public void A_step_whose_element_is_hidden_when_its_predecessor_closes_waits_until_it_shows_again()
    {
        Lift();
        var first = env.Element("first", active: true);
        var second = env.Element("second");
        env.Step(first, "FIRST");
        env.Step(second, "SECOND", prev: "FIRST");
        env.Ui.Settle();
        env.Overlay.Clicked();
        Assert.Equal("", env.Shown);

        second.gameObject.SetActive(true);
        Assert.Equal("SECOND", env.Shown);
    }

    [Fact]
    public void A_played_step_switches_itself_off_and_never_shows_again()
    {
        Lift();
        var a = env.Element("a");
        var step = env.Step(a, "A");
        TutorialManager.PlayedTutorial("A");
        a.gameObject.SetActive(true);
        env.Ui.Settle(3);
        Assert.Equal("", env.Shown);
        Assert.False(step.enabled);
    }

    [Fact]
    public void A_pause_step_counts_as_played_after_its_delay_in_game_time_and_lets_the_next_step_check_itself()
    {
        Lift();
        var holder = env.Element("holder");
        var next = env.Element("next");
        env.Step(holder, "PAUSE", MaskType.Pause, delay: 2f);
        env.Step(next, "NEXT", MaskType.Rectangle, prev: "PAUSE");
        next.gameObject.SetActive(true);
        holder.gameObject.SetActive(true);

        env.Ui.Host.Step(57, 1f / 30);  // 1.9 s
        Assert.False(TutorialManager.HasPlayedTutorial("PAUSE"));
        // The game clock stopped: real time passes, the delay does not.
        Time.timeScale = 0;
        env.Ui.Host.Step(90, 1f / 30);
        Assert.False(TutorialManager.HasPlayedTutorial("PAUSE"));
        Time.timeScale = 1;

        env.Ui.Host.Step(4, 1f / 30);
        Assert.True(TutorialManager.HasPlayedTutorial("PAUSE"));
        Assert.Equal("NEXT", env.Shown);
        Assert.Equal(["PAUSE"], env.Manager.data.playedTutorials);
    }

    [Fact]
    public void A_delayed_step_whose_element_hides_during_the_wait_shows_when_the_element_comes_back()
    {
        Lift();
        var a = env.Element("a", active: true);
        env.Step(a, "A", delay: 1f);
        env.Ui.Host.Step(10);
        a.gameObject.SetActive(false);
        env.Ui.Host.Step(40);
        Assert.Equal("", env.Shown);

        a.gameObject.SetActive(true);
        env.Ui.Host.Step(40);
        Assert.Equal("A", env.Shown);
    }

    [Fact]
    public void The_game_clock_stands_still_while_a_step_is_shown_and_runs_again_after_the_tap()
    {
        Lift();
        var a = env.Element("a");
        env.Step(a, "A");
        Assert.Equal(1f, Time.timeScale);
        a.gameObject.SetActive(true);
        Assert.Equal(0f, Time.timeScale);

        Assert.True(env.Input.Tap(env.Overlay.btn!.gameObject));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("", env.Shown);
        Assert.False(TutorialManager.isOpen);
        Assert.Equal("{\"playedTutorials\":[\"A\"]}", Prefs.GetString(TutorialManager.saveKey));
    }

    [Fact]
    public void The_overlay_is_modal_taps_reach_nothing_behind_it_escape_and_enter_close_the_step()
    {
        Lift();
        var a = env.Element("a", 200, 100);
        int clicks = 0;
        var button = a.gameObject.AddComponent<Vitaro.Engine.UI.Button>();
        a.gameObject.AddComponent<Vitaro.Engine.UI.Image>();
        button.onClick.AddListener(() => clicks++);
        env.Step(a, "A", MaskType.Rectangle);
        a.gameObject.SetActive(true);
        Assert.Equal("A", env.Shown);

        // Even the element inside the cut-out waits until the step is closed.
        Assert.True(env.Input.Tap(a.gameObject));
        Assert.Equal(0, clicks);
        Assert.Equal("A", env.Shown);

        var b = env.Element("b", position: new Vector2(0, 300), active: true);
        env.Step(b, "B", prev: "A");
        env.Input.Input.Key(Key.Escape);
        env.Ui.Settle(2);
        Assert.True(TutorialManager.HasPlayedTutorial("A"));
        Assert.Equal("B", env.Shown);
        env.Input.Input.Key(Key.Enter);
        env.Ui.Settle(2);
        Assert.Equal("", env.Shown);
        Assert.Equal(["A", "B"], env.Manager.data.playedTutorials);
        Assert.True(env.Input.Tap(a.gameObject));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_question_step_ignores_an_empty_target_and_shows_around_the_reported_answer()
    {
        Lift();
        var page = env.Element("questionPage");
        var answer = env.Element("answer", 600, 120, position: new Vector2(0, -200), active: true);
        env.Step<QuestionTutorialStep>(page, "RIGHT", MaskType.Rectangle);
        page.gameObject.SetActive(true);
        env.Ui.Settle(3);
        Assert.Equal("", env.Shown);

        TutorialManager.QuestionAnswered(null!);
        Assert.Equal("", env.Shown);
        TutorialManager.QuestionAnswered(answer);
        Assert.Equal("RIGHT", env.Shown);
        Assert.Equal(answer.worldRect, env.Overlay.mask!.worldRect);
    }

    [Fact]
    public void A_question_step_listens_only_while_its_element_is_active()
    {
        Lift();
        var page = env.Element("questionPage");
        var answer = env.Element("answer", active: true);
        env.Step<QuestionTutorialStep>(page, "RIGHT", MaskType.Rectangle);
        TutorialManager.QuestionAnswered(answer);
        Assert.Equal("", env.Shown);
    }

    [Fact]
    public void Without_a_manager_nothing_counts_as_played_and_nothing_shows()
    {
        TutorialManager.ResetForTests();
        TutorialManager.blockTutorial = false;
        Assert.False(TutorialManager.HasPlayedTutorial("A"));
        TutorialManager.PlayedTutorial("A");
        TutorialManager.TriggerTutorial(new TutorialStepData("A", MaskType.Circle));
        Assert.Equal("", env.Shown);
        Assert.False(TutorialManager.isOpen);
    }
}
