using Vitaro.Engine.Core;


namespace Vitaro.App;

/// <summary>Makes sure exactly one "global" object exists, however often a scene is entered.</summary>
public sealed class LogicLoader : Component
{
    public const string globalName = "global";

    /// <summary>Builds the app-wide object (set by the layout).</summary>
    public Func<GameObject>? template;

    protected override void Awake()
    {
        if (GameObject.Find(globalName) != null || template == null)
            return;
        var global = GameObject.Instantiate(template, null);
        global.name = globalName;
        GameObject.DontDestroyOnLoad(global);
    }

    protected override void Start() => GameObject.Destroy(gameObject);
}
