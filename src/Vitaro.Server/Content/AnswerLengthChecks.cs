namespace Vitaro.Server.Content;

/// <summary>
/// Keeps the length of the right answer from giving it away: per question it may not stand out
/// from the longest wrong answer, and per section it may be the longest only in a minority of questions.
/// Lengths are visible characters (link markup removed), as the learner sees them.
/// </summary>
internal static class AnswerLengthChecks
{
    public static int VisibleLength(string text) => LinkMarkup.Plain(text).Trim().Length;

    /// <summary>Checks one question; returns whether its right answer is the strictly longest.</summary>
    public static bool CheckQuestion(CheckedQuestion q, string where, ProblemSink sink)
    {
        var right = VisibleLength(q.answer_right);
        var longestWrong = Math.Max(VisibleLength(q.answer_wrong1), Math.Max(VisibleLength(q.answer_wrong2), VisibleLength(q.answer_wrong3)));
        if (longestWrong > 0 && right > longestWrong * ContentRules.MaxRightAnswerStretch)
        {
            var percent = (int)Math.Round((right - longestWrong) * 100.0 / longestWrong);
            sink.Add(where, $"answer_right has {right} characters, {percent} % more than the longest wrong answer ({longestWrong}); " +
                            $"allowed is {Percent(ContentRules.MaxRightAnswerStretch - 1)} %");
        }
        return right > longestWrong;
    }

    public static void CheckSectionShare(int longestRight, int questions, string where, ProblemSink sink)
    {
        if (questions == 0 || longestRight <= questions * ContentRules.MaxLongestRightShare)
            return;
        sink.Add(where, $"the right answer is the strictly longest in {longestRight} of {questions} questions " +
                        $"({Percent((double)longestRight / questions)} %); allowed is at most {Percent(ContentRules.MaxLongestRightShare)} %");
    }

    private static int Percent(double share) => (int)Math.Round(share * 100);
}
