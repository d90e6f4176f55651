
namespace Vitaro.Engine.Core;

/// <summary>Named scenes built by code. Loading is single mode: the new scene replaces every
/// object that is not marked to survive scene loads.</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => EngineContext.Current.scenes;

    /// <summary>Registers (or replaces) the builder that creates a scene's objects.</summary>
    public static void Register(string name, Action build) => Scenes.Register(name, build);

    public static bool IsRegistered(string name) => Scenes.IsRegistered(name);

    /// <summary>Starts loading a registered scene. It completes at the end of a later frame:
    /// the old scene's objects are destroyed, the new ones built (Awake/OnEnable), and
    /// their Start runs on the frame after. An unknown name throws <see cref="ArgumentException"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Scenes.Request(name);

    /// <summary>Name of the scene last loaded ("" before the first).</summary>
    public static string activeSceneName => Scenes.ActiveName;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public static event Action<string>? sceneLoaded
    {
        add => Scenes.sceneLoaded += value;
        remove => Scenes.sceneLoaded -= value;
    }
}

/// <summary>The scene builders and pending loads of one engine.</summary>
internal sealed class SceneRegistry
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private readonly Queue<(string name, AsyncOperation op, int frame)> pending = new();
    internal Action<string>? sceneLoaded;

    public SceneRegistry(EngineContext ctx) => this.ctx = ctx;

    public string ActiveName { get; private set; } = "";

    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public AsyncOperation Request(string name)
    {
        if (name is null || !builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new AsyncOperation();
        // Asked between frames counts as asked in the coming frame.
        int frame = ctx.inFrame ? ctx.frameCount : ctx.frameCount + 1;
        pending.Enqueue((name, op, frame));
        return op;
    }

    /// <summary>End of frame: the oldest request asked in an earlier frame switches scenes now;
    /// requests of this frame report that they are under way.</summary>
    public void RunDueLoad()
    {
        if (pending.Count == 0) return;
        var (name, op, frame) = pending.Peek();
        if (frame >= ctx.frameCount)
        {
            op.progress = 0.9f;
            return;
        }
        pending.Dequeue();
        LoadNow(name);
        op.MarkDone();
    }

    /// <summary>Switches to a scene at once (used to boot the first scene before any frame).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var roots = ctx.roots.ToArray();
        foreach (var go in roots)
            if (!go.persistent && !go.destroyed) EngineObject.DestroyImmediate(go);
        ActiveName = name;
        ctx.BeginBuild();
        try
        {
            build();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{name}'");
        }
        finally
        {
            ctx.EndBuild();
        }
        var handlers = sceneLoaded;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception e) { Log.Exception(e, "sceneLoaded handler"); }
        }
    }
}
