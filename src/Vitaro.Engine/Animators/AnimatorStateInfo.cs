namespace Vitaro.Engine.Animators;

/// <summary>A snapshot of the state a layer runs.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;
    private readonly string layerName;

    internal AnimatorStateInfo(AnimatorState state, string layerName, double normalizedTime)
    {
        this.state = state;
        this.layerName = layerName;
        normalizedTimePrecise = normalizedTime;
    }

    internal double normalizedTimePrecise { get; }

    /// <summary>The state's name ("" for a layer without states).</summary>
    public string name => state?.name ?? "";

    /// <summary>Time in loops: the whole part counts completed loops, the fraction is the
    /// position in the current loop. A clip that does not loop goes on counting past 1.</summary>
    public float normalizedTime => (float)normalizedTimePrecise;

    /// <summary>Seconds per loop of the state's clip (1 for a state without a clip).</summary>
    public float length => state?.length ?? 0f;

    public bool loop => state?.loop ?? false;

    public float speed => state?.speed ?? 0f;

    public int shortNameHash => state?.nameHash ?? 0;

    public int fullPathHash => state?.fullPathHash ?? 0;

    /// <summary>The clip of the state, if it has one.</summary>
    public AnimationClip? clip => state?.motion;

    /// <summary>True for the state's name or its full path "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (state is null || name is null) return false;
        return name == state.name || name == layerName + "." + state.name;
    }

    public bool IsTag(string tag) => state is not null && tag is not null && state.tag == tag;

    public override string ToString() => $"{name} @ {normalizedTime:0.###}";
}
