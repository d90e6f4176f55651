using Vitaro.Engine.Core;

namespace Vitaro.Engine.Animators;

/// <summary>One layer of one animator at run time: the current state and its time.</summary>
internal sealed class AnimatorLayerPlayback
{
    private readonly Animator animator;
    private readonly AnimatorControllerLayer layer;
    private readonly int index;
    private double time;
    private bool entered;
    private bool atStart;
    private AnimatorState? pendingState;
    private double pendingTime;

    public AnimatorLayerPlayback(Animator animator, AnimatorControllerLayer layer, int index)
    {
        this.animator = animator;
        this.layer = layer;
        this.index = index;
        Restart();
    }

    public AnimatorState? current { get; private set; }

    /// <summary>Back to the default state at time 0; it is entered on the next update.</summary>
    public void Restart()
    {
        current = layer.defaultState;
        time = 0;
        entered = false;
        pendingState = null;
    }

    public AnimatorStateInfo Info() => current is null ? default : new AnimatorStateInfo(current, layer.name, time);

    public AnimatorState? Find(string name)
    {
        var s = layer.FindState(name);
        if (s is not null) return s;
        string prefix = layer.name + ".";
        return name.StartsWith(prefix, StringComparison.Ordinal) ? layer.FindState(name[prefix.Length..]) : null;
    }

    public void RequestPlay(AnimatorState state, float normalizedTime)
    {
        pendingState = state;
        pendingTime = normalizedTime;
    }

    public void Advance(float dt)
    {
        int version = animator.bindVersion;
        if (pendingState is not null)
        {
            var target = pendingState;
            pendingState = null;
            if (!SwitchTo(target, pendingTime, version)) return;
        }
        if (!entered && current is null) current = layer.defaultState; // states added after the controller was assigned
        if (current is null) return;
        if (!entered && !SwitchTo(current, time, version)) return;

        var state = current;
        double from = time;
        float length = state.length;
        time = length > 0 ? time + dt * state.speed / length : System.Math.Max(time, 1.0);
        double to = time;

        var go = animator.gameObject;
        var clip = state.motion;
        if (clip is not null)
        {
            clip.Sample(go, clip.LoopPosition(to));
            clip.FireEvents(go, from, to, atStart);
            if (!animator.StillValid(version) || current != state) return;
        }
        atStart = false;

        var info = Info();
        foreach (var b in animator.BehavioursOf(state))
        {
            try { b.OnStateUpdate(animator, info, index); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{animator.name}' (OnStateUpdate of '{state.name}')"); }
            if (!animator.StillValid(version)) return;
        }
        if (current != state || pendingState is not null) return;

        var taken = FindTransition(state, from, to);
        if (taken is null) return;
        animator.ConsumeTriggers(taken);
        SwitchTo(taken.destinationState, taken.offset, version);
    }

    private AnimatorStateTransition? FindTransition(AnimatorState state, double from, double to)
    {
        var any = layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationState == state && !t.canTransitionToSelf) continue;
            if (Holds(t, state, from, to)) return t;
        }
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], state, from, to)) return own[i];
        return null;
    }

    private bool Holds(AnimatorStateTransition t, AnimatorState state, double from, double to)
    {
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, state.loop, from, to)) return false;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!animator.Holds(conditions[i])) return false;
        return true;
    }

    /// <summary>On a looping state an exit time below 1 is a point in every loop, reached when
    /// playback passes it this frame; otherwise it is reached from that time on.</summary>
    internal static bool ExitTimeReached(double exitTime, bool loop, double from, double to)
    {
        if (loop && exitTime < 1)
            return System.Math.Floor(to - exitTime) > System.Math.Floor(from - exitTime);
        return to >= exitTime;
    }

    /// <summary>Leaves the current state (when it was entered) and enters <paramref name="target"/>
    /// at <paramref name="normalizedTime"/>. False when a callback made the animator stop.</summary>
    private bool SwitchTo(AnimatorState target, double normalizedTime, int version)
    {
        if (entered && current is not null)
        {
            var old = current;
            var oldInfo = Info();
            entered = false;
            foreach (var b in animator.BehavioursOf(old))
            {
                try { b.OnStateExit(animator, oldInfo, index); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{animator.name}' (OnStateExit of '{old.name}')"); }
                if (!animator.StillValid(version)) return false;
            }
        }
        current = target;
        time = normalizedTime;
        entered = true;
        atStart = true;
        target.motion?.Sample(animator.gameObject, target.motion.LoopPosition(time));
        var info = Info();
        foreach (var b in animator.BehavioursOf(target))
        {
            try { b.OnStateEnter(animator, info, index); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{animator.name}' (OnStateEnter of '{target.name}')"); }
            if (!animator.StillValid(version)) return false;
        }
        return current == target;
    }
}
