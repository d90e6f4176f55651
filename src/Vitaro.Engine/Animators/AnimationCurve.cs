
namespace Vitaro.Engine.Animators;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Ease
{
    /// <summary>Straight line to the next key.</summary>
    Linear,
    /// <summary>Fast start, soft landing on the next key (quadratic).</summary>
    EaseOut,
    /// <summary>Soft start, fast arrival (quadratic).</summary>
    EaseIn,
    /// <summary>Soft at both ends (smoothstep).</summary>
    EaseInOut,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>One key: at <paramref name="time"/> the value is <paramref name="value"/>;
/// <paramref name="ease"/> shapes the way to the following key.</summary>
public readonly record struct Keyframe<T>(float time, T value, Ease ease = Ease.Linear);

/// <summary>Shared key lookup for curves of any value type.</summary>
public static class Keyframes
{
    /// <summary>Eased progress 0..1 for a raw progress 0..1.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.EaseOut => 1f - (1f - t) * (1f - t),
            Ease.EaseIn => t * t,
            Ease.EaseInOut => t * t * (3f - 2f * t),
            Ease.Step => t >= 1f ? 1f : 0f,
            _ => t,
        };
    }

    /// <summary>Value at <paramref name="time"/>: before the first key the first value, after the
    /// last key the last value, between keys the eased mix of the two around it.</summary>
    public static T Evaluate<T>(IReadOnlyList<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) throw new InvalidOperationException("The curve has no keys.");
        if (time <= keys[0].time) return keys[0].value;
        int last = keys.Count - 1;
        if (time >= keys[last].time) return keys[last].value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.time - a.time;
        float t = span <= 0 ? 1f : (time - a.time) / span;
        return lerp(a.value, b.value, Apply(a.ease, t));
    }

    /// <summary>Copies and sorts keys by time (stable, so equal times keep their order: a jump).</summary>
    public static Keyframe<T>[] Sorted<T>(IEnumerable<Keyframe<T>> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var array = keys.ToArray();
        if (array.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var k in array)
            if (!float.IsFinite(k.time)) throw new ArgumentException("Key times must be finite.", nameof(keys));
        return array.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}

/// <summary>A float curve over time (usually normalised 0..1), built from keys.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe<float>[] sorted;

    public AnimationCurve(params Keyframe<float>[] keys) : this((IEnumerable<Keyframe<float>>)keys) { }

    public AnimationCurve(IEnumerable<Keyframe<float>> keys) => sorted = Keyframes.Sorted(keys);

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe<float>> keys => sorted;

    public int length => sorted.Length;

    public Keyframe<float> this[int index] => sorted[index];

    public float Evaluate(float time) => Keyframes.Evaluate(sorted, time, Lerp);

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe<float>(t0, v0, Ease.Linear), new Keyframe<float>(t1, v1));

    /// <summary>From (t0, v0) to (t1, v1), slowing down towards the end.</summary>
    public static AnimationCurve EaseOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe<float>(t0, v0, Ease.EaseOut), new Keyframe<float>(t1, v1));

    /// <summary>From (t0, v0) to (t1, v1), soft at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe<float>(t0, v0, Ease.EaseInOut), new Keyframe<float>(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe<float>(0, value));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
