using Vitaro.Engine.Animators;


namespace Vitaro.Ui;

/// <summary>On a state of the UI's animation controller: no touches and no back key while the state runs.</summary>
public sealed class BlockInput : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => UISystem.BlockInput(true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => UISystem.BlockInput(false);
}

/// <summary>On the main menu's state of the UI's animation controller: lets the friend-list button highlight.</summary>
public sealed class NotifierMainMenu : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => UISystem.OnEnterMainMenu();
}
