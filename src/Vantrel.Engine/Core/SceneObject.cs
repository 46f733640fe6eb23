namespace Vantrel.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, an own active flag, a transform, ordered children and components.
/// Objects are made by a <see cref="Scene"/> (or copied from a template) and never constructed directly.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag the game finds this object by; "Untagged" when none is given.</summary>
    public string Tag { get; set; } = "Untagged";

    public Scene Scene { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True for objects of a template tree: they sit outside the live scene, are never found, called or drawn.</summary>
    public bool IsTemplate { get; }

    /// <summary>Set once <see cref="Scene.Destroy(SceneObject)"/> has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, not a template and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf || o.IsTemplate || o.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Activates or deactivates the object. Components that become active for the first time are created at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        if (active && Scene.IsLive && ActiveInHierarchy)
        {
            Scene.AwakeSubtree(this);
        }
    }

    /// <summary>Adds a component. In a live scene on an active object its creation step runs inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the scene's roots), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && (parent.Scene != Scene || parent.IsTemplate != IsTemplate))
        {
            throw new InvalidOperationException($"'{Name}' cannot move into another scene or between a template and the live scene.");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        DetachFromParent();
        Parent = parent;
        if (parent is null)
        {
            if (!IsTemplate)
            {
                Scene.AddRoot(this);
            }
        }
        else
        {
            parent._children.Add(this);
            Scene.StructureChanged();
        }
    }

    public override string ToString() => $"{Name} ({Tag})";

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else if (!IsTemplate)
        {
            Scene.RemoveRoot(this);
        }

        Parent = null;
        Scene.StructureChanged();
    }

    internal void AttachChildForCopy(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        Scene.StructureChanged();
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Scene.StructureChanged();
    }

    internal void AddComponentForCopy(Component component)
    {
        _components.Add(component);
        Scene.StructureChanged();
    }

    private void Attach(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Bind(this);
        _components.Add(component);
        Scene.StructureChanged();
        if (Scene.IsLive && ActiveInHierarchy)
        {
            Scene.AwakeComponent(component);
        }
    }
}
