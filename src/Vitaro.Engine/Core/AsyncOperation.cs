using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Core;

/// <summary>Progress of a background operation such as a scene load. Yield it from a routine to wait for it.</summary>
public class AsyncOperation : YieldInstruction, IPendingOperation
{
    private Action<AsyncOperation>? completedHandlers;

    /// <summary>0 at the start, 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>Raised on the main loop when the operation finishes (at once if it already has).</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) Invoke(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void MarkDone()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Invoke((Action<AsyncOperation>)d);
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception(e, "AsyncOperation.completed handler"); }
    }
}
