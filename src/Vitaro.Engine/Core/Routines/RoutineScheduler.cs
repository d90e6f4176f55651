using System.Collections;

namespace Vitaro.Engine.Core.Routines;

/// <summary>
/// Runs the routines on the main loop. A routine yielded in frame N is looked at again no
/// earlier than frame N+1 (except "end of frame", which may resume in the same frame, and
/// "fixed step", which resumes after the next fixed step). A nested enumerator starts at once
/// and its parent continues in the same step when it ends; a yielded <see cref="Coroutine"/>
/// resumes its waiter as soon as it finishes.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>Tolerance for comparing accumulated float frame times with wait deadlines.</summary>
    private const double TimeEpsilon = 1e-6;

    private readonly EngineContext ctx;
    private Coroutine?[] items = new Coroutine?[32];
    private int count;
    private int holes;

    public RoutineScheduler(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Number of routines not yet finished (for diagnostics and tests).</summary>
    public int ActiveCount => count - holes;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.destroyed || owner.gameObject.dying || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine of {owner.GetType().Name} on '{owner.name}' not started: the object is inactive.");
            return new Coroutine(this, owner, null);
        }
        var c = new Coroutine(this, owner, routine);
        (owner.routines ??= new List<Coroutine>(2)).Add(c);
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        c.slot = count++;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.finished) return;
        Finish(c);
        var waiters = c.waiters;
        if (waiters is null) return;
        c.waiters = null;
        // A stopped routine counts as finished: its waiters go on at the next routine pass.
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            if (w.finished || w.wait != Coroutine.Wait.Routine) continue;
            w.wait = Coroutine.Wait.NextFrame;
            w.yieldFrame = ctx.frameCount - 1;
        }
    }

    /// <summary>The pass after Update: next-frame, timed, conditional and pending waits.</summary>
    public void RunRoutinePass()
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || c.finished || c.executing) continue;
            if (IsReady(c))
            {
                c.wait = Coroutine.Wait.None;
                Advance(c);
            }
        }
        Compact();
    }

    public void RunEndOfFramePass() => RunPass(Coroutine.Wait.EndOfFrame);

    public void RunFixedStepPass() => RunPass(Coroutine.Wait.FixedStep);

    private void RunPass(Coroutine.Wait kind)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || c.finished || c.executing || c.wait != kind) continue;
            bool ready = kind == Coroutine.Wait.EndOfFrame
                ? ctx.frameCount >= c.yieldFrame
                : ctx.fixedStepCount > c.fixedStepAtYield;
            if (!ready) continue;
            c.wait = Coroutine.Wait.None;
            Advance(c);
        }
        Compact();
    }

    private bool IsReady(Coroutine c)
    {
        if (ctx.frameCount <= c.yieldFrame) return false;
        switch (c.wait)
        {
            case Coroutine.Wait.NextFrame: return true;
            case Coroutine.Wait.Seconds: return ctx.time >= c.resumeAt - TimeEpsilon;
            case Coroutine.Wait.SecondsRealtime: return ctx.unscaledTime >= c.resumeAt - TimeEpsilon;
            case Coroutine.Wait.Task: return c.task!.IsCompleted;
            case Coroutine.Wait.Until:
            case Coroutine.Wait.While:
            case Coroutine.Wait.Pending:
                try
                {
                    if (c.wait == Coroutine.Wait.Pending) return c.pending!.isDone;
                    bool value = c.predicate!();
                    return c.wait == Coroutine.Wait.Until ? value : !value;
                }
                catch (Exception e)
                {
                    ReportAndStop(c, e);
                    return false;
                }
            default: return false;
        }
    }

    private void Advance(Coroutine c)
    {
        c.executing = true;
        try
        {
            while (!c.finished)
            {
                bool moved;
                try
                {
                    moved = c.top!.MoveNext();
                }
                catch (Exception e)
                {
                    ReportAndStop(c, e);
                    return;
                }
                if (c.finished) return;
                if (!moved)
                {
                    if (c.outer is { Count: > 0 })
                    {
                        DisposeQuietly(c.top);
                        c.top = c.outer.Pop();
                        continue;
                    }
                    Complete(c);
                    return;
                }
                if (!Park(c, c.top!.Current)) return;
            }
        }
        finally
        {
            c.executing = false;
            if (c.finished) DisposeAll(c);
        }
    }

    /// <summary>Records what the routine waits for; true when it should continue at once.</summary>
    private bool Park(Coroutine c, object? value)
    {
        c.yieldFrame = ctx.frameCount;
        switch (value)
        {
            case null:
                c.wait = Coroutine.Wait.NextFrame;
                return false;
            case WaitForSeconds w:
                c.wait = Coroutine.Wait.Seconds;
                c.resumeAt = ctx.time + w.seconds;
                return false;
            case WaitForSecondsRealtime w:
                c.wait = Coroutine.Wait.SecondsRealtime;
                c.resumeAt = ctx.unscaledTime + w.seconds;
                return false;
            case WaitForEndOfFrame:
                c.wait = Coroutine.Wait.EndOfFrame;
                // Same frame when yielded before the end-of-frame pass of a running frame.
                c.yieldFrame = ctx.inFrame && ctx.phase < FramePhase.EndOfFrame ? ctx.frameCount : ctx.frameCount + 1;
                return false;
            case WaitForFixedUpdate:
                c.wait = Coroutine.Wait.FixedStep;
                c.fixedStepAtYield = ctx.fixedStepCount;
                return false;
            case WaitUntil w:
                c.wait = Coroutine.Wait.Until;
                c.predicate = w.predicate;
                return false;
            case WaitWhile w:
                c.wait = Coroutine.Wait.While;
                c.predicate = w.predicate;
                return false;
            case Task t:
                c.wait = Coroutine.Wait.Task;
                c.task = t;
                return false;
            case Coroutine other:
                if (ReferenceEquals(other, c))
                {
                    Log.Error($"A routine of {Describe(c)} waits for itself; it resumes next frame instead.");
                    c.wait = Coroutine.Wait.NextFrame;
                    return false;
                }
                if (other.finished) return true;
                c.wait = Coroutine.Wait.Routine;
                (other.waiters ??= new List<Coroutine>(1)).Add(c);
                return false;
            case IPendingOperation p:
                c.wait = Coroutine.Wait.Pending;
                c.pending = p;
                return false;
            case IEnumerator nested:
                (c.outer ??= new Stack<IEnumerator>(2)).Push(c.top!);
                c.top = nested;
                return true;
            default:
                c.wait = Coroutine.Wait.NextFrame;
                return false;
        }
    }

    private void Complete(Coroutine c)
    {
        Finish(c);
        var waiters = c.waiters;
        if (waiters is null) return;
        c.waiters = null;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            if (w.finished || w.wait != Coroutine.Wait.Routine) continue;
            w.wait = Coroutine.Wait.None;
            if (w.executing) continue;
            Advance(w);
        }
    }

    private void Finish(Coroutine c)
    {
        c.finished = true;
        c.predicate = null;
        c.task = null;
        c.pending = null;
        if (c.slot >= 0)
        {
            items[c.slot] = null;
            c.slot = -1;
            holes++;
        }
        c.owner?.routines?.Remove(c);
        if (!c.executing) DisposeAll(c);
    }

    private void ReportAndStop(Coroutine c, Exception e)
    {
        Log.Exception(e, $"routine of {Describe(c)}");
        Stop(c);
    }

    private static string Describe(Coroutine c) =>
        c.owner is null ? "no owner" : $"{c.owner.GetType().Name} on '{c.owner.name}'";

    private static void DisposeAll(Coroutine c)
    {
        if (c.top is not null)
        {
            DisposeQuietly(c.top);
            c.top = null;
        }
        if (c.outer is not null)
        {
            while (c.outer.Count > 0) DisposeQuietly(c.outer.Pop());
        }
    }

    private static void DisposeQuietly(IEnumerator e)
    {
        if (e is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "disposing a routine"); }
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            c.slot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Drops every routine without running anything (engine shutdown).</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } c) { c.finished = true; c.slot = -1; }
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
