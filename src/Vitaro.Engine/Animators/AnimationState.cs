namespace Vitaro.Engine.Animators;

/// <summary>A clip registered with an <see cref="Animation"/> under a name, with its playback time.</summary>
public sealed class AnimationState
{
    private float speedValue = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds per loop of the clip.</summary>
    public float length => clip.length;

    /// <summary>Seconds played since the clip was started (counts on across loops).</summary>
    public float time { get; internal set; }

    /// <summary>Time in loops: whole part = completed loops.</summary>
    public float normalizedTime => clip.length > 0 ? time / clip.length : (time > 0 ? 1f : 0f);

    /// <summary>Playback speed (0 holds); negative values are refused.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A playback speed is 0 or more.");
            speedValue = value;
        }
    }

    /// <summary>True while this clip plays.</summary>
    public bool enabled { get; internal set; }
}
