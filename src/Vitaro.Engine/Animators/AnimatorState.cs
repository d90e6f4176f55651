namespace Vitaro.Engine.Animators;

/// <summary>A state of a layer: a clip played at a speed, its outgoing transitions in the
/// order they are checked, and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = new();
    private readonly List<StateMachineBehaviour> behaviourList = new();
    private float speedValue = 1f;

    internal AnimatorState(AnimatorControllerLayer layer, string name)
    {
        this.layer = layer;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    internal AnimatorControllerLayer layer { get; }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }

    /// <summary>A free label for grouping states (see <see cref="AnimatorStateInfo.IsTag"/>).</summary>
    public string tag { get; set; } = "";

    /// <summary>The clip the state plays; none for an empty state.</summary>
    public AnimationClip? motion { get; set; }

    /// <summary>Playback speed of the state (0 holds it); negative speeds are refused.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A state speed is 0 or more.");
            speedValue = value;
        }
    }

    /// <summary>Seconds per loop: the clip's length, one second for a state without a clip.</summary>
    public float length => motion?.length ?? 1f;

    /// <summary>Whether the state starts over at the end: its clip loops (a state without a clip does not).</summary>
    public bool loop => motion?.loop ?? false;

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    /// <summary>Behaviour templates; each animator runs its own copies (see <see cref="StateMachineBehaviour.Clone"/>).</summary>
    public IReadOnlyList<StateMachineBehaviour> behaviours => behaviourList;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        layer.CheckOwn(destination);
        var t = new AnimatorStateTransition(layer, destination);
        transitionList.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour; set its fields on the returned template.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviourList.Add(b);
        return b;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviourList.Add(behaviour);
    }
}
