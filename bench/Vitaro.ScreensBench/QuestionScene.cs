using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuizFiles;
using Vitaro.Engine.Headless;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Layout;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.ScreensBench;

/// <summary>
/// The question screen on the headless host during a run: long question and answer texts with
/// glossary links, the pointer moving over the answers and, every 15th frame, a tap that moves
/// the selection between two answers (so the run never advances).
/// </summary>
public sealed class QuestionScene : IDisposable
{
    readonly BenchEnvironment env;
    public HeadlessHost host => env.host;
    public HeadlessUI ui => env.ui;
    readonly GameObject[] fields = new GameObject[4];

    public QuestionScene()
    {
        env = new BenchEnvironment("vitaro-bench-q-");
        StorageHandler.SaveFileToStorage("quizdata", "section_7.json", Json.ToJson(Section()));
        QuizData.LoadQuizFiles();
        QuizData.SetSection(7);
        QuizData.SetSubSection(1);
        UiLayout.BuildUiRoot(new List<Func<RectTransform, IScreen>> { QuestionScreenLayout.Build, ResultScreenLayout.Build });
        host.Step(2);
        UISystem.GotoScreen(ScreenID.Question);
        host.Step(60);
        var screen = (QuestionScreen)UISystem.GetScreen(ScreenID.Question)!;
        for (int i = 0; i < 4; i++)
            fields[i] = screen.answerButtons[i]!.gameObject;
    }

    static SectionData Section()
    {
        var questions = new QuestionData[6];
        for (int q = 0; q < questions.Length; q++)
            questions[q] = new QuestionData
            {
                question_id = 7000 + q,
                question = "Ein Bewohner ist nach einem Schlaganfall nicht entscheidungsfähig; es gibt weder Vollmacht noch Betreuung. " +
                           "Was erlaubt das <link=Ehegattennotvertretungsrecht>Ehegattennotvertretungsrecht</link> seiner Ehefrau?",
                source = "Bürgerliches Gesetzbuch (BGB) § 1358",
                author_sourcetext = "Redaktion Vitaro",
                diamonds = 1 + q % 3,
                answer_right = "Vertretung in Gesundheitsfragen für höchstens sechs Monate, solange kein Betreuer bestellt ist",
                answer_wrong1 = "Sie darf dauerhaft in allen Angelegenheiten für ihn entscheiden, auch über Wohnung und Vermögen",
                answer_wrong2 = "Sie darf nur über sein Vermögen entscheiden, nicht über die <link=Behandlungspflege>Behandlungspflege</link>",
                answer_wrong3 = "Sie darf nur Auskunft erhalten, aber keine Entscheidung treffen",
                level = "PFK",
            };
        return new SectionData
        {
            section = 7,
            name = "Recht in der Pflege",
            colortheme = 3,
            hash = "h7",
            subsections = [new SubsectionData { subsection_id = 1, subsection_name = "Vertretung", questions = questions }],
        };
    }

    public void Frame(int i)
    {
        if (i % 15 == 0)
        {
            var target = HeadlessUI.ScreenCenter(fields[i / 15 % 2]);
            ui.Input.PointerDown(target);
            ui.Input.PointerUp(target);
        }
        else
            ui.Input.PointerMove(new Vector2(100 + i % 500, 700 + i % 500));
        host.Step(1);
    }

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>Stopwatch figures for the question screen.</summary>
    public static void Quick(int frames)
    {
        using var scene = new QuestionScene();
        Console.WriteLine("question screen: " + FrameTimer.Measure(frames, scene.Frame, scene.ui));
    }
}

[MemoryDiagnoser]
public class QuestionFrameBenchmark
{
    QuestionScene? scene;
    int frame;

    [GlobalSetup]
    public void Setup() => scene = new QuestionScene();

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark]
    public void QuestionScreenFrame() => scene!.Frame(frame++);
}
