using QuizFiles;
using Vitaro.Account;
using Vitaro.Quiz;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class QuizRunTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly RecordingServer server = new();

    public QuizRunTests() => server.Register();

    public void Dispose() => env.Dispose();

    private SectionData LoadSection(SectionData data)
    {
        env.StoreSection(data);
        QuizData.LoadQuizFiles();
        QuizData.SetSection(data.section);
        return QuizData.GetSectionDataByID(data.section)!;
    }

    [Fact]
    public void A_run_asks_three_questions_awards_diamonds_schedules_saves_and_uploads()
    {
        env.SignIn();
        var record = LoadSection(Sections.Make(101, subsections: 2, questionsPer: 5));

        QuizData.SetSubSection(2);
        var asked = new List<int>();
        var left = new List<int>();
        bool[] answers = [true, false, true];
        foreach (bool answer in answers)
        {
            left.Add(QuizData.GetNumQuestionsLeft());
            int index = QuizData.GetQuestionInfo(out var question);
            Assert.Equal(asked.Count, index);
            asked.Add(question!.question_id);
            QuizData.SetAnswer(answer);
        }

        Assert.Equal([3, 2, 1], left);
        Assert.Equal(0, QuizData.GetNumQuestionsLeft());
        Assert.Equal(-1, QuizData.GetQuestionInfo(out var none));
        Assert.Null(none);
        Assert.Equal(3, asked.Distinct().Count());
        Assert.All(asked, id => Assert.InRange(id, 101100, 101104));

        var result = QuizData.GetQuizResult()!;
        Assert.Equal((101, 2, 2, 1, 4, 150), (result.section, result.subSection, result.numRight, result.numWrong, result.diamonds, result.days));
        Assert.Equal(4, UserData.diamonds);
        var info = record.subsections[1].info!;
        Assert.Equal((2, 1, 150), (info.numRight, info.failCounter, info.GetDaysLeft()));
        Assert.Equal(33, record.progress);
        Assert.Contains("\"diamonds\":4", Vitaro.Engine.Data.Prefs.GetString("accountData"));
        var upload = Assert.Single(server.uploads);
        Assert.Equal((101, 2, 2), (upload.results[0].section, upload.results[0].subsection, upload.results[0].num_right));

        QuizData.SetAnswer(true);
        Assert.Equal(4, UserData.diamonds);
    }

    [Fact]
    public void Exactly_three_eligible_questions_are_always_the_three_asked()
    {
        env.SignIn(knowledgeLevel: "AZB");
        var data = Sections.Make(101, subsections: 1, questionsPer: 6);
        for (int q = 0; q < 6; q++) data.subsections[0].questions[q].level = q % 2 == 0 ? "PFK AZB" : "PFK PHK";
        LoadSection(data);

        for (int n = 0; n < 20; n++)
        {
            QuizData.SetSubSection(1);
            Assert.Equal(0, QuizData.GetQuestionInfo(out _));
            Assert.Equal([101000, 101002, 101004], QuizData.quizQuestions.Select(q => q.question_id).Order());
        }
    }

    [Theory]
    [InlineData("", 5)]
    [InlineData("PFK", 2)]
    [InlineData("pfk", 5)]
    public void Too_few_eligible_questions_start_no_run(string level, int questions)
    {
        env.SignIn(knowledgeLevel: level);
        LoadSection(Sections.Make(101, subsections: 1, questionsPer: questions));
        QuizData.SetSubSection(1);
        Assert.Equal(-1, QuizData.GetQuestionInfo(out _));
        Assert.Equal(0, QuizData.GetNumQuestionsLeft());
        QuizData.SetAnswer(true);
        Assert.Equal(0, UserData.diamonds);
    }

    [Fact]
    public void Three_wrong_answers_make_the_subsection_due_at_once()
    {
        env.SignIn();
        var record = LoadSection(Sections.Make(101, subsections: 1));
        QuizData.SetSubSection(1);
        for (int i = 0; i < 3; i++) QuizData.SetAnswer(false);
        Assert.Equal(0, QuizData.GetQuizResult()!.days);
        Assert.Equal(0, record.subsections[0].info!.GetDaysLeft());
        Assert.Equal(1, record.subsections[0].info!.failCounter);
    }

    [Fact]
    public void Progress_by_id_follows_the_selected_section()
    {
        env.SignIn();
        LoadSection(Sections.Make(101, subsections: 1));
        QuizData.SetSubSection(1);
        for (int i = 0; i < 3; i++) QuizData.SetAnswer(true);

        var record = QuizData.GetSectionProgressByID(out int now, out int old);
        Assert.Equal((101, 100, 0), (record!.section, now, old));
        int progress = 0, days = 0;
        Assert.True(QuizData.GetSectionStatus(101, ref progress, ref days));
        Assert.Equal((100, 180), (progress, days));
        Assert.Equal(100f, QuizData.GetOverallProgress());

        QuizData.SetSection(555);
        Assert.Null(QuizData.GetSectionProgressByID(out now, out old));
        Assert.Equal((0, 0), (now, old));
    }
}
