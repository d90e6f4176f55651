using System.Numerics;
using QuizFiles;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Tests.Screens;

/// <summary>
/// The UI root with the real question and result screens (plain screens for every other id), a
/// signed-in user and one small section with glossary links, selected and ready for a run.
/// </summary>
public sealed class QuizScreenEnv : IDisposable
{
    public const int sectionId = 105;
    public const string term = "Dekubitus";

    public UiEnv Ui { get; }
    /// <summary>Names of the clips played, in order.</summary>
    public List<string> Sounds { get; } = new();
    public HeadlessUI Input => Ui.Host.UI();

    public QuizScreenEnv(bool glossar = true, int questions = 3)
    {
        Ui = new UiEnv();
        Audio.backend = new RecordingAudio(Sounds);
        GlobalLayout.BuildGlobalRoot();
        Ui.App.SignIn("PFK");
        SettingsManager.ResetForTests();
        SettingsManager.SetGlossar(glossar);
        Glossar.glossarData[term] = "Druckgeschwür: eine Schädigung der Haut durch lange Druckbelastung.";
        Ui.App.StoreSection(MakeSection(questions));
        QuizData.LoadQuizFiles();
        QuizData.SetSection(sectionId);
        Ui.Build(AppScreens());
        Ui.Settle(2);
    }

    /// <summary>The app's screens, then a plain one for every id the app has no screen for yet.</summary>
    public static IEnumerable<Func<RectTransform, IScreen>> AppScreens()
    {
        var built = new HashSet<ScreenID>();
        foreach (var build in ScreenCatalog.builders)
            yield return parent =>
            {
                var screen = build(parent);
                built.Add(screen.id);
                return screen;
            };
        // Evaluated lazily: by now every catalogue builder has run.
        foreach (var id in UiEnv.AllScreens)
            if (!built.Contains(id))
                yield return parent => UiLayout.NewScreen<IScreen>(parent, id);
    }

    public static SectionData MakeSection(int questions)
    {
        var qs = new QuestionData[questions];
        for (int q = 0; q < questions; q++)
            qs[q] = new QuestionData
            {
                question_id = sectionId * 1000 + q,
                question = $"Frage {q + 1}: Was beugt einem <link={term}>{term}</link> am besten vor?",
                source = "Expertenstandard Dekubitusprophylaxe in der Pflege, 2. Aktualisierung 2017",
                author_sourcetext = "Redaktion Vitaro",
                diamonds = q + 1,
                answer_right = "Regelmäßige Druckentlastung durch Lagewechsel",
                answer_wrong1 = $"Viel trinken, damit sich kein <link={term}>{term}</link> bildet",
                answer_wrong2 = "Die Haut täglich mit Alkohol einreiben",
                answer_wrong3 = "Den Bewohner möglichst wenig bewegen",
                level = "PFK PHK",
            };
        var sub = new SubsectionData { subsection_id = 1, subsection_order = 0, subsection_name = "Vorbeugung", questions = qs };
        return new SectionData { section = sectionId, name = "Haut und Wunden", colortheme = 2, subsections = [sub] };
    }

    public QuestionScreen Question => (QuestionScreen)UISystem.GetScreen(ScreenID.Question)!;
    public ResultScreen Result => (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;

    /// <summary>Starts a run and opens the question screen.</summary>
    public QuestionScreen Open()
    {
        QuizData.SetSubSection(1);
        UISystem.GotoScreen(ScreenID.Question);
        Ui.Settle();
        return Question;
    }

    public GameObject Field(int i) => Question.answerButtons[i]!.gameObject;

    public int RightIndex() => Question.activeQuestion!.answerList.ToList().FindIndex(a => a.isCorrect);

    public int WrongIndex(int skip = -1) =>
        Enumerable.Range(0, 4).First(i => i != RightIndex() && i != skip && !Question.answerTexts[i]!.text.Contains("<link"));

    public int LinkedIndex() => Enumerable.Range(0, 4).First(i => Question.answerTexts[i]!.text.Contains("<link"));

    public void TapAnswer(int i) => Assert.True(Input.Tap(Field(i)));

    /// <summary>A window pixel over the linked word in <paramref name="text"/>.</summary>
    public static Vector2 LinkPixel(Text text, string id = term)
    {
        var r = text.transform.screenRect;
        for (float y = r.yMin + 2; y < r.yMax; y += 3)
        {
            var hits = new List<float>();
            for (float x = r.xMin + 1; x < r.xMax; x += 2)
                if (text.FindLinkAtScreen(new Vector2(x, y + 6)) == id)
                    hits.Add(x);
            if (hits.Count > 0)
                return new Vector2(hits.Average(), y + 6);
        }
        throw new InvalidOperationException("no link '" + id + "' in " + text.text);
    }

    public void Dispose()
    {
        SettingsManager.ResetForTests();
        Glossar.ResetState();
        Ui.Dispose();
    }
}

/// <summary>A sound device that notes the name of every clip it is asked to play.</summary>
public sealed class RecordingAudio(List<string> played) : IAudioBackend
{
    public bool isReady => true;
    public void PlayOneShot(AudioClip clip, float gain) => played.Add(clip.name);
}
