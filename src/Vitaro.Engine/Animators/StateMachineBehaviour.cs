namespace Vitaro.Engine.Animators;

/// <summary>
/// Code attached to a controller state. The animator calls it during its own update:
/// <see cref="OnStateEnter"/> when the state starts, <see cref="OnStateUpdate"/> on every
/// animator update while it runs, <see cref="OnStateExit"/> when it is left. The animator
/// argument reaches the animated object (<c>animator.gameObject</c>).
///
/// The behaviour added to a state is a template: each animator works on its own copy
/// (<see cref="Clone"/>), so fields such as counters belong to one animator and survive
/// leaving and re-entering the state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary><paramref name="stateInfo"/>.normalizedTime is 0 at the start and grows by 1 per completed loop.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy an animator runs. Field-by-field by default; override when a field
    /// holds something that must not be shared between animators (a list, say).</summary>
    public virtual StateMachineBehaviour Clone() => (StateMachineBehaviour)MemberwiseClone();
}
