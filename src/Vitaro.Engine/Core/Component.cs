using System.Collections;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. A component runs when it is
/// enabled and its object is active in hierarchy. The lifecycle methods are called by the
/// engine; an exception thrown by one of them is logged and the frame goes on.
/// </summary>
public abstract partial class Component : EngineObject
{
    private GameObject? owner;
    internal readonly ComponentCallbacks callbacks;

    internal bool enabledFlag = true;
    internal bool awakened;
    internal bool started;
    internal bool running;
    internal bool queuedForStart;
    internal bool destroyQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Coroutine>? routines;

    protected Component()
    {
        callbacks = ComponentCallbacks.For(GetType());
    }

    internal void Attach(GameObject go) => owner = go;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public RectTransform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    /// <summary>Enabled components run while their object is active in hierarchy.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (destroyed || owner is null || !awakened || owner.dying) return;
            if (value)
            {
                if (owner.activeInHierarchy) Lifecycle.StartRunning(this);
            }
            else if (running)
            {
                Lifecycle.StopRunning(this);
            }
        }
    }

    /// <summary>True while the component runs (enabled, awake and its object active in hierarchy).</summary>
    public bool isActiveAndEnabled => running;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- lifecycle, overridden by behaviours ----

    /// <summary>Once, the first time the object is active in hierarchy (even when disabled).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the component starts running (right after Awake the first time).</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, at the start of the first frame the component runs, before its first Update.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    /// <summary>At each fixed step (<see cref="Time.fixedDeltaTime"/> of game time).</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each time the component stops running, and before OnDestroy.</summary>
    protected virtual void OnDisable() { }
    /// <summary>When the component or its object is destroyed (only if it had awoken).</summary>
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationQuit() { }

    // ---- guarded invocation: nothing is thrown across components ----

    internal void InvokeAwake() { try { Awake(); } catch (Exception e) { Report(e, nameof(Awake)); } }
    internal void InvokeOnEnable() { try { OnEnable(); } catch (Exception e) { Report(e, nameof(OnEnable)); } }
    internal void InvokeStart() { try { Start(); } catch (Exception e) { Report(e, nameof(Start)); } }
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { Report(e, nameof(Update)); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { Report(e, nameof(LateUpdate)); } }
    internal void InvokeFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Report(e, nameof(FixedUpdate)); } }
    internal void InvokeOnDisable() { try { OnDisable(); } catch (Exception e) { Report(e, nameof(OnDisable)); } }
    internal void InvokeOnDestroy() { try { OnDestroy(); } catch (Exception e) { Report(e, nameof(OnDestroy)); } }
    internal void InvokeOnApplicationPause(bool pause) { try { OnApplicationPause(pause); } catch (Exception e) { Report(e, nameof(OnApplicationPause)); } }
    internal void InvokeOnApplicationQuit() { try { OnApplicationQuit(); } catch (Exception e) { Report(e, nameof(OnApplicationQuit)); } }

    internal void Report(Exception e, string where) =>
        Log.Exception(e, $"{GetType().Name} on '{owner?.name}' ({where})");

    // ---- routines ----

    /// <summary>Starts a routine owned by this component: it runs at once up to its first yield.
    /// On an inactive object nothing runs and an error is logged; the returned handle is then already done.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineContext.Current.routines.Start(this, routine);
    }

    /// <summary>Stops a routine started by this component (a finished or foreign handle is ignored).</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.scheduler.Stop(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines()
    {
        var list = routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var r = list[i];
            r.scheduler.Stop(r);
        }
    }
}
