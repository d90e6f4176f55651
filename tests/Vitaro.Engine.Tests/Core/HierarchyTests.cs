using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

public sealed class HierarchyTests : EngineTest
{
    private static GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform);
        return go;
    }

    private static string[] Names(RectTransform t)
    {
        var names = new List<string>();
        foreach (var child in t) names.Add(child.name);
        return names.ToArray();
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_is_kept()
    {
        var root = Make("root");
        var a = Make("a", root);
        Make("b", root);
        var c = Make("c", root);
        Assert.Equal(["a", "b", "c"], Names(root.transform));

        c.transform.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Names(root.transform));
        a.transform.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], Names(root.transform));
        a.transform.SetSiblingIndex(1);
        Assert.Equal(["c", "a", "b"], Names(root.transform));
        a.transform.SetSiblingIndex(99);
        Assert.Equal(2, a.transform.GetSiblingIndex());
        Assert.Equal(3, root.transform.childCount);
        Assert.Same(c.transform, root.transform.GetChild(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.transform.GetChild(3));
    }

    [Fact]
    public void Reparenting_moves_the_object_and_cycles_are_refused()
    {
        var a = Make("a");
        var b = Make("b", a);
        var c = Make("c", b);
        a.transform.SetParent(c.transform);
        Assert.Null(a.transform.parent);
        Assert.Single(host.Log.Errors);

        c.transform.SetParent(a.transform);
        Assert.Equal(["b", "c"], Names(a.transform));
        Assert.Same(a.transform, c.transform.root);
        Assert.True(c.transform.IsChildOf(a.transform));
        Assert.Same(c.transform, a.transform.Find("c"));
        Assert.Null(a.transform.Find("b/c"));
        c.transform.SetParent(b.transform);
        Assert.Same(c.transform, a.transform.Find("b/c"));
    }

    [Fact]
    public void Component_searches_respect_the_hierarchy_and_activity()
    {
        var root = Make("root");
        var mid = Make("mid", root);
        var leaf = Make("leaf", mid);
        var hidden = Make("hidden", root);
        hidden.SetActive(false);
        var inLeaf = leaf.AddComponent<Probe>();
        var inHidden = hidden.AddComponent<Probe>();
        var atRoot = root.AddComponent<ProbeB>();

        Assert.Same(atRoot, root.GetComponentInChildren<Probe>());
        Assert.Same(inLeaf, mid.GetComponentInChildren<Probe>());
        Assert.Equal([atRoot, inLeaf], root.GetComponentsInChildren<Probe>());
        Assert.Equal([atRoot, inLeaf, inHidden], root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Null(hidden.GetComponentInChildren<Probe>());
        Assert.Same(inHidden, hidden.GetComponentInChildren<Probe>(true));
        Assert.Same(atRoot, leaf.GetComponentInParent<ProbeB>());
        Assert.Same(inLeaf, leaf.GetComponentInParent<Probe>());
        Assert.Same(leaf.transform, leaf.GetComponent<RectTransform>());
        Assert.Same(atRoot, EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Length);
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_on_its_own()
    {
        var go = Make("a");
        GameObject.DestroyImmediate(go.transform);
        Assert.False(go.transform == null);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void A_destroyed_parent_takes_its_children_and_nothing_can_be_added_to_it()
    {
        var root = Make("root");
        var child = Make("child", root);
        GameObject.DestroyImmediate(root);
        Assert.True(child == null);
        Assert.Empty(host.Context.RootObjects);

        var probe = root.AddComponent<Probe>();
        Assert.True(probe == null);
        Assert.Empty(Journal.Lines);
        Assert.Single(host.Log.Errors);
    }
}
