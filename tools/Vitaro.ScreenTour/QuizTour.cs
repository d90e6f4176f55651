using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vitaro.App.Automation;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.ScreenTour;

/// <summary>
/// Plays through the quiz screens on the running app and saves a screenshot at each state worth
/// looking at: a question selected, answered wrong and right, the glossary box, the result while
/// and after counting, and the section star with its certificate hint. Quits when done.
/// </summary>
public sealed class QuizTour : Component, IFrameHook
{
    public const int sectionId = 101;
    public static string outDir = "";
    public static bool failed;
    static readonly StringBuilder log = new();
    public static string report => log.ToString();

    public EngineLoop? loop;
    string? pendingShot;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Until(Func<bool> condition, string what, float seconds = 20)
    {
        float waited = 0;
        while (!condition())
        {
            if (waited > seconds)
                throw new TimeoutException("waiting for " + what);
            waited += 0.1f;
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }

    IEnumerator Shot(string name)
    {
        pendingShot = Path.Combine(outDir, name + ".png");
        loop!.AddHook(FramePhase.Render, this);
        while (pendingShot != null)
            yield return null;
        loop.RemoveHook(FramePhase.Render, this);
        log.AppendLine("saved " + name + ".png");
    }

    public void RunFrameHook(FramePhase phase)
    {
        if (phase != FramePhase.Render || pendingShot == null)
            return;
        var error = ScreenshotWriter.TryWrite(pendingShot);
        if (error != null)
        {
            failed = true;
            log.AppendLine(error);
        }
        pendingShot = null;
    }

    IEnumerator Run()
    {
        var steps = Steps();
        while (true)
        {
            object? current;
            try
            {
                if (!steps.MoveNext())
                    break;
                current = steps.Current;
            }
            catch (Exception e)
            {
                failed = true;
                log.AppendLine("tour failed: " + e.Message);
                break;
            }
            yield return current;
        }
        Application.Quit();
    }

    IEnumerator Steps()
    {
        Directory.CreateDirectory(outDir);
        yield return Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        yield return Until(() => GameObject.Find("section_" + sectionId) != null, "the tiles");
        yield return new WaitForSecondsRealtime(1);
        var tile = GameObject.Find("section_" + sectionId)!.GetComponent<SectionButton>()!;
        tile.OnClick();
        yield return new WaitForSecondsRealtime(0.6f);
        YesNoQuestion.instance!.Confirm();
        yield return Until(() => QuizData.GetSectionDataByID(sectionId)?.downloaded == true, "the download");
        yield return new WaitForSecondsRealtime(1);
        var section = QuizData.GetSectionDataByID(sectionId)!;
        // Earlier runs of all but the last subsection, so that this run lifts the certificate level.
        QuizData.SetSection(sectionId);
        foreach (var sub in section.subsections[..^1])
        {
            QuizData.SetSubSection(sub.subsection_id);
            for (int q = 0; q < 3; q++)
                QuizData.SetAnswer(true);
        }
        tile.OnClick();
        yield return Until(() => UISystem.actualScreen == ScreenID.Section, "the section screen");
        yield return new WaitForSecondsRealtime(1);
        var row = GameObject.Find(section.subsections[^1].subsection_id.ToString(CultureInfo.InvariantCulture))!;
        row.GetComponent<SubSectionButton>()!.btn!.onClick.Invoke();
        yield return Until(() => UISystem.actualScreen == ScreenID.Question, "the question screen");
        yield return new WaitForSecondsRealtime(1);
        var screen = (QuestionScreen)UISystem.GetScreen(ScreenID.Question)!;

        int Right() => screen.activeQuestion!.answerList.ToList().FindIndex(a => a.isCorrect);

        // Question 1: a wrong answer selected, then confirmed.
        int wrong = (Right() + 1) % 4;
        screen.OnAnswer(wrong);
        yield return new WaitForSecondsRealtime(0.3f);
        yield return Shot("question-selected");
        screen.OnAnswer(wrong);
        yield return new WaitForSecondsRealtime(0.3f);
        yield return Shot("question-wrong");
        screen.BackgroundClick();
        yield return new WaitForSecondsRealtime(0.5f);

        // Question 2: the glossary box for a linked word, then the right answer.
        var term = Regex.Match(screen.questionText!.text, "<link=([^>]+)>");
        if (term.Success)
            screen.glossarPopup!.Show(sectionId, term.Groups[1].Value, screen.answerImages[0]!.rectTransform);
        else
        {
            int linked = Enumerable.Range(0, 4).FirstOrDefault(i => screen.answerTexts[i]!.text.Contains("<link="));
            var m = Regex.Match(screen.answerTexts[linked]!.text, "<link=([^>]+)>");
            screen.glossarPopup!.Show(sectionId, m.Success ? m.Groups[1].Value : "Dekubitus",
                screen.answerImages[linked >= 2 ? linked - 2 : linked + 1]!.rectTransform);
        }
        yield return new WaitForSecondsRealtime(0.8f);
        yield return Shot("glossary");
        screen.glossarPopup.Hide(true);
        screen.OnAnswer(Right());
        screen.OnAnswer(Right());
        yield return new WaitForSecondsRealtime(0.3f);
        yield return Shot("question-right");
        screen.BackgroundClick();
        yield return new WaitForSecondsRealtime(0.5f);

        // Question 3, then the result while the diamonds are counted and once all is shown.
        screen.OnAnswer(Right());
        screen.OnAnswer(Right());
        screen.BackgroundClick();
        yield return Until(() => UISystem.actualScreen == ScreenID.Result, "the result screen");
        yield return new WaitForSecondsRealtime(1.7f);
        yield return Shot("result-counting");
        var result = (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;
        yield return Until(() => result.state == ResultState.done, "the counting");
        yield return new WaitForSecondsRealtime(0.5f);
        yield return Shot("result-done");

        // Back on the section screen: the star counts up and shows its hint.
        result.OnClick("result");
        yield return Until(() => UISystem.actualScreen == ScreenID.Section, "back on the section screen");
        yield return new WaitForSecondsRealtime(3.6f);
        yield return Shot("star-hint");
        log.AppendLine($"progress {section.progressOld} -> {section.progress}");
    }
}
