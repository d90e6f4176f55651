using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Tutorial;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Layout;

/// <summary>Builds the app-wide objects: "_global" (Game, sounds) and the "global" template.</summary>
public static class GlobalLayout
{
    public const string globalRootName = "_global";

    public static GameObject BuildGlobalRoot()
    {
        var root = new GameObject(globalRootName);
        root.AddComponent<AudioSource>().outputAudioMixerGroup = AppAudio.mixer;
        root.AddComponent<Game>().sndButton = SoundBank.button;
        root.AddComponent<SoundPlayer>().sounds = SoundBank.All();
        return root;
    }

    /// <summary>The "global" template: app-wide services, each registering its static instance.</summary>
    public static GameObject BuildGlobalTemplate()
    {
        var go = new GameObject("global-template");
        go.AddComponent<NoSecondInstance>();
        go.AddComponent<LocaManager>();
        go.AddComponent<FontManager>();
        go.AddComponent<AnalyticsHandler>().apiKeyAndroid = AppConfig.analyticsKey;
        go.AddComponent<OnlineTester>();
        go.AddComponent<OfflineToggle>();
        go.AddComponent<Vitaro.Net.DataExchange2>();
        go.AddComponent<SettingsManager>().mixer = AppAudio.mixer;
        // The store first: the profile and the catalogue read from it.
        go.AddComponent<Vitaro.Storage.StorageHandler>();
        go.AddComponent<Vitaro.Account.UserData>();
        go.AddComponent<Vitaro.Quiz.QuizData>();
        go.AddComponent<Vitaro.Quiz.Glossar>();
        go.AddComponent<Vitaro.Quiz.NotificationManager>();
        go.AddComponent<Vitaro.Quiz.DueToday>();
        go.AddComponent<ExportOnReady>();
        go.AddComponent<Vitaro.Tutorial.TutorialManager>();
        return go;
    }

    public static GameObject BuildLogicLoader()
    {
        var go = new GameObject("LogicLoader");
        go.AddComponent<LogicLoader>().template = BuildGlobalTemplate;
        return go;
    }
}
