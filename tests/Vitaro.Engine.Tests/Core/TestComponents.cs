using System.Collections;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Tests.Core;

/// <summary>What the test components saw, in order ("tag:Callback").</summary>
internal static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Add(string line) => Lines.Add(line);

    public static string[] Take()
    {
        var copy = Lines.ToArray();
        Lines.Clear();
        return copy;
    }
}

/// <summary>Writes every lifecycle call to the journal, tagged with its object's name.</summary>
internal class Probe : Component
{
    public string Tag => $"{name}.{GetType().Name}";

    protected override void Awake() => Journal.Add($"{Tag}:Awake");
    protected override void OnEnable() => Journal.Add($"{Tag}:OnEnable");
    protected override void Start() => Journal.Add($"{Tag}:Start");
    protected override void Update() => Journal.Add($"{Tag}:Update");
    protected override void LateUpdate() => Journal.Add($"{Tag}:LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Tag}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Tag}:OnDestroy");
    protected override void OnApplicationPause(bool pause) => Journal.Add($"{Tag}:OnApplicationPause({pause})");
    protected override void OnApplicationQuit() => Journal.Add($"{Tag}:OnApplicationQuit");
}

internal sealed class ProbeB : Probe { }

/// <summary>Counts fixed steps.</summary>
internal sealed class FixedCounter : Component
{
    public int steps;
    public readonly List<float> deltas = new();
    protected override void FixedUpdate()
    {
        steps++;
        deltas.Add(Time.deltaTime);
    }
}

/// <summary>Runs a routine given by the test once its object is awake.</summary>
internal sealed class RoutineHost : Component
{
    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}

// ---- mirrors of the app shell's global-object components ----

/// <summary>Like the app's LogicLoader: creates the "global" object from its template once.</summary>
internal sealed class GlobalLoader : Component
{
    public Func<GameObject>? template;

    protected override void Awake()
    {
        if (GameObject.Find("global") != null) return;
        var go = Instantiate(template!);
        go.name = "global";
        DontDestroyOnLoad(go);
    }

    protected override void Start() => Destroy(gameObject);
}

/// <summary>Like the app's NoSecondInstance: a second copy removes its object at once.</summary>
internal sealed class SingleInstance : Component
{
    public static SingleInstance? instance;

    protected override void Awake()
    {
        if (instance != null)
        {
            Journal.Add($"{name}.SingleInstance:duplicate");
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
    }
}

/// <summary>Like the app's LoadSceneAsync component: loads a scene when it starts and waits for it.</summary>
internal sealed class SceneLoaderProbe : Component
{
    public string scene = "main";
    public AsyncOperation? operation;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        operation = SceneManager.LoadSceneAsync(scene);
        while (!operation.isDone) yield return null;
    }
}
