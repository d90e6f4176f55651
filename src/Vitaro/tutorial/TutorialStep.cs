using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;


namespace Vitaro.Tutorial;

/// <summary>
/// One tutorial step on a screen element: it checks itself when the element becomes active and
/// whenever another step closes, and shows once its predecessor has been played and it has not.
/// </summary>
public class TutorialStep : Component
{
    public TutorialStepData stepData;
    /// <summary>The step that must have been played first; empty for none.</summary>
    public string prevTutorialStep = "";
    /// <summary>Game seconds to wait before showing.</summary>
    public float delay;
    /// <summary>
    /// Where the cut-out's element is, from this element: empty keeps <see cref="TutorialStepData.target"/>;
    /// segments name descendants ("tools/filter"), "*" is the first active child (the first tile of a list),
    /// "a|b" takes the first alternative found.
    /// A path that finds nothing yet keeps the step waiting.
    /// </summary>
    public string targetPath = "";

    bool subscribed;
    Coroutine? waiting;

    protected override void Awake() => TutorialManager.Register(this);

    protected override void OnDestroy()
    {
        Unsubscribe();
        TutorialManager.Unregister(this);
    }

    protected override void OnEnable() => Activated();

    protected override void OnDisable()
    {
        // The element went away mid-wait (its routine stopped): the step checks itself again the next time it shows.
        waiting = null;
        Deactivated();
    }

    protected override void Start() => CheckTutorialStep();

    protected override void Update()
    {
        // Elements found by path can appear later (tiles arrive with the section list).
        if (waiting == null && !string.IsNullOrEmpty(targetPath) && !TutorialManager.isOpen)
            CheckTutorialStep();
    }

    /// <summary>Runs when the element becomes active.</summary>
    protected virtual void Activated()
    {
        if (!CheckTutorialStep() && enabled)
            Subscribe();
    }

    /// <summary>Runs when the element becomes inactive or the step is switched off.</summary>
    protected virtual void Deactivated() => Unsubscribe();

    public virtual void ExternalUpdate() => CheckTutorialStep();

    /// <summary>True (and the step is on its way) when it may show now.</summary>
    public virtual bool CheckTutorialStep()
    {
        if (waiting != null || !isActiveAndEnabled)
            return false;
        if (!CanTrigger())
            return false;
        if (TutorialManager.HasPlayedTutorial(stepData.tutorialID))
        {
            enabled = false;
            return false;
        }
        if (!string.IsNullOrEmpty(targetPath))
        {
            var found = ResolveTarget();
            if (found == null)
                return false;
            stepData.target = found;
        }
        return TriggerStep();
    }

    bool CanTrigger() =>
        !TutorialManager.blockTutorial && TutorialManager.instance != null
        && (string.IsNullOrEmpty(prevTutorialStep) || TutorialManager.HasPlayedTutorial(prevTutorialStep));

    public bool TriggerStep()
    {
        if (delay > 0 && isActiveAndEnabled)
        {
            waiting = StartCoroutine(Delayed());
            return true;
        }
        enabled = false;
        TutorialManager.TriggerTutorial(stepData);
        return true;
    }

    System.Collections.IEnumerator Delayed()
    {
        yield return new WaitForSeconds(delay);
        waiting = null;
        enabled = false;
        // Played meanwhile (skipped, or shown from elsewhere): nothing to show.
        if (!TutorialManager.HasPlayedTutorial(stepData.tutorialID))
            TutorialManager.TriggerTutorial(stepData);
    }

    /// <summary>Switches the step on again after the played list was cleared.</summary>
    internal void Rearm()
    {
        if (waiting != null)
        {
            StopCoroutine(waiting);
            waiting = null;
        }
        if (enabled)
            ExternalUpdate();
        else
            enabled = true;
    }

    public RectTransform? ResolveTarget() => Resolve(transform, targetPath);

    /// <summary>
    /// Follows <paramref name="path"/> from <paramref name="from"/>: names are searched among the
    /// descendants, "*" takes the first active child, "a|b" the first of the alternatives found.
    /// </summary>
    public static RectTransform? Resolve(RectTransform from, string path, bool activeOnly = true)
    {
        if (string.IsNullOrEmpty(path))
            return from;
        if (path.Contains('|'))
        {
            foreach (var alternative in path.Split('|'))
                if (Resolve(from, alternative, activeOnly) is { } hit)
                    return hit;
            return null;
        }
        RectTransform? at = from;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = segment == "*" ? FirstActiveChild(at!) : FindDescendant(at!, segment);
            if (at == null)
                return null;
        }
        return at != null && (!activeOnly || at.gameObject.activeInHierarchy) ? at : null;
    }

    static RectTransform? FirstActiveChild(RectTransform parent)
    {
        foreach (var child in parent)
            if (child.gameObject.activeSelf)
                return child;
        return null;
    }

    static RectTransform? FindDescendant(RectTransform parent, string name)
    {
        var queue = new Queue<RectTransform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var child in node)
            {
                if (child.gameObject.name == name)
                    return child;
                queue.Enqueue(child);
            }
        }
        return null;
    }

    protected void Subscribe()
    {
        if (subscribed)
            return;
        TutorialManager.tutorialUpdate += ExternalUpdate;
        subscribed = true;
    }

    protected void Unsubscribe()
    {
        if (!subscribed)
            return;
        TutorialManager.tutorialUpdate -= ExternalUpdate;
        subscribed = false;
    }
}
