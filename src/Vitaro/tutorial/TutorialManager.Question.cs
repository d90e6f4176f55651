using Vitaro.Engine.Core;


namespace Vitaro.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>Raised when a question was answered, with the element of its correct answer.</summary>
    public static event Action<RectTransform>? questionAnswered;

    /// <summary>The question screen reports the correct answer's element, where a question step may point.</summary>
    public static void QuestionAnswered(RectTransform target) => questionAnswered?.Invoke(target);
}
