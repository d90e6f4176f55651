using BenchmarkDotNet.Attributes;
using QuizFiles;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.QuizBench;

/// <summary>
/// The catalogue's start-up: 50 stored section files of 10 subsections × 30 questions each are
/// parsed, initialised from the profile's results, and their progress computed for the first time.
/// </summary>
[MemoryDiagnoser]
public class LoadQuizFilesBenchmark
{
    public const int sectionCount = 50;
    public const int subsectionsPerSection = 10;
    public const int questionsPerSubsection = 30;

    private sealed class NoOverview : ISectionListSource
    {
        public void GetSectionList(OnCheckSectionListDelegate _callback) { }
    }

    private sealed class NullLog : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception) { }
    }

    private string directory = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = new NullLog();
        directory = Directory.CreateTempSubdirectory("vitaro-bench-").FullName;
        Prefs.Use(new MemorySettingsStore());
        StorageHandler.Open(directory);
        AppServices.sectionListSource = new NoOverview();

        var now = WallClock.Now;
        var results = new List<SectionResults>();
        for (int s = 0; s < sectionCount; s++)
        {
            int id = 101 + s;
            StorageHandler.SaveFileToStorage("quizdata", $"section_{id}.json", Json.ToJson(GenerateSection(id)));
            // Half the subsections of every section have been played.
            for (int sub = 1; sub <= subsectionsPerSection; sub += 2)
                results.Add(new QuizResultServer(id, sub, 1, 2, now.AddDays(40 + sub), now.AddDays(-sub)).GetSectionResult());
        }
        UserData.CreateUser(new UserDataStorage { id = 1, nickname = "bench", knowledgeLevel = "PFK", quizdata = results.ToArray() });
        UserData.SetAuthToken("bench-token");
    }

    private static SectionData GenerateSection(int id)
    {
        var subsections = new SubsectionData[subsectionsPerSection];
        for (int sub = 0; sub < subsectionsPerSection; sub++)
        {
            var questions = new QuestionData[questionsPerSubsection];
            for (int q = 0; q < questionsPerSubsection; q++)
            {
                questions[q] = new QuestionData
                {
                    question_id = id * 10000 + sub * 100 + q,
                    question = $"Welche Maßnahme ist bei <link=Dekubitus>Dekubitus</link> in Situation {q} von Thema {sub} angezeigt?",
                    source = "Expertenstandard Dekubitusprophylaxe in der Pflege, 2. Aktualisierung",
                    diamonds = 1 + q % 3,
                    answer_wrong1 = "Eine Maßnahme, die hier nicht hilft " + q,
                    answer_wrong2 = "Eine zweite, ebenso falsche Antwort " + q,
                    answer_wrong3 = "Noch eine Antwort, die nicht stimmt " + q,
                    answer_right = "Regelmäßige Druckentlastung und Hautinspektion " + q,
                    level = "PFK PHK AZB BTK LTG",
                    author_sourcetext = "Redaktion Vitaro",
                };
            }
            subsections[sub] = new SubsectionData
            {
                subsection_id = sub + 1,
                subsection_order = sub,
                subsection_name = "Thema " + (sub + 1),
                questions = questions,
            };
        }
        return new SectionData
        {
            section = id,
            name = "Sektion " + id,
            colortheme = id % 8,
            section_group = 1,
            sortingValue = id,
            subsections = subsections,
        };
    }

    [IterationSetup]
    public void FreshStart() => QuizData.ResetState();

    [Benchmark]
    public int LoadQuizFilesAndFirstProgress()
    {
        QuizData.LoadQuizFiles();
        int total = 0;
        for (int i = 0; i < QuizData.GetSectionCount(); i++)
        {
            var section = QuizData.GetSectionData(i)!;
            section.ComputeProgress();
            total += section.progress;
        }
        if (QuizData.GetSectionCount() != sectionCount) throw new InvalidOperationException("catalogue incomplete");
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}
