namespace Vitaro.Engine.Core;

/// <summary>
/// A named node of the scene tree carrying components. Every object has a
/// <see cref="RectTransform"/> (its first component) that holds its place in the hierarchy.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    private string objectName;
    internal readonly List<Component> components = new(4);
    internal readonly EngineContext context;

    internal bool activeSelfFlag = true;
    /// <summary>Created inside an open build (template or scene builder); Awake waits for the build to finish.</summary>
    internal bool pendingBuild;
    internal int buildId;
    /// <summary>Queued for destruction at the end of the frame: no longer found by name.</summary>
    internal bool destroyQueued;
    /// <summary>Being torn down by DestroyImmediate; no new lifecycle work starts on it.</summary>
    internal bool dying;
    internal bool persistent;

    public GameObject() : this("GameObject") { }

    public GameObject(string name)
    {
        objectName = name ?? "";
        context = EngineContext.Current;
        transform = new RectTransform();
        transform.Attach(this);
        components.Add(transform);
        context.roots.Add(this);
        context.OnObjectCreated(this);
    }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>The object's place in the hierarchy (and, with the UI toolkit, its rectangle).</summary>
    public RectTransform transform { get; }

    public GameObject gameObject => this;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t is not null; t = t.parentTransform)
                if (!t.gameObject.activeSelfFlag) return false;
            return true;
        }
    }

    /// <summary>True when the object survives scene loads.</summary>
    public bool isPersistent => persistent;

    /// <summary>Activates or deactivates the object. Running components below get
    /// OnDisable (deactivation) or Awake/OnEnable (activation) at once.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        bool parentActive = transform.parentTransform is null || transform.parentTransform.gameObject.activeInHierarchy;
        activeSelfFlag = value;
        if (!parentActive || dying) return;
        if (value) Lifecycle.ActivateTree(this);
        else Lifecycle.DeactivateTree(this);
    }

    /// <summary>Finds an active object by name among every loaded object (null when none).</summary>
    public static GameObject? Find(string name) => Find(name, false);

    /// <summary>Finds an object by name among every loaded object, optionally including inactive ones.</summary>
    public static GameObject? Find(string name, bool includeInactive)
    {
        var roots = EngineContext.Current.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.destroyed || go.destroyQueued) return null;
        if (!includeInactive && !go.activeSelfFlag) return null;
        if (go.objectName == name) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].gameObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
