using Vitaro.Engine.Core;

namespace Vitaro.Engine.Animators;

/// <summary>A clip reported by <see cref="Animator.GetCurrentAnimatorClipInfo"/>.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Each frame (animation phase of the
/// loop) every layer advances its state's time, samples its clip, calls the state's
/// behaviours, then checks transitions in order — any-state transitions first, then the
/// state's own — and takes the first whose conditions hold. At most one transition per
/// layer and frame; transitions switch at once.
///
/// While its clock gives no time (game clock stopped in <see cref="AnimatorUpdateMode.Normal"/>,
/// or <see cref="speed"/> 0) an animator holds still: no time passes, no transitions are
/// taken, no behaviour is called. Parameters can be set at any time, also while the object
/// is inactive; they keep their values when the animator is disabled.
/// </summary>
public sealed partial class Animator : Component, IAnimationPlayer
{
    private AnimatorController? controller;
    private AnimatorLayerPlayback[] layerPlayback = [];
    private ParameterValue[] values = [];
    private readonly Dictionary<AnimatorState, List<StateMachineBehaviour>> behaviourInstances = new();
    private HashSet<string>? warned;
    private float speedValue = 1f;
    private bool wasDisabled;
    internal int bindVersion;

    private struct ParameterValue
    {
        public float f;
        public int i;
        public bool b;
    }

    /// <summary>The controller it runs. Assigning one starts every layer over in its default
    /// state with the parameters at their starting values.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            bindVersion++;
            behaviourInstances.Clear();
            values = [];
            EnsureValues();
            layerPlayback = value is null
                ? []
                : value.layers.Select((l, i) => new AnimatorLayerPlayback(this, l, i)).ToArray();
        }
    }

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Multiplies the time of every layer; 0 holds the animator. Negative values are refused.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Error($"Animator on '{name}': speed must be 0 or more (got {value}).");
                return;
            }
            speedValue = value;
        }
    }

    /// <summary>Off (the default): enabling the animator again starts its layers over in their
    /// default states. On: it continues where it stopped.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    public bool isInitialized => controller is not null;

    public int layerCount => controller?.layers.Count ?? 0;

    public int parameterCount => controller?.parameters.Count ?? 0;

    public AnimatorControllerParameter GetParameter(int index) =>
        controller is null ? throw new InvalidOperationException("The animator has no controller.") : controller.parameters[index];

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        if (wasDisabled && !keepAnimatorStateOnDisable)
            foreach (var l in layerPlayback) l.Restart();
        AnimationSystem.For(gameObject.context).Add(this);
    }

    protected override void OnDisable()
    {
        wasDisabled = true;
        AnimationSystem.For(gameObject.context).Remove(this);
    }

    void IAnimationPlayer.Advance(float deltaTime)
    {
        if (controller is null) return;
        float dt = deltaTime * speedValue;
        if (!(dt > 0)) return;
        SyncLayers();
        int version = bindVersion;
        for (int i = 0; i < layerPlayback.Length; i++)
        {
            layerPlayback[i].Advance(dt);
            if (!StillValid(version)) return;
        }
    }

    /// <summary>Picks up layers added to the controller after it was assigned.</summary>
    private void SyncLayers()
    {
        if (controller is null || layerPlayback.Length == controller.layers.Count) return;
        var layers = controller.layers;
        int old = layerPlayback.Length;
        Array.Resize(ref layerPlayback, layers.Count);
        for (int i = old; i < layers.Count; i++) layerPlayback[i] = new AnimatorLayerPlayback(this, layers[i], i);
    }

    /// <summary>False once a callback has swapped the controller, or stopped or destroyed the animator.</summary>
    internal bool StillValid(int version) => version == bindVersion && !destroyed && isActiveAndEnabled;

    // ---- states ----

    /// <summary>Switches to <paramref name="stateName"/> (a name or "Layer.State") at the next
    /// animator update, starting at <paramref name="normalizedTime"/>. Layer -1 means the first
    /// layer that has such a state. An unknown state is logged and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (controller is null)
        {
            Warn("play", $"Animator on '{name}' has no controller; cannot play '{stateName}'.");
            return;
        }
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) normalizedTime = 0;
        SyncLayers();
        for (int i = 0; i < layerPlayback.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = layerPlayback[i].Find(stateName);
            if (state is null) continue;
            layerPlayback[i].RequestPlay(state, normalizedTime);
            return;
        }
        Log.Warning($"Animator on '{name}': no state '{stateName}'" + (layer >= 0 ? $" in layer {layer}." : "."));
    }

    /// <summary>The state layer <paramref name="layerIndex"/> runs now (before the first update:
    /// its default state at time 0).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Layer(layerIndex).Info();

    /// <summary>Always false: transitions switch at once (their duration is not played).</summary>
    public bool IsInTransition(int layerIndex)
    {
        Layer(layerIndex);
        return false;
    }

    /// <summary>The clip the layer's current state plays (none for a state without a clip, or
    /// while the animator is not running). A state that has a clip counts as playing it also
    /// when a non-looping clip has reached its end and holds its last pose.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var clip = PlayingClip(layerIndex);
        return clip is null ? [] : [new AnimatorClipInfo(clip, 1f)];
    }

    public int GetCurrentAnimatorClipInfoCount(int layerIndex) => PlayingClip(layerIndex) is null ? 0 : 1;

    /// <summary>Whether the animator runs and layer <paramref name="layerIndex"/> is in a state with a clip.</summary>
    public bool IsPlayingClip(int layerIndex = 0) => PlayingClip(layerIndex) is not null;

    private AnimationClip? PlayingClip(int layerIndex)
    {
        var layer = Layer(layerIndex);
        return isActiveAndEnabled ? layer.current?.motion : null;
    }

    private AnimatorLayerPlayback Layer(int index)
    {
        SyncLayers();
        if ((uint)index >= (uint)layerPlayback.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                controller is null ? "The animator has no controller." : $"The controller has {layerPlayback.Length} layer(s).");
        return layerPlayback[index];
    }

    // ---- behaviours ----

    /// <summary>This animator's copies of the behaviours of <paramref name="state"/>.</summary>
    internal List<StateMachineBehaviour> BehavioursOf(AnimatorState state)
    {
        if (!behaviourInstances.TryGetValue(state, out var list))
        {
            list = new List<StateMachineBehaviour>(state.behaviours.Count);
            behaviourInstances[state] = list;
        }
        for (int i = list.Count; i < state.behaviours.Count; i++) list.Add(state.behaviours[i].Clone());
        return list;
    }

    /// <summary>The first of this animator's behaviour copies of type T.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        var all = GetBehaviours<T>();
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>This animator's behaviour copies of type T, layer by layer, state by state.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        if (controller is null) return [];
        var result = new List<T>();
        foreach (var layer in controller.layers)
            foreach (var state in layer.states)
                foreach (var b in BehavioursOf(state))
                    if (b is T t) result.Add(t);
        return result.ToArray();
    }

    // ---- hashing ----

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    internal void Warn(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(message);
    }
}
