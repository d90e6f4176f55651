using System.Runtime.CompilerServices;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Animators;

/// <summary>
/// The animator pass of one engine: every running <see cref="Animator"/> and
/// <see cref="Animation"/> advances once per frame in the loop's animation phase (after
/// Update and routines, before LateUpdate), in the order they started running.
/// It plugs itself into the loop when the first player of that engine starts.
/// </summary>
internal sealed class AnimationSystem : IFrameHook
{
    private static readonly ConditionalWeakTable<EngineContext, AnimationSystem> systems = new();

    private readonly List<IAnimationPlayer> players = new();
    private readonly List<IAnimationPlayer> scratch = new();

    public static AnimationSystem For(EngineContext context) =>
        systems.GetValue(context, static ctx =>
        {
            var system = new AnimationSystem();
            ctx.Loop.AddHook(FramePhase.Animation, system);
            return system;
        });

    public void Add(IAnimationPlayer player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    public void Remove(IAnimationPlayer player) => players.Remove(player);

    public void RunFrameHook(FramePhase phase)
    {
        if (phase != FramePhase.Animation || players.Count == 0) return;
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        // Players may start or stop others (or themselves) while the pass runs.
        scratch.AddRange(players);
        try
        {
            for (int i = 0; i < scratch.Count; i++)
            {
                var p = scratch[i];
                if (!p.isActiveAndEnabled) continue;
                float dt = p.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled;
                try { p.Advance(dt); }
                catch (Exception e) { Log.Exception(e, $"{p.GetType().Name} on '{p.name}'"); }
            }
        }
        finally
        {
            scratch.Clear();
        }
    }
}

/// <summary>What the animation pass drives.</summary>
internal interface IAnimationPlayer
{
    string name { get; }
    bool isActiveAndEnabled { get; }
    AnimatorUpdateMode updateMode { get; }
    void Advance(float deltaTime);
}
