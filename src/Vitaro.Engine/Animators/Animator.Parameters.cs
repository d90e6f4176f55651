namespace Vitaro.Engine.Animators;

public sealed partial class Animator
{
    public void SetFloat(string name, float value)
    {
        int i = Slot(name, AnimatorControllerParameterType.Float);
        if (i >= 0) values[i].f = value;
    }

    public float GetFloat(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? values[i].f : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Slot(name, AnimatorControllerParameterType.Int);
        if (i >= 0) values[i].i = value;
    }

    public int GetInteger(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? values[i].i : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Slot(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) values[i].b = value;
    }

    public bool GetBool(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && values[i].b;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) values[i].b = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) values[i].b = false;
    }

    /// <summary>Whether a trigger is set (not yet consumed).</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Slot(name, AnimatorControllerParameterType.Trigger);
        return i >= 0 && values[i].b;
    }

    /// <summary>Index of the parameter in <see cref="values"/>, or -1 (warned once) when it is
    /// missing or of another type.</summary>
    private int Slot(string name, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (controller is null)
        {
            Warn("no-controller", $"Animator on '{this.name}' has no controller (parameter '{name}').");
            return -1;
        }
        int i = controller.ParameterIndex(name);
        if (i < 0)
        {
            Warn("missing:" + name, $"Animator on '{this.name}': parameter '{name}' does not exist.");
            return -1;
        }
        var actual = controller.parameters[i].type;
        if (actual != type)
        {
            Warn("type:" + name, $"Animator on '{this.name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        EnsureValues();
        return i;
    }

    /// <summary>Parameters added to the controller after it was assigned start at their defaults.</summary>
    private void EnsureValues()
    {
        if (controller is null) return;
        var ps = controller.parameters;
        if (values.Length >= ps.Count) return;
        int old = values.Length;
        Array.Resize(ref values, ps.Count);
        for (int i = old; i < ps.Count; i++)
            values[i] = new ParameterValue { f = ps[i].defaultFloat, i = ps[i].defaultInt, b = ps[i].defaultBool };
    }

    internal bool Holds(AnimatorCondition c)
    {
        int i = controller!.ParameterIndex(c.parameter);
        if (i < 0) return false;
        EnsureValues();
        var v = values[i];
        return controller.parameters[i].type switch
        {
            AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool =>
                c.mode == AnimatorConditionMode.IfNot ? !v.b : v.b,
            AnimatorControllerParameterType.Int => Compare(v.i, c),
            _ => Compare(v.f, c),
        };
    }

    private static bool Compare(double value, AnimatorCondition c) => c.mode switch
    {
        AnimatorConditionMode.Greater => value > c.threshold,
        AnimatorConditionMode.Less => value < c.threshold,
        AnimatorConditionMode.Equals => value == c.threshold,
        AnimatorConditionMode.NotEqual => value != c.threshold,
        _ => false,
    };

    /// <summary>Resets the triggers a taken transition tested.</summary>
    internal void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
        {
            int i = controller!.ParameterIndex(c.parameter);
            if (i >= 0 && controller.parameters[i].type == AnimatorControllerParameterType.Trigger) values[i].b = false;
        }
    }
}
