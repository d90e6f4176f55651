using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Core;

/// <summary>
/// All state of one engine instance: objects, per-frame lists, routines, clocks, scenes.
/// The static facades (<see cref="GameObject.Find(string)"/>, <see cref="Time"/>,
/// <see cref="SceneManager"/>, <see cref="Application"/>) read <see cref="Current"/>.
///
/// The engine is single-threaded and process-wide: one context is current at a time. Tests
/// call <see cref="Reset"/> (the headless host does) for a fresh engine, and therefore must
/// not run engine tests in parallel with each other.
/// </summary>
public sealed class EngineContext
{
    private static EngineContext current = new();
    private static EngineServices services = new();

    public static EngineContext Current => current;

    /// <summary>The engine's replaceable services; kept across <see cref="Reset"/>.</summary>
    public static EngineServices Services => services;

    /// <summary>Every engine service back to its default (tests).</summary>
    public static void ResetServices() => services = new EngineServices();

    /// <summary>Replaces the current engine with a fresh one; objects of the old one are dropped
    /// without callbacks.</summary>
    public static EngineContext Reset()
    {
        var old = current;
        current = new EngineContext();
        old.Abandon();
        return current;
    }

    internal readonly List<GameObject> roots = new();
    internal readonly RunList updateList = new(RunList.Kind.Update);
    internal readonly RunList lateUpdateList = new(RunList.Kind.LateUpdate);
    internal readonly RunList fixedUpdateList = new(RunList.Kind.FixedUpdate);
    internal List<Component> startQueue = new();
    internal List<Component> startScratch = new();
    internal readonly RoutineScheduler routines;
    internal readonly List<EngineObject> destroyQueue = new();
    internal readonly SceneRegistry scenes;

    // build scopes (templates and scene builders): Awake waits until the outermost build ends
    internal int buildDepth;
    private int buildIdCounter;
    private int currentBuildId;
    private List<GameObject> createdInBuild = new();
    internal List<Component> pendingBuildComponents = new();

    // clocks
    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal float timeScale = 1f;
    internal float fixedDeltaTime = 0.02f;
    internal float maximumDeltaTime = 1f / 3f;
    internal int frameCount;
    internal long fixedStepCount;
    internal bool inFixedStep;
    internal bool inFrame;
    internal FramePhase phase;
    internal IRealtimeClock realtimeClock = new StopwatchClock();

    // application
    internal int targetFrameRate = -1;
    internal bool quitRequested;
    internal bool hasQuit;
    internal bool paused;
    internal bool isPlaying = true;
    internal Action? quitting;
    internal Action<bool>? pauseChanged;

    public EngineContext()
    {
        routines = new RoutineScheduler(this);
        scenes = new SceneRegistry(this);
        Loop = new EngineLoop(this);
    }

    /// <summary>The frame runner of this engine.</summary>
    public EngineLoop Loop { get; }

    /// <summary>Source of <see cref="Time.realtimeSinceStartup"/>; a stepped clock in tests.</summary>
    public IRealtimeClock RealtimeClock
    {
        get => realtimeClock;
        set => realtimeClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Number of routines currently alive.</summary>
    public int ActiveRoutineCount => routines.ActiveCount;

    /// <summary>Top-level objects in order (every scene, including those that survive loads).</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void BeginBuild()
    {
        if (buildDepth++ == 0) currentBuildId = ++buildIdCounter;
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        int id = currentBuildId;
        currentBuildId = 0;
        var created = createdInBuild;
        var extra = pendingBuildComponents;
        if (created.Count == 0 && extra.Count == 0) return;
        createdInBuild = new List<GameObject>();
        pendingBuildComponents = new List<Component>();
        for (int i = 0; i < created.Count; i++) created[i].pendingBuild = false;
        for (int i = 0; i < created.Count; i++)
        {
            var go = created[i];
            if (go.destroyed) continue;
            var parent = go.transform.parentTransform;
            bool topOfBuild = parent is null || parent.gameObject.buildId != id;
            if (topOfBuild && go.activeInHierarchy) Lifecycle.ActivateTree(go);
        }
        for (int i = 0; i < extra.Count; i++)
        {
            var c = extra[i];
            if (!c.destroyed && c.gameObject.activeInHierarchy) Lifecycle.ActivateComponent(c);
        }
    }

    internal void OnObjectCreated(GameObject go)
    {
        if (buildDepth == 0) return;
        go.pendingBuild = true;
        go.buildId = currentBuildId;
        createdInBuild.Add(go);
    }

    internal void QueueDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.destroyQueued) return;
                go.destroyQueued = true;
                break;
            case Component c:
                if (c.destroyQueued) return;
                c.destroyQueued = true;
                break;
        }
        destroyQueue.Add(obj);
    }

    internal void AddToRunLists(Component c)
    {
        var cb = c.callbacks;
        if (cb.update) updateList.Add(c);
        if (cb.lateUpdate) lateUpdateList.Add(c);
        if (cb.fixedUpdate) fixedUpdateList.Add(c);
    }

    internal void RemoveFromRunLists(Component c)
    {
        updateList.Remove(c);
        lateUpdateList.Remove(c);
        fixedUpdateList.Remove(c);
    }

    /// <summary>Every running component, depth-first from the roots (for app-wide messages).</summary>
    internal void CollectRunning(List<Component> into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) CollectRunning(roots[i], into);
    }

    private static void CollectRunning(GameObject go, List<Component> into)
    {
        if (go.destroyed || !go.activeSelfFlag) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].running) into.Add(comps[i]);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) CollectRunning(children[i].gameObject, into);
    }

    private void Abandon()
    {
        updateList.Clear();
        lateUpdateList.Clear();
        fixedUpdateList.Clear();
        routines.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        roots.Clear();
        isPlaying = false;
    }
}
