using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Animators;

public sealed class AnimatorTransitionTests : EngineTest
{
    private const float Dt = 0.05f;

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_consumed()
    {
        var c = new AnimatorController("mascot");
        c.AddParameter("clicked", AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];
        var idle = layer.AddState("idle", Fixtures.Ramp("idle", 1f, loop: true));
        var tap = layer.AddState("tap", Fixtures.Ramp("tap", 0.5f, loop: false));
        idle.AddTransition(tap).If("clicked");
        tap.AddTransition(idle).ExitAt(1f);
        var rec = tap.AddStateMachineBehaviour<Recorder>();
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(2, Dt);
        Assert.Equal("idle", Fixtures.State(animator));

        animator.SetTrigger("clicked");
        Assert.True(animator.IsTriggerSet("clicked"));
        host.Step(1, Dt);
        Assert.Equal("tap", Fixtures.State(animator));
        Assert.False(animator.IsTriggerSet("clicked"));

        // The tap clip runs to its end and goes back to idle; nothing brings it back.
        host.Step(12, Dt);
        Assert.Equal("idle", Fixtures.State(animator));
        host.Step(30, Dt);
        Assert.Equal("idle", Fixtures.State(animator));
        Assert.Equal(1, animator.GetBehaviour<Recorder>()!.enters);
        Assert.Equal(0, rec.enters); // the template itself never runs
    }

    [Fact]
    public void A_trigger_waits_set_until_a_state_that_tests_it_is_reached()
    {
        var c = new AnimatorController();
        c.AddParameter("clicked", AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];
        var intro = layer.AddState("intro", Fixtures.Ramp("intro", 0.5f, false));
        var idle = layer.AddState("idle", Fixtures.Ramp("idle", 1f, true));
        var tap = layer.AddState("tap");
        intro.AddTransition(idle).ExitAt(1f);
        idle.AddTransition(tap).If("clicked");
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetTrigger("clicked");
        host.Step(5, Dt);
        Assert.Equal("intro", Fixtures.State(animator));
        Assert.True(animator.IsTriggerSet("clicked"));

        host.Step(6, Dt); // intro ends, idle, then the waiting trigger
        Assert.Equal("tap", Fixtures.State(animator));
        Assert.False(animator.IsTriggerSet("clicked"));
    }

    [Fact]
    public void ResetTrigger_takes_back_a_trigger_before_it_is_used()
    {
        var c = new AnimatorController();
        c.AddParameter("grumpy", AnimatorControllerParameterType.Trigger);
        var idle = c.layers[0].AddState("idle");
        var sulk = c.layers[0].AddState("sulk");
        idle.AddTransition(sulk).If("grumpy");
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetTrigger("grumpy");
        animator.ResetTrigger("grumpy");
        host.Step(3, Dt);
        Assert.Equal("idle", Fixtures.State(animator));
    }

