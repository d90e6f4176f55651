using Vitaro.Engine.Headless;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class StartupObjectsTests : IDisposable
{
    sealed class Probe : Component
    {
        public static int awakes;
        protected override void Awake() => awakes++;
    }

    readonly HeadlessHost host = new();

    public StartupObjectsTests()
    {
        Probe.awakes = 0;
        NoSecondInstance.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        NoSecondInstance.ResetForTests();
    }

    static GameObject GlobalTemplate()
    {
        var go = new GameObject("template");
        go.AddComponent<NoSecondInstance>();
        go.AddComponent<Probe>();
        return go;
    }

    void RegisterScenes()
    {
        host.RegisterScene("first", () =>
        {
            new GameObject("loader").AddComponent<LogicLoader>().template = GlobalTemplate;
            new GameObject("scene-loader").AddComponent<LoadSceneAsync>();
        });
        host.RegisterScene("main", () =>
            new GameObject("loader").AddComponent<LogicLoader>().template = GlobalTemplate);
    }

    [Fact]
    public void EnteringScenesRepeatedlyKeepsOneGlobalObject()
    {
        RegisterScenes();
        host.Boot("first");
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "main", 20));
        host.Step(2);
        SceneManager.LoadSceneAsync("first");
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "first", 20));
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "main", 20));
        host.Step(2);

        var globals = GameObject.FindObjectsOfType<NoSecondInstance>(true);
        Assert.Single(globals);
        Assert.Equal("global", globals[0].gameObject.name);
        Assert.Equal(1, Probe.awakes);
        Assert.All(host.Context.RootObjects, o => Assert.True(o.name != "loader" || o.isDestroyed, o.name));
    }

    [Fact]
    public void DuplicateIsRemovedBeforeItsOtherComponentsAwake()
    {
        host.Boot("test", () => GameObject.Instantiate(GlobalTemplate));
        var duplicate = GameObject.Instantiate(GlobalTemplate);
        Assert.True(duplicate == null);
        Assert.Equal(1, Probe.awakes);
        host.Step();
        Assert.Single(GameObject.FindObjectsOfType<NoSecondInstance>(true));
    }

    [Fact]
    public void GameKeepsGlobalAliveAndSetsThirtyFramesPerSecond()
    {
        host.RegisterScene("other", () => { });
        host.Boot("first", () =>
        {
            var root = new GameObject("_global");
            root.AddComponent<AudioSource>();
            root.AddComponent<Game>();
        });
        host.Step();
        Assert.Equal(30, Application.targetFrameRate);
        SceneManager.LoadSceneAsync("other");
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "other", 20));
        Assert.NotNull(GameObject.Find("_global"));
        Assert.NotNull(Game.instance);
    }
}
