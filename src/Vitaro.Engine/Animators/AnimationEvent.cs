using Vitaro.Engine.Core;

namespace Vitaro.Engine.Animators;

/// <summary>A point in a clip (normalised time 0..1 within one loop) where something is told.
/// Either a callback on the animated object, or a message passed to every
/// <see cref="IAnimationEventReceiver"/> component on that object.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string message, Action<GameObject>? callback)
    {
        this.time = time;
        stringParameter = message;
        this.callback = callback;
    }

    /// <summary>Normalised time within one loop, 0..1.</summary>
    public float time { get; }

    /// <summary>The message given to receivers (empty for callback events).</summary>
    public string stringParameter { get; }

    internal Action<GameObject>? callback { get; }

    internal void Fire(GameObject target)
    {
        if (callback is not null)
        {
            try { callback(target); }
            catch (Exception e) { Log.Exception(e, $"animation event at {time} on '{target.name}'"); }
            return;
        }
        foreach (var receiver in target.GetComponents<IAnimationEventReceiver>())
        {
            if (receiver is Component c && !c.isActiveAndEnabled) continue;
            try { receiver.OnAnimationEvent(stringParameter); }
            catch (Exception e) { Log.Exception(e, $"{receiver.GetType().Name} on '{target.name}' (animation event \"{stringParameter}\")"); }
        }
    }
}

/// <summary>A component that hears the message events of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string message);
}
