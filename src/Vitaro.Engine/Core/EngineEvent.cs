namespace Vitaro.Engine.Core;

/// <summary>
/// Shared machinery of the listener lists: copy-on-write, so a raise iterates a snapshot.
/// A listener that removes itself (or others) during a raise does not disturb that raise;
/// an exception in one listener is logged and the others still run.
/// </summary>
public abstract class EngineEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/> (no-op if absent).</summary>
    public void RemoveListener(TDelegate listener)
    {
        var current = listeners;
        int i = Array.LastIndexOf(current, listener);
        if (i < 0) return;
        var next = new TDelegate[current.Length - 1];
        Array.Copy(current, 0, next, 0, i);
        Array.Copy(current, i + 1, next, i, current.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    protected TDelegate[] Snapshot => listeners;

    protected static void Report(Exception e, Delegate listener) =>
        Log.Exception(e, $"event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}");
}

/// <summary>An event with listeners, raised with <see cref="Invoke"/>.</summary>
public sealed class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Report(e, list[i]); }
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class EngineEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](arg); }
            catch (Exception e) { Report(e, list[i]); }
        }
    }
}

/// <summary>An event with two arguments.</summary>
public sealed class EngineEvent<T1, T2> : EngineEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](arg1, arg2); }
            catch (Exception e) { Report(e, list[i]); }
        }
    }
}
