using Vitaro.Quiz;
using Vitaro.Engine.PlatformServices;

namespace QuizFiles;

/// <summary>A multiple-choice question as stored in a section file.</summary>
public sealed class QuestionData
{
    public int question_id;
    public string question = "";
    public string source = "";
    public int diamonds;
    public string answer_wrong1 = "";
    public string answer_wrong2 = "";
    public string answer_wrong3 = "";
    public string answer_right = "";
    public string level = "";
    public string author_sourcetext = "";

    private List<Answer>? _answerList;

    /// <summary>The four answers; built on first use, then kept (and reordered by <see cref="ShuffleAnswers"/>).</summary>
    public IReadOnlyList<Answer> answerList => _answerList ??= BuildAnswers();

    private List<Answer> BuildAnswers() => new()
    {
        new Answer(answer_wrong1, false),
        new Answer(answer_wrong2, false),
        new Answer(answer_wrong3, false),
        new Answer(answer_right, true),
    };

    /// <summary>Puts the answers into a new order in which none keeps its place.</summary>
    public void ShuffleAnswers()
    {
        _answerList ??= BuildAnswers();
        AnswerShuffle.Shuffle(_answerList, Rng.Range);
    }

    /// <summary>True when the question may be asked to a user of the given knowledge level.</summary>
    public bool IsEligible(string knowledgeLevel) =>
        !string.IsNullOrEmpty(knowledgeLevel) && (level ?? "").Contains(knowledgeLevel, StringComparison.Ordinal);
}
