namespace Vitaro.Engine.Core;

/// <summary>
/// The state changes of components: waking, starting and stopping to run, destruction.
/// Every walk re-checks its object after each callback, because a callback may deactivate
/// or destroy the very object being walked (a duplicate removing itself in Awake).
/// </summary>
internal static class Lifecycle
{
    private static bool Aborted(GameObject go) => go.destroyed || go.dying || !go.activeInHierarchy;

    /// <summary>Awake (first time) and OnEnable for one component of an active object.</summary>
    public static void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        var go = c.gameObject;
        if (!c.awakened)
        {
            c.awakened = true;
            c.InvokeAwake();
            if (c.destroyed || Aborted(go)) return;
        }
        if (c.enabledFlag && !c.running) StartRunning(c);
    }

    /// <summary>Activation of an object that became active in hierarchy: its components in
    /// the order they were added, then its active children in sibling order.</summary>
    public static void ActivateTree(GameObject go)
    {
        if (go.pendingBuild || Aborted(go)) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            if (Aborted(go)) return;
        }
        go.transform.NotifyActiveInHierarchyChanged(true);
        if (Aborted(go)) return;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfFlag) ActivateTree(child);
            if (Aborted(go)) return;
        }
    }

    /// <summary>Deactivation of an object that stopped being active in hierarchy: its routines
    /// stop, OnDisable for its running components, then its children in sibling order.</summary>
    public static void DeactivateTree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) comps[i].StopAllCoroutines();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.running) StopRunning(c);
            if (go.destroyed || go.activeInHierarchy) return;
        }
        go.transform.NotifyActiveInHierarchyChanged(false);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfFlag && !child.destroyed) DeactivateTree(child);
            if (go.destroyed || go.activeInHierarchy) return;
        }
    }

    public static void StartRunning(Component c)
    {
        if (c.running || c.destroyed) return;
        c.running = true;
        var ctx = c.gameObject.context;
        if (c.started) ctx.AddToRunLists(c);
        else if (!c.queuedForStart)
        {
            c.queuedForStart = true;
            ctx.startQueue.Add(c);
        }
        c.InvokeOnEnable();
    }

    public static void StopRunning(Component c)
    {
        if (!c.running) return;
        c.running = false;
        c.gameObject.context.RemoveFromRunLists(c);
        c.InvokeOnDisable();
    }

    public static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed || go.dying) return;
        var parent = go.transform.parentTransform;
        TearDown(go);
        if (parent is not null) parent.RemoveChild(go.transform);
        else go.context.roots.Remove(go);
    }

    /// <summary>Children first; per object: routines stop, OnDisable of running components,
    /// then OnDestroy of every component that had awoken.</summary>
    private static void TearDown(GameObject go)
    {
        go.dying = true;
        go.destroyQueued = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            TearDown(children[i].gameObject);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) comps[i].StopAllCoroutines();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].running) StopRunning(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awakened && !c.destroyed) c.InvokeOnDestroy();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].destroyed = true;
            comps[i].StopAllCoroutines();
        }
        go.destroyed = true;
        go.transform.DetachAllChildren();
    }

    public static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is RectTransform)
        {
            Log.Error($"The RectTransform of '{c.name}' cannot be destroyed on its own; destroy the object.");
            return;
        }
        c.StopAllCoroutines();
        if (c.running) StopRunning(c);
        if (c.awakened && !c.destroyed) c.InvokeOnDestroy();
        c.StopAllCoroutines();
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }
}
