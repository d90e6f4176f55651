using Vitaro.Mascot;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Mascot;

[Collection("app-state")]
public class MascotAnimationTests
{
    sealed class StateScreen : IScreen
    {
        public readonly List<string> seen = new();
        public override void OnStateEnter(AnimatorStateInfo info) => seen.Add("enter " + info.name);
        public override void OnStateExit(AnimatorStateInfo info) => seen.Add("exit " + info.name);
    }

    [Fact]
    public void Screen_animation_states_reach_the_screen_in_front()
    {
        using var env = new MascotEnv();
        env.Ui.Settle();
        var screen = UiLayout.NewScreen<StateScreen>(UISystem.instance!.transform, ScreenID.Options);
        UISystem.instance.screens.Add(screen);
        UISystem.GotoScreen(ScreenID.Options);
        var c = new AnimatorController("screens");
        var a = c.layers[0].AddState("a", new AnimationClip("a", 0.2f));
        var b = c.layers[0].AddState("b", new AnimationClip("b", 0.2f));
        a.AddStateMachineBehaviour<AnimEvents>();
        b.AddStateMachineBehaviour<AnimEvents>();
        a.AddTransition(b).ExitAt(1f);
        var animator = new GameObject("screenAnimator").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        env.Ui.Host.Step(12);
        Assert.Equal(["enter a", "exit a", "enter b"], screen.seen);
    }

    [Fact]
    public void New_clothing_plays_the_outfit_state_then_the_mode_continues()
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        CharacterHandler.SetMode(LumoMode.wardrobe);
        var anim = env.Anim(0);
        Assert.True(env.Ui.Host.StepUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("wardrobe"), 30));
        CharacterHandler.SetTrigger(Lumo.newOutfitTrigger);
        CharacterHandler.SetMode(LumoMode.standard);
        env.Ui.Host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(Lumo.newOutfitTrigger));
        Assert.True(env.Ui.Host.StepUntil(() => anim.GetCurrentAnimatorStateInfo(0).name.StartsWith("idle_standard_"), 200));
    }

    [Theory]
    [InlineData(LumoState.grumpy, 0)]
    [InlineData(LumoState.ecstatic, 3)]
    public void The_result_mode_plays_the_mood_that_was_set(LumoState mood, int result)
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumoa);
        CharacterHandler.SetMode(LumoMode.result);
        CharacterHandler.SetResult(mood);
        var anim = env.Anim(1);
        var moods = new HashSet<string>();
        for (int i = 0; i < 30 * 30; i++)
        {
            env.Ui.Host.Step();
            var name = anim.GetCurrentAnimatorStateInfo(0).name;
            if (name.StartsWith("result_") && name != "result_hub")
                moods.Add(name);
        }
        Assert.NotEmpty(moods);
        Assert.All(moods, m => Assert.StartsWith("result_" + result + "_", m));
        Assert.True(moods.Count >= 2, string.Join(", ", moods));
    }
}

[Collection("app-state")]
public class LumoRandomizerTests
{
    [Fact]
    public void It_asks_on_entry_and_after_every_loop_and_keeps_its_loop_index_across_entries()
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        var lumo = env.Model(0);
        var anim = env.Anim(0);
        var c = new AnimatorController("probe");
        c.AddParameter(Lumo.clickedTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(Lumo.stateParam, AnimatorControllerParameterType.Int);
        c.AddParameter(Lumo.randomParam, AnimatorControllerParameterType.Float);
        var idle = c.layers[0].AddState("idle");
        var loop = c.layers[0].AddState("loop", new AnimationClip("loop", 0.1f, loop: true));
        loop.AddStateMachineBehaviour<LumoRandomizer>();
        anim.runtimeAnimatorController = c;
        lumo.SetMode(LumoMode.standard);
        // With a tap waiting, every choice fires "clicked" again: each one leaves a log line.
        lumo.OnClicked();
        int Asked() => env.Ui.Host.Log.Entries.Count(e => e.Message == "new Trigger -> clicked") - 1;

        anim.Play("loop");
        env.Ui.Host.Step(11, 0.0334f);   // about 3.6 loops
        // Entry, the first update (time above index 0), then after loops 1, 2 and 3.
        Assert.Equal(5, Asked());

        anim.Play("idle");
        env.Ui.Host.Step(1);
        anim.Play("loop");
        env.Ui.Host.Step(11, 0.0334f);
        // Entry only: the index (4) is not reset, so the updates stay quiet below 4 loops.
        Assert.Equal(6, Asked());
    }
}