    [Theory]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.75f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.25f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_on_numbers_and_bools(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var c = new AnimatorController();
        var p = c.AddParameter("p", type);
        // Start on the opposite of the tested value so the test sees the set value, not the default.
        p.defaultBool = type == AnimatorControllerParameterType.Bool && value == 0f;
        var from = c.layers[0].AddState("from");
        var to = c.layers[0].AddState("to");
        from.AddTransition(to).AddCondition(mode, threshold, "p");
        var (_, animator, _) = Fixtures.Animated(c);

        switch (type)
        {
            case AnimatorControllerParameterType.Int: animator.SetInteger("p", (int)value); break;
            case AnimatorControllerParameterType.Float: animator.SetFloat("p", value); break;
            default: animator.SetBool("p", value != 0f); break;
        }
        host.Step(1, Dt);
        Assert.Equal(taken ? "to" : "from", Fixtures.State(animator));
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold_and_the_first_matching_transition_wins()
    {
        var c = new AnimatorController();
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        c.AddParameter("ready", AnimatorControllerParameterType.Bool);
        var layer = c.layers[0];
        var start = layer.AddState("start");
        var a = layer.AddState("a");
        var b = layer.AddState("b");
        start.AddTransition(a).Equal("state", 1).If("ready");
        start.AddTransition(b).Greater("state", 0);
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetBool("ready", true);
        host.Step(2, Dt);
        Assert.Equal("start", Fixtures.State(animator));

        animator.SetInteger("state", 1);
        host.Step(1, Dt);
        Assert.Equal("a", Fixtures.State(animator));

        var (_, second, _) = Fixtures.Animated(c, "second");
        second.SetInteger("state", 1); // "ready" is false here: the second transition is taken
        host.Step(1, Dt);
        Assert.Equal("b", Fixtures.State(second));
        Assert.Equal("a", Fixtures.State(animator));
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_and_do_not_restart_their_own_target()
    {
        var c = new AnimatorController();
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        c.AddParameter("clicked", AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];
        var standard = layer.AddState("standard", Fixtures.Ramp("std", 1f, true));
        var tap = layer.AddState("tap", Fixtures.Ramp("tap", 1f, false));
        var off = layer.AddState("off");
        standard.AddTransition(tap).If("clicked");
        layer.AddAnyStateTransition(off).Equal("state", 3);
        layer.AddAnyStateTransition(standard).Equal("state", 0);
        var rec = off.AddStateMachineBehaviour<Recorder>();
        var (_, animator, _) = Fixtures.Animated(c);
        animator.SetInteger("state", 0);

        host.Step(1, Dt);
        Assert.Equal("standard", Fixtures.State(animator));
        animator.SetTrigger("clicked");
        host.Step(1, Dt);
        Assert.Equal("tap", Fixtures.State(animator));

        animator.SetInteger("state", 3);
        host.Step(1, Dt);
        Assert.Equal("off", Fixtures.State(animator));
        host.Step(10, Dt);
        Assert.Equal("off", Fixtures.State(animator));
        Assert.Equal(1, animator.GetBehaviour<Recorder>()!.enters);

        animator.SetInteger("state", 0);
        host.Step(1, Dt);
        Assert.Equal("standard", Fixtures.State(animator));
        Assert.Equal([":Enter:off@0", ":Exit:off"], rec.log);
    }

    [Fact]
    public void An_any_state_transition_to_itself_restarts_the_state_when_allowed()
    {
        var c = new AnimatorController();
        c.AddParameter("again", AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];
        var pulse = layer.AddState("pulse", Fixtures.Ramp("pulse", 1f, true));
        layer.AddAnyStateTransition(pulse).If("again").canTransitionToSelf = true;
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(10, Dt);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        animator.SetTrigger("again");
        host.Step(1, Dt);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.False(animator.IsTriggerSet("again"));
    }

    [Fact]
    public void Exit_time_waits_for_the_end_of_a_clip()
    {
        var c = new AnimatorController();
        var layer = c.layers[0];
        var open = layer.AddState("open", Fixtures.Ramp("open", 1f, false));
        var shown = layer.AddState("shown");
        open.AddTransition(shown).ExitAt(1f);
        var (_, animator, target) = Fixtures.Animated(c);

        host.Step(19, Dt);
        Assert.Equal("open", Fixtures.State(animator));
        Assert.Equal(0.95f, target.value, 3);
        host.Step(1, Dt);
        Assert.Equal("shown", Fixtures.State(animator));
        Assert.Equal(1f, target.value, 3); // the last pose was applied before leaving
    }

    [Fact]
    public void An_exit_time_below_one_on_a_looping_state_applies_in_every_loop()
    {
        var c = new AnimatorController();
        c.AddParameter("done", AnimatorControllerParameterType.Bool);
        var layer = c.layers[0];
        var idle = layer.AddState("idle", Fixtures.Ramp("idle", 1f, true));
        var next = layer.AddState("next");
        idle.AddTransition(next).ExitAt(0.5f).If("done");
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(12, Dt); // 0.6: past this loop's exit point
        animator.SetBool("done", true);
        host.Step(17, Dt); // 1.45: the next loop's exit point is not reached yet
        Assert.Equal("idle", Fixtures.State(animator));
        host.Step(1, Dt);  // 1.5
        Assert.Equal("next", Fixtures.State(animator));
    }

    [Theory]
    [InlineData(0.75, false, 0.7, 0.8, true)]
    [InlineData(0.75, false, 0.8, 0.9, true)]
    [InlineData(0.75, false, 0.6, 0.7, false)]
    [InlineData(0.75, true, 0.8, 0.9, false)]
    [InlineData(0.75, true, 1.7, 1.8, true)]
    [InlineData(2.0, true, 1.95, 2.05, true)]
    [InlineData(2.0, true, 1.85, 1.95, false)]
    public void Exit_time_reached(double exitTime, bool loop, double from, double to, bool reached) =>
        Assert.Equal(reached, AnimatorLayerPlayback.ExitTimeReached(exitTime, loop, from, to));

    [Fact]
    public void Play_switches_state_on_the_next_update_with_exit_and_enter()
    {
        var c = new AnimatorController();
        var layer = c.layers[0];
        var a = layer.AddState("a", Fixtures.Ramp("a", 1f, true));
        var b = layer.AddState("b", Fixtures.Ramp("b", 1f, true));
        var log = new List<string>();
        a.AddStateMachineBehaviour<Recorder>().log = log;
        b.AddStateMachineBehaviour<Recorder>().log = log;
        var (_, animator, _) = Fixtures.Animated(c);
        host.Step(2, Dt);

        animator.Play("Base Layer.b", 0, 0.25f);
        Assert.Equal("a", Fixtures.State(animator));
        host.Step(1, Dt);
        Assert.Equal("b", Fixtures.State(animator));
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(["Enter:a@0", "Exit:a", "Enter:b@0.25"], log.Select(l => l.TrimStart(':')));

        animator.Play("nowhere");
        host.Step(1, Dt);
        Assert.Equal("b", Fixtures.State(animator));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("nowhere"));
    }

    [Fact]
    public void The_animator_pass_runs_after_Update_and_before_LateUpdate()
    {
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var a = c.layers[0].AddState("a");
        var b = c.layers[0].AddState("b");
        a.AddTransition(b).If("go");
        var (go, animator, _) = Fixtures.Animated(c);
        var watcher = go.AddComponent<PhaseWatcher>();
        host.Step(1, Dt);

        watcher.fire = true;
        host.Step(1, Dt);
        Assert.Equal("a", watcher.seenInUpdate);
        Assert.Equal("b", watcher.seenInLateUpdate);
    }

    private sealed class PhaseWatcher : Component
    {
        public bool fire;
        public string seenInUpdate = "", seenInLateUpdate = "";

        protected override void Update()
        {
            if (!fire) return;
            var animator = GetComponent<Animator>()!;
            animator.SetTrigger("go");
            seenInUpdate = Fixtures.State(animator);
        }

        protected override void LateUpdate()
        {
            if (fire) seenInLateUpdate = Fixtures.State(GetComponent<Animator>()!);
        }
    }

    [Fact]
    public void Conditions_that_cannot_work_fail_where_the_controller_is_built()
    {
        var c = new AnimatorController();
        c.AddParameter("t", AnimatorControllerParameterType.Trigger);
        c.AddParameter("n", AnimatorControllerParameterType.Int);
        var a = c.layers[0].AddState("a");
        var tr = a.AddTransition(c.layers[0].AddState("b"));

        Assert.Throws<ArgumentException>(() => tr.IfNot("t"));
        Assert.Throws<ArgumentException>(() => tr.If("n"));
        Assert.Throws<ArgumentException>(() => tr.Greater("missing", 1));
        Assert.Throws<ArgumentException>(() => c.AddParameter("n", AnimatorControllerParameterType.Float));
        Assert.Throws<ArgumentException>(() => c.layers[0].AddState("a"));
        var other = new AnimatorController().layers[0].AddState("x");
        Assert.Throws<ArgumentException>(() => a.AddTransition(other));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_warned_about_once_and_change_nothing()
    {
        var c = new AnimatorController();
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        c.layers[0].AddState("a");
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetFloat("state", 2f);
        animator.SetFloat("state", 3f);
        animator.SetTrigger("nope");
        Assert.Equal(0, animator.GetInteger("state"));
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
    }
}
