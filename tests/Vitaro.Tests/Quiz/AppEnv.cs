using QuizFiles;
using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

/// <summary>Tests that share the app's static state (settings, clock, store, catalogue) run one at a time.</summary>
[CollectionDefinition("app-state", DisableParallelization = true)]
public sealed class AppStateCollection { }

/// <summary>
/// A fresh app state for one test: in-memory settings, a stopped clock, a store in a real temp
/// directory, an empty catalogue and a signed-out profile.
/// </summary>
public sealed class AppEnv : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);

    public AppEnv()
    {
        AppServices.Reset();
        Root = Directory.CreateTempSubdirectory("vitaro-quiz-").FullName;
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        Settings = new MemorySettingsStore();
        Prefs.Use(Settings);
        Clock = new ManualWallClock(Start);
        WallClock.Use(Clock);
        Rng.Seed(4711);
        StorageHandler.ResetInstance();
        StorageHandler.directoryOverride = null;
        StorageHandler.Open(DataDir);
        QuizData.ResetState();
        Glossar.ResetState();
        UserData.Restore();
        // A test that went offline leaves the monitor's answer behind; start online.
        OnlineTester.ResetForTests();
        Platform.ReachabilityService = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    public string Root { get; }
    public string DataDir { get; }
    public MemorySettingsStore Settings { get; }
    public ManualWallClock Clock { get; }
    public DateTime Now => WallClock.Now;

    public HeadlessHost? Host { get; private set; }

    /// <summary>Starts an engine with the store component on a persistent object, as the app does.</summary>
    public HeadlessHost StartEngine()
    {
        Host = new HeadlessHost();
        StorageHandler.ResetInstance();
        StorageHandler.directoryOverride = DataDir;
        var global = new GameObject("global");
        global.AddComponent<StorageHandler>();
        return Host;
    }

    /// <summary>Steps frames until the condition holds, letting background reads finish between frames (up to 5 s).</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host!.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void SignIn(string knowledgeLevel = "PFK", int country = 0, int usergroup = 0, string nickname = "anna")
    {
        UserData.CreateUser(new UserDataStorage
        {
            id = 17,
            nickname = nickname,
            knowledgeLevel = knowledgeLevel,
            country = country,
            usergroup = usergroup,
        });
        UserData.SetAuthToken("token-1");
    }

    public void StoreSection(SectionData data) =>
        Assert.True(StorageHandler.SaveFileToStorage("quizdata", data.FileName, Json.ToJson(data)));

    public void Dispose()
    {
        Host?.Dispose();
        StorageHandler.ResetInstance();
        StorageHandler.directoryOverride = null;
        QuizData.ResetState();
        AppServices.Reset();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A reachability that reports what the test says.</summary>
public sealed class FixedReachability(NetworkReachability value) : IReachability
{
    public NetworkReachability Reachability => value;
}

/// <summary>Builds small sections for tests.</summary>
public static class Sections
{
    public static SectionData Make(int id, int subsections = 2, int questionsPer = 3, string level = "PFK PHK",
        int language = 0, int sortingValue = 0, string hash = "")
    {
        var subs = new SubsectionData[subsections];
        for (int s = 0; s < subsections; s++)
        {
            var qs = new QuestionData[questionsPer];
            for (int q = 0; q < questionsPer; q++)
                qs[q] = new QuestionData
                {
                    question_id = id * 1000 + s * 100 + q,
                    question = $"Frage {q} von {s}",
                    diamonds = 2,
                    answer_wrong1 = "a", answer_wrong2 = "b", answer_wrong3 = "c", answer_right = "r",
                    level = level,
                };
            subs[s] = new SubsectionData { subsection_id = s + 1, subsection_order = s, subsection_name = "Teil" + s, questions = qs };
        }
        return new SectionData
        {
            section = id, name = "Sektion " + id, language = language, sortingValue = sortingValue,
            hash = hash, subsections = subs,
        };
    }

    /// <summary>A section whose subsections have the given right answers, each due in <paramref name="daysLeft"/> days.</summary>
    public static SectionData WithRights(DateTime now, int daysLeft, params int[] rights)
    {
        var data = Make(1, rights.Length);
        for (int i = 0; i < rights.Length; i++)
        {
            var info = new SubSectionInfo(i + 1);
            if (rights[i] >= 0)
            {
                info.numRight = rights[i];
                info.updated = now.AddDays(-1);
                info.expires = now.AddDays(daysLeft);
            }
            data.subsections[i].info = info;
        }
        return data;
    }
}
