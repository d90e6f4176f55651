using Vitaro.Ui;
using Vitaro.Engine.Animators;

namespace Vitaro.Mascot;

/// <summary>On a state of the screens' animation controller: hands its entry and exit to the screen manager.</summary>
public sealed class AnimEvents : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        UISystem.OnStateEnter(stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        UISystem.OnStateExit(stateInfo);
}
