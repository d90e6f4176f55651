using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Animators;

public sealed class AnimatorTimeTests : EngineTest
{
    private const float Dt = 0.05f;

    private static AnimatorController Looping(out Recorder template, float length = 1f)
    {
        var c = new AnimatorController();
        var idle = c.layers[0].AddState("idle", Fixtures.Ramp("idle", length, loop: true));
        template = idle.AddStateMachineBehaviour<Recorder>();
        return c;
    }

    [Fact]
    public void Behaviours_see_enter_update_and_exit_with_normalised_time_counting_loops()
    {
        var c = new AnimatorController();
        c.AddParameter("leave", AnimatorControllerParameterType.Trigger);
        var idle = c.layers[0].AddState("idle", Fixtures.Ramp("idle", 1f, loop: true));
        var after = c.layers[0].AddState("after");
        idle.AddTransition(after).If("leave");
        idle.AddStateMachineBehaviour<Recorder>().tag = "r";
        var (_, animator, target) = Fixtures.Animated(c);

        host.Step(50, Dt); // 2.5 s of a 1 s loop
        var rec = animator.GetBehaviour<Recorder>()!;
        Assert.Equal(2.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(2.5f, rec.updateTimes[^1], 4);
        Assert.Equal(50, rec.updateTimes.Count);
        Assert.Equal(0.05f, rec.updateTimes[0], 4);
        Assert.Equal(0.5f, target.value, 4); // the clip is sampled at the position inside the loop
        Assert.True(rec.updateTimes.Zip(rec.updateTimes.Skip(1)).All(p => p.Second > p.First));

        animator.SetTrigger("leave");
        host.Step(1, Dt);
        Assert.Equal(["r:Enter:idle@0", "r:Exit:idle"], rec.log);
    }

    [Fact]
    public void A_non_looping_clip_holds_its_last_pose_while_its_time_counts_on()
    {
        var c = new AnimatorController();
        c.layers[0].AddState("once", Fixtures.Ramp("once", 1f, loop: false)).tag = "intro";
        var (_, animator, target) = Fixtures.Animated(c);

        host.Step(30, Dt);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.normalizedTime, 4);
        Assert.False(info.loop);
        Assert.Equal(1f, info.length);
        Assert.True(info.IsName("once") && info.IsName("Base Layer.once") && !info.IsName("other"));
        Assert.True(info.IsTag("intro") && !info.IsTag(""));
        Assert.Equal(1f, target.value);
    }

    [Fact]
    public void Each_animator_runs_its_own_copy_of_a_behaviour_and_it_survives_re_entering()
    {
        var c = new AnimatorController();
        c.AddParameter("swap", AnimatorControllerParameterType.Trigger);
        var idle = c.layers[0].AddState("idle", Fixtures.Ramp("idle", 1f, true));
        var other = c.layers[0].AddState("other");
        idle.AddTransition(other).If("swap");
        other.AddTransition(idle).If("swap");
        idle.AddStateMachineBehaviour<Recorder>();
        var (_, first, _) = Fixtures.Animated(c, "first");
        host.Step(2, Dt);
        var (_, second, _) = Fixtures.Animated(c, "second");
        host.Step(1, Dt);

        first.SetTrigger("swap");
        host.Step(1, Dt);
        first.SetTrigger("swap");
        host.Step(1, Dt);

        var a = first.GetBehaviour<Recorder>()!;
        var b = second.GetBehaviour<Recorder>()!;
        Assert.NotSame(a, b);
        Assert.Equal(2, a.enters);
        Assert.Equal(1, b.enters);
    }

