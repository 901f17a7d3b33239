namespace DorvaneTour.Platform;

/// <summary>
/// An object of the scene graph: a name, an own active flag, a parent, children, a transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, int sceneHandle)
    {
        World = world;
        Name = name;
        SceneHandle = sceneHandle;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public string Tag { get; set; } = "";

    /// <summary>The scene the object belongs to (a handle that changes with every load); survivors move to handle 0.</summary>
    internal int SceneHandle { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>Marked objects are kept (with their descendants) when another scene loads.</summary>
    public bool SurvivesLoads { get; private set; }

    public void KeepAcrossLoads()
    {
        var root = this;
        while (root._parent is not null) root = root._parent;
        root.SurvivesLoads = true;
    }

    /// <summary>Shows (true) or hides (false) the object.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    internal void SetActiveInHierarchy(bool value) => _activeInHierarchy = value;

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Transform.ParentChanged();
        if (parent is not null) SceneHandle = parent.SceneHandle;
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y, ps.Z == 0 ? scale.Z : scale.Z / ps.Z);
        }
        World.RefreshActive(this);
    }

    /// <summary>Moves the object behind its siblings, so an interface element is drawn over them.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null || _parent._children[^1] == this) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>A new child object.</summary>
    public SceneObject CreateChild(string name) => World.CreateObject(name, this);

    /// <summary>The object at a path of child names separated by "/" below this one, or null.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in current._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current == this ? null : current;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before its creation call.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        AttachComponent(c, configure is null ? null : x => configure((T)x));
        return c;
    }

    public Component AddComponent(Component component, Action<Component>? configure = null)
    {
        AttachComponent(component, configure);
        return component;
    }

    private void AttachComponent(Component c, Action<Component>? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Owner = this;
        _components.Add(c);
        configure?.Invoke(c);
        World.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);
    internal void DetachChild(SceneObject o) => _children.Remove(o);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of the type on this object or below it (depth first), active ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of the type on this object and below it to the list: a per-frame caller keeps its own.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in _children) child.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => Name;
}
