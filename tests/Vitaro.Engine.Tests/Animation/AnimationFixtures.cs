using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Tests.Animators;

/// <summary>What clips animate in these tests: plain fields on a component.</summary>
internal sealed class Target : Component, IAnimationEventReceiver
{
    public float value;
    public Color color;
    public string sprite = "";
    public readonly List<string> messages = new();

    public void OnAnimationEvent(string message) => messages.Add(message);
}

/// <summary>Writes every state callback to a shared list as "tag:Enter:state@time".</summary>
internal sealed class Recorder : StateMachineBehaviour
{
    public string tag = "";
    public List<string> log = new();
    public List<float> updateTimes = new();
    public int enters;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        enters++;
        log.Add($"{tag}:Enter:{stateInfo.name}@{stateInfo.normalizedTime:0.###}");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        updateTimes.Add(stateInfo.normalizedTime);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        log.Add($"{tag}:Exit:{stateInfo.name}");

    // Copies share the log (so tests read one list) but count and time their own.
    public override StateMachineBehaviour Clone()
    {
        var copy = (Recorder)MemberwiseClone();
        copy.updateTimes = new List<float>();
        return copy;
    }
}

internal static class Fixtures
{
    /// <summary>A clip that writes its loop position into <see cref="Target.value"/>.</summary>
    public static AnimationClip Ramp(string name, float length, bool loop) =>
        new AnimationClip(name, length, loop).AddTrack((go, t) => go.GetComponent<Target>()!.value = t);

    public static (GameObject go, Animator animator, Target target) Animated(AnimatorController controller, string name = "animated")
    {
        var go = new GameObject(name);
        var target = go.AddComponent<Target>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (go, animator, target);
    }

    public static string State(Animator animator, int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer).name;
}
