using System.Collections.Concurrent;

namespace Vitaro.Engine.Core;

/// <summary>
/// Runs frames. One call of <see cref="RunFrame"/> does, in this order:
/// <list type="number">
/// <item>clocks advance; work posted from other threads runs; <see cref="FramePhase.Input"/> hooks (input and events);</item>
/// <item>Start for components that began running since the last start pass;</item>
/// <item>the fixed steps now due (FixedUpdate, then routines waiting for the fixed step) — none while timeScale is 0;</item>
/// <item>Update;</item>
/// <item>routines (next frame, timed waits, conditions, tasks and pending operations);</item>
/// <item><see cref="FramePhase.Animation"/> hooks;</item>
/// <item>LateUpdate;</item>
/// <item><see cref="FramePhase.Layout"/> hooks;</item>
/// <item><see cref="FramePhase.Render"/> hooks;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys, then a scene switch that has become due;</item>
/// <item>a requested quit (OnApplicationQuit to every running component).</item>
/// </list>
/// Nothing here uses threads; <see cref="Post"/> is the way back onto the loop.
/// </summary>
public sealed class EngineLoop
{
    private const int MaxDestroyRounds = 16;

    private readonly EngineContext ctx;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Component> broadcastScratch = new();
    private readonly List<EngineObject> destroyScratch = new();
    private IFrameHook[] inputHooks = [];
    private IFrameHook[] animationHooks = [];
    private IFrameHook[] layoutHooks = [];
    private IFrameHook[] renderHooks = [];

    internal EngineLoop(EngineContext ctx)
    {
        this.ctx = ctx;
        SynchronizationContext = new LoopSynchronizationContext(this);
    }

    /// <summary>Posts continuations to this loop (install it on the thread that runs frames).</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>True once the app has quit (OnApplicationQuit was dispatched); the host stops running frames.</summary>
    public bool HasQuit => ctx.hasQuit;

    /// <summary>Plugs work into a hook phase (Input, Animation, Layout or Render); hooks of one phase run in the order added.</summary>
    public void AddHook(FramePhase phase, IFrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        ref var list = ref Hooks(phase);
        list = [.. list, hook];
    }

    public void RemoveHook(FramePhase phase, IFrameHook hook)
    {
        ref var list = ref Hooks(phase);
        int i = Array.IndexOf(list, hook);
        if (i < 0) return;
        var copy = new List<IFrameHook>(list);
        copy.RemoveAt(i);
        list = copy.ToArray();
    }

