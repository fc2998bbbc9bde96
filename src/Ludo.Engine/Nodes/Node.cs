using Ludo.Engine.Core;

namespace Ludo.Engine.Nodes;

/// <summary>
/// An object of the scene tree: a name, a parent and children, an active flag, components, and a lifetime that timers
/// and tweens can be tied to. A node belongs to the context it was created in.
/// </summary>
public partial class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public Node(string name = "Node")
    {
        Context = EngineContext.Current;
        Name = name;
    }

    public EngineContext Context { get; }
    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Changes whenever the node leaves the active hierarchy, is destroyed or cancels its calls; timers compare it.</summary>
    internal int LifeEpoch { get; private set; }

    /// <summary>Raised once when the node is destroyed.</summary>
    public event Action<Node>? Destroyed;

    /// <summary>Raised after the node's children change (added, removed, reordered).</summary>
    public event Action<Node>? ChildrenChanged;

    /// <summary>Position among its siblings; later siblings draw on top.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds <paramref name="child"/> as the last child (or at <paramref name="index"/>), taking it from its old parent.</summary>
    public T AddChild<T>(T child, int index = -1) where T : Node
    {
        child.SetParent(this, index);
        return child;
    }

    public void SetParent(Node? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.Name}' is destroyed.");
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant.");
        }

        var old = Parent;
        if (old == parent && parent is not null && index >= 0)
        {
            SetSiblingIndex(index);
            return;
        }
        if (old is not null)
        {
            old._children.Remove(this);
            old.ChildrenChanged?.Invoke(old);
        }
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.ChildrenChanged?.Invoke(parent);
        }
        MarkTransformChanged();
        OnParentChanged(old);
        RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Parent.ChildrenChanged?.Invoke(Parent);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree (this node included) for a node with this name.</summary>
    public Node? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.Find(name) is { } found) return found;
        return null;
    }

    /// <summary>This node and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (component.Node is not null) throw new InvalidOperationException("The component is already attached to a node.");
        component.Node = this;
        _components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        foreach (var n in SelfAndDescendants())
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the subtree, depth first (inactive nodes only when asked).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            foreach (var c in n._components)
                if (c is T t) found.Add(t);
        }
        return found;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Drops every timer this node owns (the equivalent of cancelling all its delayed calls).</summary>
    public void CancelTimers() => LifeEpoch++;

    /// <summary>Destroys the node, its components and its children now; timers and tweens it owns die with it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        if (_activeInHierarchy) SetHierarchyActive(false);
        foreach (var c in _components.ToArray()) c.DestroyFromNode();
        _components.Clear();
        IsDestroyed = true;
        LifeEpoch++;
        var parent = Parent;
        if (parent is not null)
        {
            parent._children.Remove(this);
            Parent = null;
            parent.ChildrenChanged?.Invoke(parent);
        }
        OnDestroyed();
        Destroyed?.Invoke(this);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged(Node? oldParent)
    {
    }

    /// <summary>Called when the node becomes active or inactive in the hierarchy.</summary>
    protected virtual void OnActiveInHierarchyChanged(bool active)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    private void RefreshActiveInHierarchy()
    {
        var shouldBe = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (shouldBe != _activeInHierarchy) SetHierarchyActive(shouldBe);
    }

    private void SetHierarchyActive(bool active)
    {
        _activeInHierarchy = active;
        if (!active) LifeEpoch++;
        foreach (var c in _components.ToArray())
        {
            if (active) c.Activate();
            else c.Deactivate();
        }
        OnActiveInHierarchyChanged(active);
        foreach (var child in _children.ToArray())
        {
            if (!child._activeSelf) continue;
            if (child._activeInHierarchy != active) child.SetHierarchyActive(active);
        }
    }

    public override string ToString() => $"Node '{Name}'";
}
