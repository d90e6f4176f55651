using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.Animators;

namespace Vitaro.Engine.Tests.Animators;

/// <summary>Controllers shaped like the ones the app builds: a mascot that picks idle variants
/// and answers taps, and a screen controller whose states block input while they run.</summary>
public sealed class ControllerShapeTests : EngineTest
{
    private const float Dt = 0.05f;

    /// <summary>Chooses the next variant whenever an idle starts.</summary>
    private sealed class NextVariant : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            animator.SetFloat("random2", animator.GetFloat("random2") + 1);
    }

    [Fact]
    public void A_hub_state_picks_idle_variants_by_number_and_a_tap_goes_first()
    {
        var c = new AnimatorController("mascot");
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        c.AddParameter("random2", AnimatorControllerParameterType.Float);
        c.AddParameter("clicked", AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];
        var log = new List<string>();
        var hub = layer.AddState("standard");
        var tap = layer.AddState("tap", Fixtures.Ramp("tap", 0.5f, false));
        var off = layer.AddState("off");
        hub.AddTransition(tap).If("clicked");
        tap.AddTransition(hub).ExitAt(1f);
        for (int k = 0; k < 3; k++)
        {
            var idle = layer.AddState("idle" + k, Fixtures.Ramp("idle" + k, 1f, false));
            idle.AddStateMachineBehaviour<NextVariant>();
            hub.AddTransition(idle).Equal("random2", k);
            idle.AddTransition(hub).ExitAt(1f);
        }
        layer.AddAnyStateTransition(off).Equal("state", 3);
        off.AddTransition(hub).Equal("state", 0);
        foreach (var s in layer.states) s.AddStateMachineBehaviour<Recorder>().log = log;
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(30, Dt); // idle0 runs 1 s, idle1 has begun
        Assert.Equal("idle1", Fixtures.State(animator));
        animator.SetTrigger("clicked");
        host.Step(40, Dt);
        animator.SetInteger("state", 3);
        host.Step(2, Dt);

        var entered = log.Where(l => l.Contains(":Enter:")).Select(l => l.Split(':')[2].Split('@')[0]).ToArray();
        Assert.Equal(["standard", "idle0", "standard", "idle1", "standard", "tap", "standard", "idle2", "off"], entered);
        Assert.False(animator.IsTriggerSet("clicked"));
    }

    /// <summary>Holds a flag for as long as its state runs.</summary>
    private sealed class Blocker : StateMachineBehaviour
    {
        public static bool blocked;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => blocked = true;
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => blocked = false;
    }

    [Fact]
    public void A_screen_controller_blocks_during_its_intro_and_ends_in_a_state_without_a_clip()
    {
        Blocker.blocked = false;
        var c = new AnimatorController("ui");
        var layer = c.layers[0];
        var intro = layer.AddState("intro", Fixtures.Ramp("intro", 0.5f, false));
        var rest = layer.AddState("rest");
        intro.AddTransition(rest).ExitAt(1f);
        intro.AddStateMachineBehaviour<Blocker>();
        var (_, animator, _) = Fixtures.Animated(c);

        host.Step(1, Dt);
        Assert.True(Blocker.blocked);
        Assert.True(animator.IsPlayingClip(0));
        host.Step(9, Dt);
        Assert.False(Blocker.blocked);
        Assert.False(animator.IsPlayingClip(0));
        animator.enabled = false;
        host.Step(2, Dt);
        Assert.Equal("rest", Fixtures.State(animator));
    }

    [Fact]
    public void A_behaviour_that_disables_its_animator_stops_the_update_at_once()
    {
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var a = c.layers[0].AddState("a");
        var b = c.layers[0].AddState("b");
        a.AddTransition(b).If("go");
        a.AddStateMachineBehaviour<SwitchOff>();
        var (_, animator, _) = Fixtures.Animated(c);

        animator.SetTrigger("go");
        host.Step(3, Dt);
        Assert.False(animator.enabled);
        Assert.Equal("a", Fixtures.State(animator));
        Assert.True(animator.IsTriggerSet("go"));
    }

    private sealed class SwitchOff : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.enabled = false;
    }
}
