namespace Vitaro.Engine.Core;

/// <summary>
/// The hierarchy part of an object's transform: parent, ordered children, sibling index.
/// Sibling order is drawing order (later siblings on top). Geometry lives in other parts
/// of this class.
/// </summary>
public sealed partial class RectTransform : Component
{
    internal RectTransform? parentTransform;
    internal readonly List<RectTransform> children = new();

    /// <summary>Only the object creates its transform (so it cannot be added as a second component).</summary>
    internal RectTransform() { }

    public RectTransform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public RectTransform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {children.Count} children.");
        return children[index];
    }

    /// <summary>The top-most ancestor (this transform when it has no parent).</summary>
    public RectTransform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public bool IsChildOf(RectTransform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the top level),
    /// as its last child. Components start or stop running when the move changes whether
    /// the object is active in hierarchy. <paramref name="worldPositionStays"/> keeps the
    /// on-screen placement when the geometry part supports it.</summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) return;
        if (ReferenceEquals(newParent, parentTransform)) return;
        var go = gameObject;
        if (newParent is not null)
        {
            if (newParent.destroyed || newParent.gameObject.dying)
            {
                Log.Error($"Cannot move '{go.name}' under '{newParent.name}': that object is destroyed.");
                return;
            }
            if (newParent.IsChildOf(this))
            {
                Log.Error($"Cannot move '{go.name}' under its own descendant '{newParent.name}'.");
                return;
            }
        }
        bool wasActive = go.activeInHierarchy;
        var oldParent = parentTransform;
        OnBeforeParentChange(newParent, worldPositionStays);
        if (oldParent is not null) oldParent.children.Remove(this);
        else go.context.roots.Remove(go);
        parentTransform = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else go.context.roots.Add(go);
        OnAfterParentChange(oldParent, worldPositionStays);
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        if (go.pendingBuild || go.dying) return;
        bool isActive = go.activeInHierarchy;
        if (wasActive && !isActive) Lifecycle.DeactivateTree(go);
        else if (!wasActive && isActive) Lifecycle.ActivateTree(go);
    }

    /// <summary>Geometry hooks: called around a parent change (implemented by the layout part).</summary>
    partial void OnBeforeParentChange(RectTransform? newParent, bool worldPositionStays);
    partial void OnAfterParentChange(RectTransform? oldParent, bool worldPositionStays);
    /// <summary>Called after the sibling order of this transform's parent changed.</summary>
    partial void OnSiblingOrderChanged();
    /// <summary>Called on a parent after a child was added, removed or destroyed.</summary>
    partial void OnChildrenChanged();
    /// <summary>Called when this object becomes active or inactive in hierarchy, after its components were told.</summary>
    partial void OnActiveInHierarchyChanged(bool active);

    internal void NotifyActiveInHierarchyChanged(bool active) => OnActiveInHierarchyChanged(active);

    public int GetSiblingIndex()
    {
        if (parentTransform is null) return gameObject.context.roots.IndexOf(gameObject);
        return parentTransform.children.IndexOf(this);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (destroyed) return;
        if (parentTransform is null)
        {
            var roots = gameObject.context.roots;
            Move(roots, gameObject, index);
        }
        else
        {
            Move(parentTransform.children, this, index);
            parentTransform.OnChildrenChanged();
        }
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void Move<T>(List<T> list, T item, int index)
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        if (index < 0) index = 0;
        if (index > list.Count) index = list.Count;
        list.Insert(index, item);
    }

    /// <summary>Finds a descendant by name; a path "a/b" walks down one level per part.</summary>
    public RectTransform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RectTransform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            RectTransform? next = null;
            var list = current!.children;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].name == part) { next = list[i]; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void RemoveChild(RectTransform child)
    {
        children.Remove(child);
        child.parentTransform = null;
        OnChildrenChanged();
    }

    internal void DetachAllChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].parentTransform = null;
        children.Clear();
    }

    /// <summary>Iterates the direct children in sibling order (do not reparent while iterating).</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    public struct ChildEnumerator
    {
        private readonly RectTransform owner;
        private int index;

        internal ChildEnumerator(RectTransform owner)
        {
            this.owner = owner;
            index = -1;
        }

        public RectTransform Current => owner.children[index];

        public bool MoveNext() => ++index < owner.children.Count;
    }
}
