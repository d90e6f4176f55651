using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The app's scenes: "start" brings the app up and loads "main", which holds the screens.</summary>
public static class SceneLayout
{
    public const string firstScene = "start";

    public static void Register()
    {
        SceneManager.Register(firstScene, BuildStart);
        SceneManager.Register(LoadSceneAsync.mainScene, BuildMain);
    }

    static void BuildStart()
    {
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        new GameObject("SceneLoader").AddComponent<LoadSceneAsync>();
    }

    // "main" can also be entered directly: its own loader makes sure the app-wide objects exist.
    static void BuildMain()
    {
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        UiLayout.BuildUiRoot();
        MascotLayout.BuildStage();
    }
}
