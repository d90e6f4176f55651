using Vitaro.Engine.Animators;


namespace Vitaro.Mascot;

/// <summary>
/// On a mascot animation state: asks for the next variant when the state is entered and again
/// after every completed loop. The loop index belongs to this behaviour and survives re-entry.
/// </summary>
public sealed class LumoRandomizer : StateMachineBehaviour
{
    public bool clickedAni;
    public bool specialIdle;
    public int currentLoopIndex;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        CharacterHandler.SetRandom(clickedAni, specialIdle);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime > currentLoopIndex)
        {
            CharacterHandler.SetRandom(clickedAni, specialIdle);
            currentLoopIndex = (int)MathF.Floor(stateInfo.normalizedTime) + 1;
        }
    }
}
