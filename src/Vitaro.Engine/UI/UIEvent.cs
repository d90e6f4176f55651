using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// A list of listeners. Listeners stay until removed; invoking with none does nothing; a
/// listener that adds or removes listeners while the event runs does not disturb this round;
/// an exception in one listener is logged and the others still run.
/// </summary>
public class UIEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        listeners = [.. listeners, a];
    }

    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var l = new List<Action>(listeners);
        l.RemoveAt(i);
        listeners = l.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <inheritdoc cref="UIEvent"/>
public class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> a)
    {
        ArgumentNullException.ThrowIfNull(a);
        listeners = [.. listeners, a];
    }

    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var l = new List<Action<T>>(listeners);
        l.RemoveAt(i);
        listeners = l.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
