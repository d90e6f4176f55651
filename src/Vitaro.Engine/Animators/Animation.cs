using Vitaro.Engine.Core;

namespace Vitaro.Engine.Animators;

/// <summary>
/// Plays one named clip at a time on its object (window open/close slides, highlights).
/// Clips are registered by name (<see cref="AddClip"/>); <see cref="Play(string)"/> starts a
/// clip from its beginning — also when it already plays — and stops any other. A clip that
/// does not loop stops after its last pose has been applied. Time is game time unless
/// <see cref="updateMode"/> says otherwise. The clip is sampled at its start at once, so the
/// object never shows a stale pose for a frame.
/// </summary>
public sealed class Animation : Component, IAnimationPlayer
{
    private readonly List<AnimationState> states = new();
    private AnimationState? playing;
    private bool atStart;

    /// <summary>The default clip: played by <see cref="Play()"/> and, with
    /// <see cref="playAutomatically"/>, whenever the component starts running.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; }

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>The state registered under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].name == name) return states[i];
            return null;
        }
    }

    public int GetClipCount() => states.Count;

    /// <summary>True while a clip plays.</summary>
    public bool isPlaying => playing is not null;

    public bool IsPlaying(string name) => playing is not null && playing.name == name;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="newName"/> (the clip's own
    /// name when omitted); a clip already under that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string? newName = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        string name = newName ?? clip.name;
        RemoveClip(name);
        states.Add(new AnimationState(name, clip));
    }

    public void RemoveClip(string name)
    {
        var s = this[name];
        if (s is null) return;
        if (ReferenceEquals(s, playing)) Stop();
        states.Remove(s);
    }

    /// <summary>Plays the default clip (registering it under its name if needed).</summary>
    public bool Play()
    {
        if (clip is null)
        {
            Log.Warning($"Animation on '{name}' has no default clip to play.");
            return false;
        }
        if (this[clip.name]?.clip != clip) AddClip(clip);
        return Play(clip.name);
    }

    /// <summary>Starts the clip registered under <paramref name="animation"/> from its
    /// beginning. An unknown name is logged and nothing changes.</summary>
    public bool Play(string animation)
    {
        var s = animation is null ? null : this[animation];
        if (s is null)
        {
            Log.Warning($"Animation on '{name}': no clip named '{animation}' to play.");
            return false;
        }
        if (playing is not null && !ReferenceEquals(playing, s)) playing.enabled = false;
        playing = s;
        s.enabled = true;
        s.time = 0;
        atStart = true;
        s.clip.Sample(gameObject, 0f);
        return true;
    }

    /// <summary>Stops playback; the object keeps the pose it has.</summary>
    public void Stop()
    {
        if (playing is null) return;
        playing.enabled = false;
        playing.time = 0;
        playing = null;
    }

    public void Stop(string name)
    {
        if (playing is not null && playing.name == name) Stop();
    }

    /// <summary>Applies <paramref name="name"/>'s pose at <paramref name="normalizedTime"/> without playing it.</summary>
    public void Sample(string name, float normalizedTime)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"Animation on '{this.name}': no clip named '{name}' to sample.");
            return;
        }
        s.clip.Sample(gameObject, s.clip.LoopPosition(normalizedTime));
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(gameObject.context).Add(this);
        if (playAutomatically && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AnimationSystem.For(gameObject.context).Remove(this);
    }

    void IAnimationPlayer.Advance(float deltaTime)
    {
        var s = playing;
        if (s is null || !(deltaTime > 0) || s.speed == 0) return;
        var c = s.clip;
        double from = c.length > 0 ? s.time / (double)c.length : 0;
        s.time += deltaTime * s.speed;
        double to = c.length > 0 ? s.time / (double)c.length : 1;
        bool finished = !c.loop && to >= 1;
        c.Sample(gameObject, c.LoopPosition(to));
        bool includeStart = atStart;
        atStart = false;
        c.FireEvents(gameObject, from, to, includeStart);
        // An event may have started a clip (this one again, or another): that one plays on.
        if (finished && ReferenceEquals(playing, s) && !atStart)
        {
            s.enabled = false;
            s.time = c.length;
            playing = null;
        }
    }
}
