using Vitaro.Engine.Core;


namespace Vitaro.Tutorial;

/// <summary>A step whose element is known only after an answer: the question screen reports the correct answer's element.</summary>
public sealed class QuestionTutorialStep : TutorialStep
{
    bool listening;

    protected override void Activated()
    {
        // A target from an earlier run is gone with that run's answers.
        stepData.target = null;
        if (!listening)
        {
            TutorialManager.questionAnswered += AssignTarget;
            listening = true;
        }
    }

    protected override void Deactivated()
    {
        if (listening)
        {
            TutorialManager.questionAnswered -= AssignTarget;
            listening = false;
        }
    }

    protected override void OnDestroy()
    {
        Deactivated();
        base.OnDestroy();
    }

    public void AssignTarget(RectTransform target)
    {
        if (target == null)
            return;
        stepData.target = target;
        CheckTutorialStep();
    }

    public override bool CheckTutorialStep() => stepData.target != null && base.CheckTutorialStep();
}
