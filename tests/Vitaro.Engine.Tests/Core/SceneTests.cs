using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    private static int CountRoots(HeadlessHostAccess h, string name) => h.Roots.Count(r => r.name == name);

    private readonly record struct HeadlessHostAccess(IReadOnlyList<GameObject> Roots);

    private HeadlessHostAccess Engine => new(host.Context.RootObjects);

    private void RegisterFirstAndMain()
    {
        host.RegisterScene("first", () =>
        {
            var loader = new GameObject("loader").AddComponent<GlobalLoader>();
            loader.template = () =>
            {
                var g = new GameObject("global-template");
                g.AddComponent<Probe>();
                return g;
            };
            new GameObject("starter").AddComponent<SceneLoaderProbe>();
        });
        host.RegisterScene("main", () => new GameObject("menu").AddComponent<ProbeB>());
    }

    [Fact]
    public void Entering_the_first_scene_twice_keeps_one_global_object_running_throughout()
    {
        RegisterFirstAndMain();
        host.Boot("first");
        Assert.Equal(1, CountRoots(Engine, "global"));
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "main", 10));
        host.Step();
        Assert.Null(GameObject.Find("loader"));
        Assert.NotNull(GameObject.Find("menu"));

        var op = SceneManager.LoadSceneAsync("first");
        Assert.True(host.StepUntil(() => op.isDone, 10));
        Assert.Equal(1, CountRoots(Engine, "global"));
        // "first" loads "main" again by itself.
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == "main" && GameObject.Find("menu") != null, 10));
        Assert.Equal(1, CountRoots(Engine, "global"));
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("global.Probe:OnDisable") || l.StartsWith("global.Probe:OnDestroy"));
        // The template's object is renamed "global" after it was built.
        Assert.Single(Journal.Lines, l => l == "global-template.Probe:Awake");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void LoadSceneAsync_completes_on_a_later_frame_and_the_new_scene_starts_the_frame_after()
    {
        host.Boot("old", () => new GameObject("old").AddComponent<Probe>());
        host.RegisterScene("new", () => new GameObject("new").AddComponent<ProbeB>());
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        GameObject.DontDestroyOnLoad(keeper);
        host.Step();
        Journal.Take();

        var op = SceneManager.LoadSceneAsync("new");
        Assert.False(op.isDone);
        Assert.Equal(0f, op.progress);
        host.Step();
        Assert.False(op.isDone);
        Assert.Equal("old", SceneManager.activeSceneName);
        Journal.Take();

        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("new", SceneManager.activeSceneName);
        Assert.Equal(
            ["old.Probe:Update", "keeper.Probe:Update", "old.Probe:LateUpdate", "keeper.Probe:LateUpdate",
             "old.Probe:OnDisable", "old.Probe:OnDestroy", "new.ProbeB:Awake", "new.ProbeB:OnEnable"],
            Journal.Take());

        host.Step();
        Assert.Equal(["new.ProbeB:Start", "keeper.Probe:Update", "new.ProbeB:Update", "keeper.Probe:LateUpdate", "new.ProbeB:LateUpdate"], Journal.Take());
        Assert.NotNull(GameObject.Find("keeper"));
    }

    [Fact]
    public void A_duplicate_removed_in_Awake_stops_its_other_components_from_waking()
    {
        Func<GameObject> template = () =>
        {
            var go = new GameObject("settings");
            go.AddComponent<SingleInstance>();
            go.AddComponent<Probe>();
            return go;
        };
        var first = GameObject.Instantiate(template);
        var second = GameObject.Instantiate(template);

        Assert.Equal(["settings.Probe:Awake", "settings.Probe:OnEnable", "settings.SingleInstance:duplicate"], Journal.Take());
        Assert.True(second == null);
        Assert.Same(first, SingleInstance.instance!.gameObject);
        Assert.Same(first, GameObject.Find("settings"));
        host.Step();
        Assert.Equal(["settings.Probe:Start", "settings.Probe:Update", "settings.Probe:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void A_duplicate_inside_a_scene_is_removed_while_the_rest_of_the_scene_builds()
    {
        host.Boot("a", () =>
        {
            var go = new GameObject("_global");
            go.AddComponent<SingleInstance>();
            go.AddComponent<Probe>();
            GameObject.DontDestroyOnLoad(go);
            new GameObject("screen").AddComponent<ProbeB>();
        });
        var op = SceneManager.LoadSceneAsync("a");
        Journal.Take();
        Assert.True(host.StepUntil(() => op.isDone, 5));

        Assert.Single(host.Context.RootObjects, r => r.name == "_global");
        Assert.Contains("_global.SingleInstance:duplicate", Journal.Lines);
        Assert.DoesNotContain("_global.Probe:Awake", Journal.Lines);
        Assert.Contains("screen.ProbeB:Awake", Journal.Lines);
    }

    [Fact]
    public void Find_searches_every_loaded_object_but_skips_inactive_and_destroy_queued_ones()
    {
        host.Boot("s", () =>
        {
            var root = new GameObject("root");
            var child = new GameObject("deep");
            child.transform.SetParent(root.transform);
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
        });
        var keeper = new GameObject("kept");
        GameObject.DontDestroyOnLoad(keeper);

        Assert.NotNull(GameObject.Find("deep"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.NotNull(GameObject.Find("hidden", includeInactive: true));
        GameObject.Destroy(GameObject.Find("deep"));
        Assert.Null(GameObject.Find("deep"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("nope"));
    }

    [Fact]
    public void DontDestroyOnLoad_on_a_child_is_refused_with_a_warning()
    {
        host.Boot("s", () => { });
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        GameObject.DontDestroyOnLoad(child);
        Assert.False(child.isPersistent);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'child'"));
    }
}
