using QuizFiles;
using Vitaro.Account;
using Vitaro.Analytics;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

public sealed partial class QuizData
{
    public const int numQuestionsPerQuiz = Schedule.numQuestionsPerQuiz;
    public const int numAnswersPerQuestion = Schedule.numAnswersPerQuestion;
    public const int calenderDaysMax = Schedule.calenderDaysMax;

    public static int selectedSection { get; private set; } = -1;
    public static SectionData? selectedSectionData { get; private set; }
    public static int selectedSubSection { get; private set; }
    public static QuestionData[] quizQuestions { get; private set; } = new QuestionData[numQuestionsPerQuiz];
    public static int activeQuestion { get; private set; } = -1;
    public static QuizResult? actQuizResult { get; private set; }

    private static SubsectionData? selectedSubsectionData;

    public static void SetSection(int _id)
    {
        selectedSection = _id;
        selectedSectionData = GetSectionDataByID(_id);
        AnalyticsHandler.LogEvent("EnterCategory", new Dictionary<string, string>
        {
            ["CategoryID"] = Decimal(_id),
            ["CategoryName"] = selectedSectionData?.name ?? "",
        });
    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Category", "CategoryID" and "SubCategory" of the running section and subsection.</summary>
    private static Dictionary<string, string> RunParameters() => new()
    {
        ["Category"] = selectedSectionData?.name ?? "",
        ["CategoryID"] = Decimal(selectedSection),
        ["SubCategory"] = Decimal(selectedSubSection) + "_" + (selectedSubsectionData?.subsection_name ?? ""),
    };

    /// <summary>Starts a run of three questions drawn from the subsection's eligible ones.</summary>
    public static void SetSubSection(int _id)
    {
        selectedSubSection = _id;
        selectedSubsectionData = selectedSectionData?.GetSubsectionByID(_id);
        AnalyticsHandler.LogEvent("StartQuiz", RunParameters());

        string level = UserData.knowledgeLevel ?? "";
        var eligible = (selectedSubsectionData?.questions ?? [])
            .Where(q => q != null && q.IsEligible(level))
            .ToList();
        if (eligible.Count < numQuestionsPerQuiz)
        {
            activeQuestion = -1;
            return;
        }
        var picked = new QuestionData[numQuestionsPerQuiz];
        for (int n = 0; n < numQuestionsPerQuiz; n++)
        {
            int k = Rng.Range(0, eligible.Count);
            picked[n] = eligible[k];
            eligible.RemoveAt(k);
        }
        quizQuestions = picked;
        actQuizResult = new QuizResult(selectedSection, selectedSubSection);
        activeQuestion = 0;
    }

    /// <summary>True between the start of a run and its third answer.</summary>
    public static bool runActive => actQuizResult != null && activeQuestion >= 0 && activeQuestion < numQuestionsPerQuiz;

    /// <summary>
    /// Leaves the running quiz without counting it: no schedule, no result, and the diamonds its
    /// answers already gave are taken back (else leaving after a right answer would farm them).
    /// </summary>
    public static void AbandonRun()
    {
        if (!runActive)
            return;
        var result = actQuizResult!;
        if (result.diamonds > 0)
            UserData.AddDiamonds(-result.diamonds);
        var parameters = RunParameters();
        parameters["Answered"] = Decimal(result.numRight + result.numWrong);
        AnalyticsHandler.LogEvent("QuizLeft", parameters);
        actQuizResult = null;
        activeQuestion = -1;
    }

    /// <summary>The current question with freshly shuffled answers and its index, or -1 outside a run.</summary>
    public static int GetQuestionInfo(out QuestionData? question)
    {
        if (activeQuestion < 0 || activeQuestion >= numQuestionsPerQuiz)
        {
            question = null;
            return -1;
        }
        question = quizQuestions[activeQuestion];
        question.ShuffleAnswers();
        return activeQuestion;
    }

    public static void SetAnswer(bool correctAnswer)
    {
        if (activeQuestion < 0 || activeQuestion >= numQuestionsPerQuiz || actQuizResult == null) return;
        var question = quizQuestions[activeQuestion];
        if (correctAnswer) actQuizResult.numRight++;
        else actQuizResult.numWrong++;
        var parameters = RunParameters();
        parameters["QuestionID"] = Decimal(question.question_id);
        parameters["Answer"] = correctAnswer ? "right" : "wrong";
        AnalyticsHandler.LogEvent("QuizAnswer", parameters);
        if (correctAnswer)
        {
            actQuizResult.diamonds += question.diamonds;
            UserData.AddDiamonds(question.diamonds);
        }
        if (activeQuestion + 1 <= numQuestionsPerQuiz - 1)
        {
            activeQuestion++;
            return;
        }
        FinishRun();
    }

    private static void FinishRun()
    {
        var result = actQuizResult!;
        var info = selectedSubsectionData != null
            ? selectedSubsectionData.info ??= new SubSectionInfo(selectedSubsectionData.subsection_id)
            : new SubSectionInfo(selectedSubSection);
        int days = info.ApplyRun(result.numWrong);
        result.days = days;
        // On disk before the result screen shows: a crash or an offline restart keeps the run.
        if (UserData.loggedIn)
        {
            ResultStore.Record(UserData.id, new QuizResultServer(selectedSection, selectedSubSection, info.failCounter,
                info.numRight, info.expires, info.updated));
            Log.Info($"QuizResult stored: {selectedSection}/{selectedSubSection} {QuizResultServer.FormatDate(info.updated)}");
        }
        Log.Info("QuizResult: " + info.numRight + " right | " + info.failCounter + " fails | " + days
            + " days | " + result.diamonds + " diamonds");
        activeQuestion = -1;
        selectedSectionData?.ComputeProgress();
        UserData.Save();
        SendAllResults();
    }

    public static int GetNumQuestionsLeft() =>
        activeQuestion < 0 ? 0 : numQuestionsPerQuiz - activeQuestion;

    public static QuizResult? GetQuizResult() => actQuizResult?.Copy();
}
