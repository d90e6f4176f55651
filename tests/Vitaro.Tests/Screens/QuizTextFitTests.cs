using Vitaro.Ui;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Screens;

/// <summary>Texts of the quiz screens fit their boxes: verdicts in both languages, the longest shipped question and answer.</summary>
[Collection("app-state")]
public sealed class QuizTextFitTests
{
    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void Every_verdict_and_hint_fits_its_box(string locale)
    {
        using var env = new QuizScreenEnv();
        LocaManager.SetLocale(locale);
        // Shown once, so its column has laid out the boxes.
        UISystem.GotoScreen(ScreenID.Result);
        env.Ui.Settle();
        var screen = env.Result;
        foreach (var id in new[] { "RESULT_0", "RESULT_1", "RESULT_2", "RESULT_3" })
        {
            screen.text!.text = LocaManager.GetString(id);
            Assert.True(screen.text.preferredHeight <= screen.text.rectTransform.rect.height, id + " overflows in " + locale);
        }
        var hint = screen.repeatHint!.GetComponent<Vitaro.Engine.UI.Text>()!;
        Assert.True(hint.preferredHeight <= hint.rectTransform.rect.height);
    }

    [Fact]
    public void The_longest_shipped_question_and_answer_fit_their_fields_at_the_laid_out_size()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "quizdata"), "section_*.json");
        Assert.NotEmpty(files);
        var questions = files.SelectMany(f => Json.FromJson<QuizFiles.SectionData>(File.ReadAllText(f))!.subsections)
            .SelectMany(s => s.questions).ToList();
        string longestQuestion = questions.Select(q => q.question).MaxBy(t => t.Length)!;
        string longestAnswer = questions.SelectMany(q => q.answerList.Select(a => a.answer)).MaxBy(t => t.Length)!;

        Assert.True(Fits(screen.questionText!, longestQuestion, screen.questionTextSize), longestQuestion);
        Assert.True(Fits(screen.answerTexts[0]!, longestAnswer, screen.answerTextSize), longestAnswer);
    }

    static bool Fits(Vitaro.Engine.UI.Text text, string content, float size)
    {
        text.text = QuestionScreen.FormatText(content);
        text.fontSize = size;
        return text.preferredHeight <= text.rectTransform.rect.height;
    }
}
