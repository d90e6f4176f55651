using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Animators;

/// <summary>
/// An animation written in code: a length in seconds, a loop flag, and tracks that set
/// properties of the animated object from the position inside one loop (normalised 0..1).
/// Tracks run in the order added; events fire when playback passes their time, once per loop.
/// A clip holds no playback state, so one clip can be shared by many players.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Action<GameObject, float>> tracks = new();
    private readonly List<AnimationEvent> eventList = new();

    /// <param name="name">Name the clip is played by.</param>
    /// <param name="length">Seconds per loop; 0 is a pose that is reached at once (not for looping clips).</param>
    /// <param name="loop">Whether playback starts over at the end.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is 0 or more seconds.");
        if (loop && length == 0)
            throw new ArgumentException("A looping clip needs a length above 0.", nameof(loop));
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds per loop.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds a track: <paramref name="sample"/> gets the object and the position within
    /// the loop (0..1) and sets whatever it animates.</summary>
    public AnimationClip AddTrack(Action<GameObject, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        tracks.Add(sample);
        return this;
    }

    /// <summary>Sets a float from a curve over the loop position.</summary>
    public AnimationClip AddCurve(AnimationCurve curve, Action<GameObject, float> set)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(set);
        return AddTrack((go, t) => set(go, curve.Evaluate(t)));
    }

    /// <summary>Sets a value mixed between keys (times are loop positions 0..1) with
    /// <paramref name="lerp"/>; use it for positions, scales and other vectors.</summary>
    public AnimationClip AddKeys<T>(IEnumerable<Keyframe<T>> keys, Func<T, T, float, T> lerp, Action<GameObject, T> set)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        ArgumentNullException.ThrowIfNull(set);
        var sorted = Keyframes.Sorted(keys);
        return AddTrack((go, t) => set(go, Keyframes.Evaluate(sorted, t, lerp)));
    }

    /// <summary>Sets a colour mixed between keys.</summary>
    public AnimationClip AddColorKeys(IEnumerable<Keyframe<Color>> keys, Action<GameObject, Color> set) =>
        AddKeys(keys, Color.Lerp, set);

    /// <summary>Sets a 2D vector (a position, a size) mixed between keys.</summary>
    public AnimationClip AddVector2Keys(IEnumerable<Keyframe<Vector2>> keys, Action<GameObject, Vector2> set) =>
        AddKeys(keys, Vector2.Lerp, set);

    /// <summary>Sets a 3D vector (a scale, a rotation in degrees) mixed between keys.</summary>
    public AnimationClip AddVector3Keys(IEnumerable<Keyframe<Vector3>> keys, Action<GameObject, Vector3> set) =>
        AddKeys(keys, Vector3.Lerp, set);

    /// <summary>Sets a value that jumps from key to key (sprites, texts, on/off).</summary>
    public AnimationClip AddSteps<T>(IEnumerable<Keyframe<T>> keys, Action<GameObject, T> set) =>
        AddKeys(keys.Select(k => k with { ease = Ease.Step }), static (a, b, t) => t >= 1f ? b : a, set);

    /// <summary>Calls <paramref name="callback"/> with the animated object when playback passes
    /// <paramref name="normalizedTime"/> (0..1), once per loop.</summary>
    public AnimationClip AddEvent(float normalizedTime, Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return InsertEvent(new AnimationEvent(CheckEventTime(normalizedTime), "", callback));
    }

    /// <summary>Passes <paramref name="message"/> to every <see cref="IAnimationEventReceiver"/>
    /// on the animated object when playback passes <paramref name="normalizedTime"/>, once per loop.</summary>
    public AnimationClip AddEvent(float normalizedTime, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return InsertEvent(new AnimationEvent(CheckEventTime(normalizedTime), message, null));
    }

    private AnimationClip InsertEvent(AnimationEvent e)
    {
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > e.time) i--;
        eventList.Insert(i, e);
        return this;
    }

    private static float CheckEventTime(float t)
    {
        if (!(t >= 0f && t <= 1f))
            throw new ArgumentOutOfRangeException(nameof(t), t, "An event time is a normalised time 0..1.");
        return t;
    }

    /// <summary>Applies every track at <paramref name="loopPosition"/> (0..1 within one loop).
    /// A failing track is logged and the others still run.</summary>
    public void Sample(GameObject target, float loopPosition)
    {
        ArgumentNullException.ThrowIfNull(target);
        loopPosition = System.Math.Clamp(loopPosition, 0f, 1f);
        for (int i = 0; i < tracks.Count; i++)
        {
            try { tracks[i](target, loopPosition); }
            catch (Exception e) { Log.Exception(e, $"clip '{name}' on '{target.name}'"); }
        }
    }

    /// <summary>Position within one loop for a normalised time that counts loops.</summary>
    public float LoopPosition(double normalizedTime)
    {
        if (normalizedTime <= 0) return 0f;
        if (!loop) return normalizedTime >= 1 ? 1f : (float)normalizedTime;
        return (float)(normalizedTime - System.Math.Floor(normalizedTime));
    }

    /// <summary>Fires the events passed while playback went from <paramref name="from"/> to
    /// <paramref name="to"/> (normalised, counting loops). With <paramref name="includeFrom"/> an
    /// event sitting exactly at <paramref name="from"/> fires too (the start of playback).</summary>
    internal void FireEvents(GameObject target, double from, double to, bool includeFrom)
    {
        if (eventList.Count == 0 || to < from) return;
        if (!loop)
        {
            for (int i = 0; i < eventList.Count; i++)
            {
                double t = eventList[i].time;
                bool after = includeFrom ? t >= from : t > from;
                if (after && t <= to) eventList[i].Fire(target);
            }
            return;
        }
        // A very long frame still fires each event at most once per loop of its last few loops.
        const int MaxLoopsPerFrame = 64;
        long firstLoop = (long)System.Math.Floor(from);
        long lastLoop = (long)System.Math.Floor(to);
        if (lastLoop - firstLoop > MaxLoopsPerFrame) firstLoop = lastLoop - MaxLoopsPerFrame;
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < eventList.Count; i++)
            {
                double t = k + (double)eventList[i].time;
                bool after = includeFrom ? t >= from : t > from;
                if (after && t <= to) eventList[i].Fire(target);
            }
        }
    }
}
