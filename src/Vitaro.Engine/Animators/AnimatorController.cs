namespace Vitaro.Engine.Animators;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 9,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
    }

    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    /// <summary>Starting value of a bool (and of a trigger: set from the start).</summary>
    public bool defaultBool { get; set; }
}

/// <summary>How <see cref="Animator"/>s update their time.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while <see cref="Time.timeScale"/> is 0.</summary>
    Normal,
    /// <summary>Real time: runs on while the game clock is stopped.</summary>
    UnscaledTime,
}

/// <summary>
/// A state machine asset, built in code: parameters shared by all layers, and layers (at
/// least one) each with states, a default state and transitions. One controller may drive
/// many <see cref="Animator"/>s; each keeps its own parameter values and behaviour instances.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorControllerLayer> layerList = new();

    public AnimatorController(string name = "")
    {
        this.name = name ?? "";
        AddLayer("Base Layer");
    }

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    /// <summary>Layer 0 exists from the start.</summary>
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    /// <summary>Adds a parameter; names are unique across types.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) is not null)
            throw new ArgumentException($"The controller already has a parameter '{name}'.", nameof(name));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown parameter type.");
        var p = new AnimatorControllerParameter(name, type);
        parameterList.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layerList.Any(l => l.name == name))
            throw new ArgumentException($"The controller already has a layer '{name}'.", nameof(name));
        var layer = new AnimatorControllerLayer(this, name);
        layerList.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter? FindParameter(string name)
    {
        for (int i = 0; i < parameterList.Count; i++)
            if (parameterList[i].name == name) return parameterList[i];
        return null;
    }

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < parameterList.Count; i++)
            if (parameterList[i].name == name) return i;
        return -1;
    }

    /// <summary>Throws when a condition names a missing parameter or tests it the wrong way,
    /// so a broken controller fails where it is built, not silently at run time.</summary>
    internal void CheckCondition(AnimatorCondition condition)
    {
        var p = FindParameter(condition.parameter)
            ?? throw new ArgumentException($"The controller '{name}' has no parameter '{condition.parameter}'.");
        bool flagMode = condition.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        switch (p.type)
        {
            case AnimatorControllerParameterType.Trigger when condition.mode != AnimatorConditionMode.If:
                throw new ArgumentException($"Trigger '{p.name}' can only be tested with If.");
            case AnimatorControllerParameterType.Bool when !flagMode:
                throw new ArgumentException($"Bool '{p.name}' is tested with If or IfNot.");
            case AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float when flagMode:
                throw new ArgumentException($"Number '{p.name}' is tested with Greater, Less, Equals or NotEqual.");
        }
    }
}

/// <summary>One layer of a controller: its states, default state and any-state transitions.
/// Every layer runs; where two layers set the same property, the later layer wins
/// (layers are not blended).</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorStateTransition> anyStateList = new();
    private AnimatorState? defaultStateValue;

    internal AnimatorControllerLayer(AnimatorController controller, string name)
    {
        this.controller = controller;
        this.name = name;
    }

    internal AnimatorController controller { get; }

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>Transitions checked from whatever state runs, before that state's own transitions.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    /// <summary>The state a layer starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue;
        set
        {
            if (value is not null && value.layer != this)
                throw new ArgumentException($"State '{value.name}' is not in layer '{name}'.");
            defaultStateValue = value;
        }
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (none: a state with no clip that
    /// counts its time as one second per loop).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"Layer '{this.name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name) { motion = clip, speed = speed };
        stateList.Add(s);
        defaultStateValue ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < stateList.Count; i++)
            if (stateList[i].name == name) return stateList[i];
        return null;
    }

    /// <summary>Adds a transition from any state to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        CheckOwn(destination);
        var t = new AnimatorStateTransition(this, destination);
        anyStateList.Add(t);
        return t;
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.layer != this) throw new ArgumentException($"State '{state.name}' is not in layer '{name}'.");
    }
}