    [Fact]
    public void Game_time_animators_stop_while_the_clock_is_stopped_and_unscaled_ones_do_not()
    {
        var c = Looping(out _);
        var (_, game, _) = Fixtures.Animated(c, "game");
        var (_, real, _) = Fixtures.Animated(c, "real");
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Step(4, Dt);

        Time.timeScale = 0f;
        host.Step(6, Dt);
        Assert.Equal(0.2f, game.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(0.5f, real.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(4, game.GetBehaviour<Recorder>()!.updateTimes.Count);

        Time.timeScale = 0.5f;
        host.Step(2, Dt);
        Assert.Equal(0.25f, game.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(0.6f, real.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Animator_and_state_speeds_multiply()
    {
        var c = new AnimatorController();
        c.layers[0].AddState("fast", Fixtures.Ramp("fast", 2f, true), speed: 2f);
        var (_, animator, _) = Fixtures.Animated(c);
        animator.speed = 0.5f;
        host.Step(10, Dt); // 0.5 s × 0.5 × 2 over a 2 s clip
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        animator.speed = -1f;
        Assert.Equal(0.5f, animator.speed);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void A_disabled_animator_holds_and_starts_over_when_enabled_again_unless_told_to_keep_its_state()
    {
        var c = new AnimatorController();
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        var a = c.layers[0].AddState("a", Fixtures.Ramp("a", 1f, true));
        var b = c.layers[0].AddState("b", Fixtures.Ramp("b", 1f, true));
        a.AddTransition(b).Equal("state", 1);
        var (go, animator, _) = Fixtures.Animated(c);
        animator.SetInteger("state", 1);
        host.Step(4, Dt);
        Assert.Equal("b", Fixtures.State(animator));

        go.SetActive(false);
        animator.SetInteger("state", 0); // parameters can be set while inactive
        host.Step(3, Dt);
        Assert.False(animator.IsPlayingClip(0));
        go.SetActive(true);
        Assert.Equal("a", Fixtures.State(animator));
        Assert.Equal(0, animator.GetInteger("state"));

        animator.keepAnimatorStateOnDisable = true;
        animator.SetInteger("state", 1);
        host.Step(3, Dt);
        animator.enabled = false;
        animator.enabled = true;
        Assert.Equal("b", Fixtures.State(animator));
    }

    [Fact]
    public void Playing_a_clip_on_layer_zero_is_reported_only_for_states_with_a_clip()
    {
        var c = new AnimatorController();
        c.AddParameter("done", AnimatorControllerParameterType.Trigger);
        var open = c.layers[0].AddState("open", Fixtures.Ramp("open", 1f, false));
        var idle = c.layers[0].AddState("idle");
        open.AddTransition(idle).If("done");
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(1, Dt);
        Assert.True(animator.IsPlayingClip(0));
        Assert.Equal("open", Assert.Single(animator.GetCurrentAnimatorClipInfo(0)).clip.name);
        Assert.False(animator.IsInTransition(0));

        animator.SetTrigger("done");
        host.Step(1, Dt);
        Assert.False(animator.IsPlayingClip(0));
        Assert.Equal(0, animator.GetCurrentAnimatorClipInfoCount(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.IsPlayingClip(1));
    }

    [Fact]
    public void Layers_run_side_by_side_on_shared_parameters()
    {
        var c = new AnimatorController();
        c.AddParameter("blink", AnimatorControllerParameterType.Trigger);
        c.layers[0].AddState("body", Fixtures.Ramp("body", 1f, true));
        var face = c.AddLayer("face");
        var open = face.AddState("eyesOpen");
        var shut = face.AddState("eyesShut");
        open.AddTransition(shut).If("blink");
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetTrigger("blink");
        host.Step(2, Dt);
        Assert.Equal("body", Fixtures.State(animator, 0));
        Assert.Equal("eyesShut", Fixtures.State(animator, 1));
        Assert.Equal(2, animator.layerCount);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_animator_goes_on()
    {
        var c = new AnimatorController();
        var s = c.layers[0].AddState("s", Fixtures.Ramp("s", 1f, true));
        s.AddStateMachineBehaviour<Thrower>();
        s.AddStateMachineBehaviour<Recorder>();
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(3, Dt);
        Assert.Equal(3, animator.GetBehaviour<Recorder>()!.updateTimes.Count);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("Thrower"));
    }

    private sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_behaviour_reaches_the_animated_object_and_can_set_parameters()
    {
        var c = new AnimatorController();
        c.AddParameter("random2", AnimatorControllerParameterType.Float);
        var s = c.layers[0].AddState("idle", Fixtures.Ramp("idle", 1f, true));
        s.AddStateMachineBehaviour<LoopPicker>();
        var (_, animator, target) = Fixtures.Animated(c);

        host.Step(25, Dt); // 1.25 loops: on entry, in the first loop, in the second loop
        Assert.Equal(3f, animator.GetFloat("random2"));
        Assert.Equal("animated", animator.GetBehaviour<LoopPicker>()!.seenObject);
        Assert.Equal(0.25f, target.value, 4);
    }

    /// <summary>Picks a new variant on entry and whenever a new loop begins.</summary>
    private sealed class LoopPicker : StateMachineBehaviour
    {
        public int currentLoopIndex;
        public string seenObject = "";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            seenObject = animator.gameObject.name;
            animator.SetFloat("random2", animator.GetFloat("random2") + 1);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (stateInfo.normalizedTime <= currentLoopIndex) return;
            currentLoopIndex = (int)stateInfo.normalizedTime + 1;
            animator.SetFloat("random2", animator.GetFloat("random2") + 1);
        }
    }
}
