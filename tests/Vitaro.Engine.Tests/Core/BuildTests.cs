using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

/// <summary>Templates and scene builders: Awake waits until the whole build is wired.</summary>
public sealed class BuildTests : EngineTest
{
    [Fact]
    public void Objects_of_one_build_awake_parents_first_whatever_the_creation_order()
    {
        GameObject.Instantiate(() =>
        {
            var child = new GameObject("child");
            child.AddComponent<Probe>();
            var root = new GameObject("root");
            root.AddComponent<Probe>();
            child.transform.SetParent(root.transform);
            return root;
        });
        Assert.Equal(["root.Probe:Awake", "root.Probe:OnEnable", "child.Probe:Awake", "child.Probe:OnEnable"], Journal.Take());
    }

    [Fact]
    public void A_template_used_inside_another_template_wakes_with_the_outer_build()
    {
        Func<GameObject> row = () =>
        {
            var go = new GameObject("row");
            go.AddComponent<Probe>();
            return go;
        };
        GameObject.Instantiate(() =>
        {
            var list = new GameObject("list");
            GameObject.Instantiate(row, list.transform);
            GameObject.Instantiate(row, list.transform);
            Assert.Empty(Journal.Lines);
            list.AddComponent<ProbeB>();
            return list;
        });
        Assert.Equal(
            ["list.ProbeB:Awake", "list.ProbeB:OnEnable", "row.Probe:Awake", "row.Probe:OnEnable", "row.Probe:Awake", "row.Probe:OnEnable"],
            Journal.Take());
    }

    [Fact]
    public void A_template_instantiated_under_an_inactive_parent_wakes_when_the_parent_is_shown()
    {
        var screen = new GameObject("screen");
        screen.SetActive(false);
        var item = GameObject.Instantiate(() =>
        {
            var go = new GameObject("item");
            go.AddComponent<Probe>();
            return go;
        }, screen.transform);
        Assert.Empty(Journal.Take());
        Assert.False(item.activeInHierarchy);

        screen.SetActive(true);
        Assert.Equal(["item.Probe:Awake", "item.Probe:OnEnable"], Journal.Take());
    }

    [Fact]
    public void A_component_added_in_a_build_to_an_existing_object_wakes_after_the_build()
    {
        var existing = new GameObject("existing");
        ReadsLater? added = null;
        GameObject.Instantiate(() =>
        {
            added = existing.AddComponent<ReadsLater>();
            added.value = 3;
            return new GameObject("other");
        });
        Assert.Equal(3, added!.seen);
    }

    private sealed class ReadsLater : Component
    {
        public int value;
        public int seen = -1;
        protected override void Awake() => seen = value;
    }

    [Fact]
    public void A_component_that_disables_itself_in_Awake_gets_no_OnEnable_and_no_Start()
    {
        var go = new GameObject("shy");
        go.AddComponent<DisablesItself>();
        host.Step(2);
        Assert.Equal(["shy.DisablesItself:Awake"], Journal.Take());
    }

    private sealed class DisablesItself : Probe
    {
        protected override void Awake()
        {
            base.Awake();
            enabled = false;
        }
    }

    [Fact]
    public void An_exception_in_a_template_still_wakes_what_was_built_and_reaches_the_caller()
    {
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(() =>
        {
            new GameObject("half").AddComponent<Probe>();
            throw new InvalidOperationException("template broke");
        }));
        Assert.Equal(["half.Probe:Awake", "half.Probe:OnEnable"], Journal.Take());
        // The build is closed again: later objects wake at once.
        new GameObject("after").AddComponent<Probe>();
        Assert.Equal(["after.Probe:Awake", "after.Probe:OnEnable"], Journal.Take());
    }
}
