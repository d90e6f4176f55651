using System.Collections;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Ui;

/// <summary>
/// Plays one highlight at a time across the whole interface: the queue's first object plays,
/// goes to the back, and the loop waits the time it returned (clip length + 1 s, 0 when off screen).
/// </summary>
public sealed class BaseAnimManager : Component
{
    public static readonly List<BaseAnimObject> queue = new();
    public static bool isRunning { get; private set; }
    public static BaseAnimManager? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (!isRunning && queue.Count > 0)
            StartCoroutine(PlayLoop());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            isRunning = false;
        }
    }

    public static void Queue(BaseAnimObject obj)
    {
        if (obj == null || queue.Contains(obj))
            return;
        queue.Add(obj);
        if (!isRunning && instance != null && instance.isActiveAndEnabled)
            instance.StartCoroutine(instance.PlayLoop());
    }

    public static void DeQueue(BaseAnimObject obj) => queue.Remove(obj);

    IEnumerator PlayLoop()
    {
        isRunning = true;
        while (queue.Count > 0)
        {
            var next = queue[0];
            queue.RemoveAt(0);
            queue.Add(next);
            float wait = next != null ? next.PlayAnim() : 0;
            if (wait > 0)
                yield return new WaitForSeconds(wait);
            else
                yield return null;
        }
        Log.Warning("end running!");
        isRunning = false;
    }

    internal static void ResetForTests()
    {
        queue.Clear();
        isRunning = false;
        instance = null;
    }
}
