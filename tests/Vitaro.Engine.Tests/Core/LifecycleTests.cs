using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Object_created_active_awakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        go.AddComponent<ProbeB>();
        Assert.Equal(["a.Probe:Awake", "a.Probe:OnEnable", "a.ProbeB:Awake", "a.ProbeB:OnEnable"], Journal.Take());

        host.Step();
        Assert.Equal(["a.Probe:Start", "a.ProbeB:Start", "a.Probe:Update", "a.ProbeB:Update", "a.Probe:LateUpdate", "a.ProbeB:LateUpdate"], Journal.Take());

        host.Step();
        Assert.Equal(["a.Probe:Update", "a.ProbeB:Update", "a.Probe:LateUpdate", "a.ProbeB:LateUpdate"], Journal.Take());
    }

    private sealed class ReadsFieldInAwake : Component
    {
        public int value;
        public int seenInAwake = -1;
        protected override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void Instantiate_runs_Awake_after_the_template_has_set_its_fields()
    {
        var parent = new GameObject("parent");
        var go = GameObject.Instantiate(() =>
        {
            var root = new GameObject("row");
            var child = new GameObject("label");
            child.transform.SetParent(root.transform);
            child.AddComponent<ReadsFieldInAwake>().value = 7;
            root.AddComponent<Probe>();
            Assert.Empty(Journal.Lines);
            return root;
        }, parent.transform);

        Assert.Same(parent.transform, go.transform.parent);
        Assert.Equal(7, go.GetComponentInChildren<ReadsFieldInAwake>()!.seenInAwake);
        Assert.Equal(["row.Probe:Awake", "row.Probe:OnEnable"], Journal.Take());
    }

    [Fact]
    public void Object_created_inactive_awakes_when_first_activated_and_starts_the_frame_after()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        var disabled = go.AddComponent<ProbeB>();
        disabled.enabled = false;
        host.Step(2);
        Assert.Empty(Journal.Take());

        go.SetActive(true);
        // A disabled component still awakes, but does not get OnEnable.
        Assert.Equal(["a.Probe:Awake", "a.Probe:OnEnable", "a.ProbeB:Awake"], Journal.Take());

        host.Step();
        Assert.Equal(["a.Probe:Start", "a.Probe:Update", "a.Probe:LateUpdate"], Journal.Take());

        disabled.enabled = true;
        Assert.Equal(["a.ProbeB:OnEnable"], Journal.Take());
        host.Step();
        Assert.Equal(["a.ProbeB:Start", "a.Probe:Update", "a.ProbeB:Update", "a.Probe:LateUpdate", "a.ProbeB:LateUpdate"], Journal.Take());
    }

    private sealed class DeactivatesOther : Component
    {
        public GameObject? target;
        protected override void Update()
        {
            Journal.Add("switch:Update");
            target!.SetActive(false);
        }
    }

    [Fact]
    public void Object_deactivated_mid_frame_gets_OnDisable_at_once_and_no_further_callbacks()
    {
        var switcher = new GameObject("switch").AddComponent<DeactivatesOther>();
        var target = new GameObject("b");
        target.AddComponent<Probe>();
        switcher.target = target;
        host.Step();
        Assert.Equal(["b.Probe:Awake", "b.Probe:OnEnable", "b.Probe:Start", "switch:Update", "b.Probe:OnDisable"], Journal.Take());

        switcher.enabled = false;
        host.Step();
        Assert.Empty(Journal.Take());

        target.SetActive(true);
        host.Step();
        // Awake and Start never run twice.
        Assert.Equal(["b.Probe:OnEnable", "b.Probe:Update", "b.Probe:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_running_components_below_depth_first_in_sibling_order()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        root.AddComponent<Probe>();
        var c1 = Child(root, "c1");
        Child(c1, "g1");
        Child(root, "c2").SetActive(false);
        Child(root, "c3");

        root.SetActive(true);
        Assert.Equal(
            ["root.Probe:Awake", "root.Probe:OnEnable", "c1.Probe:Awake", "c1.Probe:OnEnable",
             "g1.Probe:Awake", "g1.Probe:OnEnable", "c3.Probe:Awake", "c3.Probe:OnEnable"],
            Journal.Take());

        root.SetActive(false);
        Assert.Equal(["root.Probe:OnDisable", "c1.Probe:OnDisable", "g1.Probe:OnDisable", "c3.Probe:OnDisable"], Journal.Take());
        Assert.False(c1.activeInHierarchy);
        Assert.True(c1.activeSelf);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        go.AddComponent<Probe>();
        return go;
    }

    private sealed class DestroysOther : Component
    {
        public GameObject? target;
        public bool immediate;
        protected override void Update()
        {
            if (target is null) return;
            if (immediate) DestroyImmediate(target);
            else Destroy(target);
            Journal.Add($"destroyed:found={GameObject.Find(target.name) is not null},null={target == null}");
            target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        Child(parent, "k");
        var killer = new GameObject("killer").AddComponent<DestroysOther>();
        host.Step();
        Journal.Take();

        killer.target = parent;
        host.Step();
        Assert.Equal(
            ["p.Probe:Update", "k.Probe:Update", "destroyed:found=False,null=False",
             "p.Probe:LateUpdate", "k.Probe:LateUpdate",
             "k.Probe:OnDisable", "k.Probe:OnDestroy", "p.Probe:OnDisable", "p.Probe:OnDestroy"],
            Journal.Take());
        Assert.False(parent);
        Assert.True(parent.Equals(null));
        Assert.True(parent == null);
        Assert.DoesNotContain(parent, host.Context.RootObjects);

        host.Step();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void DestroyImmediate_runs_the_teardown_now()
    {
        var target = new GameObject("t");
        target.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<DestroysOther>();
        host.Step();
        Journal.Take();

        killer.immediate = true;
        killer.target = target;
        host.Step();
        Assert.Equal(["t.Probe:Update", "t.Probe:OnDisable", "t.Probe:OnDestroy", "destroyed:found=False,null=True"], Journal.Take());
    }

    [Fact]
    public void OnDestroy_runs_only_for_components_that_awoke()
    {
        var go = new GameObject("never");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        GameObject.DestroyImmediate(go);
        Assert.Empty(Journal.Take());
        Assert.True(probe == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<ProbeB>();
        host.Step();
        Journal.Take();

        GameObject.Destroy(probe);
        Assert.Same(probe, go.GetComponent<Probe>());
        host.Step();
        Assert.Equal(["a.Probe:Update", "a.ProbeB:Update", "a.Probe:LateUpdate", "a.ProbeB:LateUpdate", "a.Probe:OnDisable", "a.Probe:OnDestroy"], Journal.Take());
        Assert.True(probe == null);
        Assert.Same(other, Assert.Single(go.GetComponents<Probe>()));
    }

    private sealed class AddsProbeInUpdate : Component
    {
        protected override void Update()
        {
            if (Time.frameCount != 1) return;
            Journal.Add("adder:Update");
            gameObject.AddComponent<ProbeB>();
        }
    }

    [Fact]
    public void A_component_created_during_a_frame_gets_Start_at_the_next_frame()
    {
        new GameObject("x").AddComponent<AddsProbeInUpdate>();
        host.Step();
        Assert.Equal(["adder:Update", "x.ProbeB:Awake", "x.ProbeB:OnEnable"], Journal.Take());
        host.Step();
        Assert.Equal(["x.ProbeB:Start", "x.ProbeB:Update", "x.ProbeB:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Start_runs_once_even_when_the_component_is_toggled()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        probe.enabled = false;
        probe.enabled = true;
        host.Step();
        probe.enabled = false;
        probe.enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Single(Journal.Lines, l => l == "a.Probe:Start");
        Assert.Equal(2, Journal.Lines.Count(l => l == "a.Probe:Update"));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_stops_it_and_back_starts_it()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("m");
        go.AddComponent<Probe>();
        Journal.Take();

        go.transform.SetParent(hidden.transform);
        Assert.Equal(["m.Probe:OnDisable"], Journal.Take());
        go.transform.SetParent(null);
        Assert.Equal(["m.Probe:OnEnable"], Journal.Take());
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_type_and_object_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Probe>();
        Journal.Take();

        host.Step();
        Assert.Equal(["good.Probe:Start", "good.Probe:Update", "good.Probe:LateUpdate"], Journal.Take());
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("Thrower", error.Message);
        Assert.Contains("'bad'", error.Message);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }

    private sealed class QuitsInUpdate : Probe
    {
        protected override void Update()
        {
            base.Update();
            Application.Quit();
        }
    }

    [Fact]
    public void A_quit_asked_between_frames_runs_no_further_frame()
    {
        new GameObject("on").AddComponent<Probe>();
        host.Step();
        Journal.Take();
        Application.Quit();
        Assert.True(Application.isQuitRequested);
        host.Step(2);
        Assert.Equal(["on.Probe:OnApplicationQuit"], Journal.Take());
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Pause_and_quit_reach_every_running_component_only()
    {
        new GameObject("on").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        host.Step();
        Journal.Take();

        host.Pause(true);
        host.Pause(true);
        host.Pause(false);
        Assert.Equal(["on.Probe:OnApplicationPause(True)", "on.Probe:OnApplicationPause(False)"], Journal.Take());

        int quitting = 0;
        Application.quitting += () => quitting++;
        var quitter = new GameObject("quitter").AddComponent<QuitsInUpdate>();
        Journal.Take();
        host.Step(3);
        // The frame in which Quit was asked finishes; then OnApplicationQuit, then no more frames.
        Assert.Equal(
            ["quitter.QuitsInUpdate:Start", "on.Probe:Update", "quitter.QuitsInUpdate:Update",
             "on.Probe:LateUpdate", "quitter.QuitsInUpdate:LateUpdate",
             "on.Probe:OnApplicationQuit", "quitter.QuitsInUpdate:OnApplicationQuit"],
            Journal.Take());
        Assert.Equal(1, quitting);
        Assert.False(Application.isPlaying);
        Assert.True(host.Loop.HasQuit);
    }
}
