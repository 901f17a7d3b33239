namespace DorvaneTour.Platform;

/// <summary>
/// A behaviour attached to a scene object. The world calls the lifecycle methods at fixed moments:
/// creation → enable → start (before the first frame) → per-frame / after-frame → disable → destroy.
/// Overriding a method is what subscribes a component to that call.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentFlags Flags;
    internal int CreationOrder;
    internal List<Routine>? Routines;

    /// <summary>The object this component is on. Set before any lifecycle call.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public string Name => Owner.Name;

    public bool IsCreated => (Flags & ComponentFlags.Created) != 0;
    public bool IsStarted => (Flags & ComponentFlags.Started) != 0;
    public bool IsDestroyed => (Flags & ComponentFlags.Destroyed) != 0;

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => (Flags & ComponentFlags.Live) != 0;

    /// <summary>
    /// The enabled flag. Disabling a component stops its per-frame calls but not its routines.
    /// Behaviours without per-frame work (renderers, colliders, labels) read it as "shown" or "usable".
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.ComponentEnabledChanged(this);
        }
    }

    // Lifecycle calls; a subclass overrides the ones it needs.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Edit mode only: a value of this component was changed in the scene editor.</summary>
    protected internal virtual void OnEdited() { }

    // Convenience lookups on the owner.
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    protected Log Log => World.Log;
    protected FrameTime Time => World.Time;

    /// <summary>
    /// Starts a routine owned by this component: it runs at once up to its first wait. Returns null (and
    /// logs an error) when the owner is hidden or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator<Wait> steps, string? name = null) => World.Routines.Start(this, steps, name);

    /// <summary>Starts the routine method of this name (a method with no parameters returning steps).</summary>
    public Routine? StartRoutine(string methodName) => World.Routines.StartByName(this, methodName);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public override string ToString() => Owner is null ? GetType().Name : $"{GetType().Name} on {Owner.Name}";
}

[Flags]
internal enum ComponentFlags
{
    None = 0,
    Created = 1,
    Started = 2,
    Live = 4,       // enabled and the object active in the hierarchy: per-frame calls go to it
    Destroyed = 8,
    PendingStart = 16,
}

/// <summary>Marks a component that also acts while a scene is being edited (the world not playing).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsInEditModeAttribute : Attribute { }

/// <summary>Offers a method of a component as a named command in the scene editor.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EditorCommandAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