    private ref IFrameHook[] Hooks(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input: return ref inputHooks;
            case FramePhase.Animation: return ref animationHooks;
            case FramePhase.Layout: return ref layoutHooks;
            case FramePhase.Render: return ref renderHooks;
            default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "Hooks exist for Input, Animation, Layout and Render.");
        }
    }

    /// <summary>Loads a registered scene at once (app start, before the first frame): its objects
    /// awake now and start in the first frame.</summary>
    public void BootScene(string sceneName) => ctx.scenes.LoadNow(sceneName);

    /// <summary>Queues work from any thread; it runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Runs one frame that took <paramref name="realDt"/> seconds of real time.</summary>
    public void RunFrame(float realDt)
    {
        if (ctx.hasQuit) return;
        if (ctx.quitRequested)
        {
            // Asked between frames: no further frame runs.
            Quit();
            return;
        }
        if (float.IsNaN(realDt) || realDt < 0) realDt = 0;
        ctx.inFrame = true;
        try
        {
            AdvanceClocks(realDt);

            ctx.phase = FramePhase.Input;
            RunPosted();
            RunHooks(inputHooks, FramePhase.Input);

            ctx.phase = FramePhase.Start;
            RunStartPass();

            ctx.phase = FramePhase.FixedUpdate;
            RunFixedSteps();

            ctx.phase = FramePhase.Update;
            RunUpdatePass(ctx.updateList, FramePhase.Update);

            ctx.phase = FramePhase.Routines;
            ctx.routines.RunRoutinePass();

            ctx.phase = FramePhase.Animation;
            RunHooks(animationHooks, FramePhase.Animation);

            ctx.phase = FramePhase.LateUpdate;
            RunUpdatePass(ctx.lateUpdateList, FramePhase.LateUpdate);

            ctx.phase = FramePhase.Layout;
            RunHooks(layoutHooks, FramePhase.Layout);

            ctx.phase = FramePhase.Render;
            RunHooks(renderHooks, FramePhase.Render);

            ctx.phase = FramePhase.EndOfFrame;
            ctx.routines.RunEndOfFramePass();

            ctx.phase = FramePhase.Destroy;
            RunDeferredDestroys();
            ctx.scenes.RunDueLoad();
        }
        finally
        {
            ctx.phase = FramePhase.Idle;
            ctx.inFrame = false;
        }
        if (ctx.quitRequested) Quit();
    }

    private void AdvanceClocks(float realDt)
    {
        ctx.frameCount++;
        ctx.unscaledDeltaTime = realDt;
        ctx.deltaTime = realDt * ctx.timeScale;
        ctx.unscaledTime += realDt;
        ctx.time += ctx.deltaTime;
    }

    private void RunPosted()
    {
        int n = posted.Count;
        while (n-- > 0 && posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "posted work"); }
        }
    }

    private static void RunHooks(IFrameHook[] hooks, FramePhase phase)
    {
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].RunFrameHook(phase); }
            catch (Exception e) { Log.Exception(e, $"{hooks[i].GetType().Name} ({phase} hook)"); }
        }
    }

    private void RunStartPass()
    {
        // Components that begin running during this pass wait for the next frame's pass.
        var batch = ctx.startQueue;
        ctx.startQueue = ctx.startScratch;
        ctx.startScratch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.queuedForStart = false;
            if (c.destroyed || c.started || !c.running) continue;
            c.started = true;
            c.InvokeStart();
            if (c.running && !c.destroyed) ctx.AddToRunLists(c);
        }
        batch.Clear();
    }

    private void RunFixedSteps()
    {
        float step = ctx.fixedDeltaTime;
        if (step <= 0) return;
        // A long hitch runs at most maximumDeltaTime worth of steps; the rest is skipped.
        double limit = ctx.time;
        if (limit - ctx.fixedTime > ctx.maximumDeltaTime + step)
            ctx.fixedTime = limit - ctx.maximumDeltaTime;
        while (ctx.fixedTime + step <= limit + 1e-6)
        {
            ctx.fixedTime += step;
            ctx.inFixedStep = true;
            try
            {
                RunUpdatePass(ctx.fixedUpdateList, FramePhase.FixedUpdate);
            }
            finally
            {
                ctx.inFixedStep = false;
            }
            ctx.fixedStepCount++;
            ctx.routines.RunFixedStepPass();
        }
    }

    private static void RunUpdatePass(RunList list, FramePhase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) continue;
            switch (phase)
            {
                case FramePhase.Update: c.InvokeUpdate(); break;
                case FramePhase.LateUpdate: c.InvokeLateUpdate(); break;
                default: c.InvokeFixedUpdate(); break;
            }
        }
        list.Compact();
    }

    private void RunDeferredDestroys()
    {
        // Destroying may queue more destroys (OnDestroy destroying others); those go in the same frame.
        for (int round = 0; round < MaxDestroyRounds && ctx.destroyQueue.Count > 0; round++)
        {
            destroyScratch.AddRange(ctx.destroyQueue);
            ctx.destroyQueue.Clear();
            for (int i = 0; i < destroyScratch.Count; i++)
                EngineObject.DestroyImmediate(destroyScratch[i]);
            destroyScratch.Clear();
        }
    }

    /// <summary>Tells every running component the app goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (ctx.hasQuit || ctx.paused == paused) return;
        ctx.paused = paused;
        ctx.CollectRunning(broadcastScratch);
        for (int i = 0; i < broadcastScratch.Count; i++)
        {
            var c = broadcastScratch[i];
            if (c.running) c.InvokeOnApplicationPause(paused);
        }
        broadcastScratch.Clear();
        Application.RaisePauseChanged(paused);
    }

    /// <summary>Ends the app: OnApplicationQuit on every running component, then the
    /// <see cref="Application.quitting"/> event. Frames stop running afterwards.</summary>
    public void Quit()
    {
        if (ctx.hasQuit) return;
        ctx.hasQuit = true;
        ctx.CollectRunning(broadcastScratch);
        for (int i = 0; i < broadcastScratch.Count; i++)
        {
            var c = broadcastScratch[i];
            if (c.running) c.InvokeOnApplicationQuit();
        }
        broadcastScratch.Clear();
        ctx.isPlaying = false;
        Application.RaiseQuitting();
    }
}
