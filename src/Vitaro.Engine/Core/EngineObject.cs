namespace Vitaro.Engine.Core;

/// <summary>
/// Common base of <see cref="GameObject"/> and <see cref="Component"/>. A destroyed object
/// compares equal to null, so "is it still there" checks are written as <c>obj == null</c>
/// or <c>if (obj)</c>. (<c>obj is null</c> bypasses the operators and only tests the reference.)
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);

    internal bool destroyed;

    /// <summary>The object's name; a component reports its object's name.</summary>
    public abstract string name { get; set; }

    public int GetInstanceID() => instanceId;

    /// <summary>True once the object has been destroyed (it then compares equal to null).</summary>
    public bool isDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null) return b!.destroyed;
        if (b is null) return a.destroyed;
        return false;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null) return destroyed;
        return ReferenceEquals(this, obj);
    }

    public override int GetHashCode() => instanceId;

    public override string ToString() => destroyed ? "null" : $"{name} ({GetType().Name})";

    // ---- object management (static so components can call them unqualified) ----

    /// <summary>Creates an object tree from a template and puts it under <paramref name="parent"/>.
    /// Awake/OnEnable of the new components run after the template has finished building.</summary>
    public static GameObject Instantiate(Func<GameObject> template, RectTransform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var ctx = EngineContext.Current;
        ctx.BeginBuild();
        GameObject go;
        try
        {
            go = template();
            if (parent is not null) go.transform.SetParent(parent, false);
        }
        finally
        {
            ctx.EndBuild();
        }
        return go;
    }

    /// <summary>Same as <see cref="Instantiate(Func{GameObject}, RectTransform?)"/> for a template
    /// that hands back the component of interest on its root object.</summary>
    public static T Instantiate<T>(Func<T> template, RectTransform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var ctx = EngineContext.Current;
        ctx.BeginBuild();
        T c;
        try
        {
            c = template();
            if (parent is not null) c.transform.SetParent(parent, false);
        }
        finally
        {
            ctx.EndBuild();
        }
        return c;
    }

    /// <summary>Destroys the object at the end of the current frame. A game object disappears
    /// from find-by-name at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineContext.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: OnDisable (if running), then OnDestroy, children first.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyGameObject(go); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
        }
    }

    /// <summary>Marks a root object (or the root object of a component) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.destroyed) return;
        if (go.transform.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.name}' has a parent.");
            return;
        }
        go.persistent = true;
    }

    /// <summary>The first running-or-not component of type T on an active object, searching every loaded object.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var roots = EngineContext.Current.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on the loaded objects (active ones unless asked otherwise).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var roots = EngineContext.Current.roots;
        for (int i = 0; i < roots.Count; i++)
            roots[i].CollectInChildren(result, includeInactive);
        return result.ToArray();
    }
}
