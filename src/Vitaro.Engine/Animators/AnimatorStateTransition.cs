namespace Vitaro.Engine.Animators;

public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: <see cref="parameter"/> compared with <see cref="threshold"/>
/// (the threshold is unused for If / IfNot).</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A way from one state (or any state) to <see cref="destinationState"/>. It is taken when
/// every condition holds and, with <see cref="hasExitTime"/>, the state has reached
/// <see cref="exitTime"/>. Taking it resets the triggers its conditions test.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorStateTransition(AnimatorControllerLayer layer, AnimatorState destination)
    {
        this.layer = layer;
        destinationState = destination;
    }

    private AnimatorControllerLayer layer { get; }

    public AnimatorState destinationState { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    /// <summary>Whether the transition waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>
    /// Normalised time of the source state at which the transition may be taken. Below 1 on a
    /// looping state it applies in every loop (taken when playback passes that point of a loop
    /// while the conditions hold); otherwise from that time on.
    /// </summary>
    public float exitTime
    {
        get => exitTimeValue;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An exit time is 0 or more.");
            exitTimeValue = value;
        }
    }

    private float exitTimeValue = 1f;

    /// <summary>
    /// Kept for controllers that describe a cross-fade length; states are not blended, so
    /// every transition switches at once and <see cref="Animator.IsInTransition"/> stays false.
    /// </summary>
    public float duration { get; set; }

    /// <summary>Normalised time the destination starts at (0 unless set).</summary>
    public float offset
    {
        get => offsetValue;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An offset is 0 or more.");
            offsetValue = value;
        }
    }

    private float offsetValue;

    /// <summary>For any-state transitions: may it restart the state that already runs? Off by
    /// default, so "state == 2 → standing" does not restart the standing state every frame.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        var c = new AnimatorCondition(mode, parameter, threshold);
        layer.controller.CheckCondition(c);
        conditionList.Add(c);
        return this;
    }

    /// <summary>Requires the trigger or bool <paramref name="parameter"/> to be set.</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);

    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0, parameter);

    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    public AnimatorStateTransition Equal(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Equals, threshold, parameter);

    public AnimatorStateTransition NotEqual(string parameter, float threshold) => AddCondition(AnimatorConditionMode.NotEqual, threshold, parameter);

    /// <summary>Waits for <paramref name="normalizedTime"/> of the source state.</summary>
    public AnimatorStateTransition ExitAt(float normalizedTime)
    {
        exitTime = normalizedTime;
        hasExitTime = true;
        return this;
    }
}
