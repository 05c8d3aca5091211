namespace TreatmentRoom.Engine;

/// <summary>
/// An object of a scene: a name, a tag, its own active flag, a transform and components.
/// It is active in the hierarchy only while it and every parent are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private bool _destroying;

    internal SceneObject(Runtime runtime, string name, SceneObject? parent)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent.ChildVersion++;
        }
        RefreshActive();
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;
    public Transform Transform { get; }

    /// <summary>True once the object has been destroyed; every reference to it then reads as "does not exist".</summary>
    public bool Destroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            RefreshActive();
        }
    }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool KeepOnSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Sets the object's own active flag; activation callbacks run at once, inside this call.</summary>
    public void SetActive(bool active)
    {
        if (Destroyed || Destroying || _activeSelf == active) return;
        bool parentActive = Parent is null || Parent.ActiveInHierarchy;
        _activeSelf = active;
        RefreshActive();
        if (!parentActive || !Live) return;
        if (active) Runtime.Activate(this);
        else Runtime.Deactivate(this);
    }

    /// <summary>Part of the running game (false while a scene is still being built).</summary>
    internal bool Live;

    /// <summary>Its disable and destroy callbacks are running: it reads as inactive and cannot come back.</summary>
    internal bool Destroying
    {
        get => _destroying;
        set
        {
            _destroying = value;
            RefreshActive();
        }
    }

    /// <summary>Changes whenever a child is added or removed, so a walk over the children notices callbacks that change them.</summary>
    internal int ChildVersion;

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Active in the hierarchy is read for every component several times a frame and changes only
    /// through these flags or a parent's, so it is kept, and brought up to date here for the object
    /// and, when it changed, for everything under it.
    /// </summary>
    private void RefreshActive()
    {
        bool active = !_destroyed && !_destroying && _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to '{Name}', which is destroyed");
        if (component.Owner is not null) throw new InvalidOperationException($"{component} already belongs to an object");
        component.Owner = this;
        _components.Add(component);
        Runtime.Register(component);
        return component;
    }

    /// <summary>A direct child by name, or a descendant by a relative path "A/B".</summary>
    public SceneObject? FindChild(string nameOrPath) => FindChild(nameOrPath.AsSpan());

    internal SceneObject? FindChild(ReadOnlySpan<char> path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var child in _children)
        {
            if (child.Destroyed || !first.SequenceEqual(child.Name)) continue;
            if (slash < 0) return child;
            if (child.FindChild(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    internal void Detach()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent.ChildVersion++;
        Parent = null;
        Transform.ParentChanged();
        RefreshActive();
    }

    public override string ToString() => Path;
}
