using System.Reflection;

namespace DorvaneTour.Platform;

/// <summary>
/// The running world: every scene object and component, the clock, routines, input, scenes, settings,
/// sound and the interface's pointer routing. One frame is <see cref="Update"/> then <see cref="EndFrame"/>
/// (or <see cref="Step"/>, which does both); the App renders between the two.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _afterFrameList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Dictionary<Type, IComponentSet> _sets = new();
    private readonly Dictionary<Type, IComponentSet[]> _setsByType = new();
    private int _batchDepth;
    private int _componentCounter;
    private int _deadInLists;
    private int _sceneHandle = 1;

    public World(bool playing = true)
    {
        IsPlaying = playing;
        Log = new Log { FrameSource = () => Time.FrameCount };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        Input = new Input();
        Random = new Rng();
        App = new AppServices(Log);
        Settings = new KeyValueStore(Log);
        Screen = new Screen();
        Audio = new AudioMixer(this);
        Pointer = new EventSystem(this);
        Physics = new PhysicsWorld(this);
        XR = new XRSystem(this);
    }

    /// <summary>False while a scene is being edited: then only components marked to run in edit mode act.</summary>
    public bool IsPlaying { get; }

    public Log Log { get; }
    public FrameTime Time { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneLoader Scenes { get; }
    public Input Input { get; }
    public Rng Random { get; set; }
    public AppServices App { get; }
    public KeyValueStore Settings { get; set; }
    public Screen Screen { get; }
    public AudioMixer Audio { get; }
    public EventSystem Pointer { get; }
    public PhysicsWorld Physics { get; }
    public XRSystem XR { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---------------------------------------------------------------- per-world state

    private readonly Dictionary<Type, object> _state = new();

    /// <summary>
    /// This world's value of a kind of state kept outside its objects (the default environment, what a scene
    /// builder made, the interface sound player), one per type; null when none was set. Keeping it here rather
    /// than in tables beside the classes lets worlds live side by side, as tests and tools run them.
    /// </summary>
    public T? GetState<T>() where T : class => _state.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Sets (or with null removes) this world's value of a kind of state.</summary>
    public void SetState<T>(T? value) where T : class
    {
        if (value is null) _state.Remove(typeof(T));
        else _state[typeof(T)] = value;
    }

    /// <summary>This world's value of a kind of state, made on first use.</summary>
    public T GetOrAddState<T>(Func<World, T> make) where T : class
    {
        if (GetState<T>() is { } v) return v;
        v = make(this);
        _state[typeof(T)] = v;
        return v;
    }

    public IEnumerable<SceneObject> Roots
    {
        get { foreach (var o in _objects) if (o.Parent is null && !o.IsDestroyed) yield return o; }
    }

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, parent?.SceneHandle ?? _sceneHandle);
        _objects.Add(o);
        if (parent is not null) o.SetParent(parent, keepWorldPose: false);
        else RefreshActive(o);
        return o;
    }

    /// <summary>The object of that name in the loaded scenes: an active one first, else any; null if none.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? inactive = null;
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.PendingDestroy || o.Name != name) continue;
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }

    /// <summary>The first live component of the type anywhere, active objects first.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var all = Query<T>();
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Component comp && (includeInactive || comp.Owner.ActiveInHierarchy)) return all[i];
        return null;
    }

    /// <summary>A live set of every component of the type (or implementing the interface), kept up to date.</summary>
    public IReadOnlyList<T> Query<T>() where T : class
    {
        if (_sets.TryGetValue(typeof(T), out var existing)) return ((ComponentSet<T>)existing).Items;
        var set = new ComponentSet<T>();
        // By index: the components' read-only list would box an enumerator for every object.
        foreach (var o in _objects)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && !components[i].IsDestroyed) set.Add(components[i]);
        }
        _sets[typeof(T)] = set;
        _setsByType.Clear();
        return set.Items;
    }

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.PendingDestroy) return;
        o.PendingDestroy = true;
        _pendingDestroy.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Defers creation and enable calls until the returned scope ends, so builders can wire fields first.</summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(World world) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--world._batchDepth == 0) world.ActivateAll();
        }
    }

    private void ActivateAll()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed) ActivateComponents(o);
        }
    }

    // ---------------------------------------------------------------- lifecycle

    internal void RefreshActive(SceneObject o)
    {
        var shouldBe = o.ActiveSelf && (o.Parent?.ActiveInHierarchy ?? true) && !o.IsDestroyed;
        if (shouldBe == o.ActiveInHierarchy)
            return;
        o.SetActiveInHierarchy(shouldBe);
        if (shouldBe)
        {
            if (_batchDepth == 0) ActivateComponents(o);
        }
        else DeactivateComponents(o);
        // Over a copy, since an enable call may add or move children; a rented one, since this runs on every
        // show and hide of a panel.
        var children = o.Children;
        var n = children.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(n);
        for (var i = 0; i < n; i++) copy[i] = children[i];
        try
        {
            for (var i = 0; i < n; i++) RefreshActive(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(copy);
        }
    }

    private void ActivateComponents(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !ActsNow(c)) continue;
            if (!c.IsCreated)
            {
                c.Flags |= ComponentFlags.Created;
                Call(c, static x => x.OnCreate(), "creation");
            }
            if (c.Enabled && o.ActiveInHierarchy && !c.IsActiveAndEnabled) GoLive(c);
        }
    }

    private void DeactivateComponents(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            StopOwned(c);
            if (c.IsActiveAndEnabled) GoDark(c);
        }
    }

    private static void StopOwned(Component c)
    {
        var r = c.Routines;
        if (r is null) return;
        for (var i = r.Count - 1; i >= 0; i--) if (i < r.Count) r[i].Stop();
    }

    private void GoLive(Component c)
    {
        c.Flags |= ComponentFlags.Live;
        Call(c, static x => x.OnEnable(), "enable");
        if (!c.IsStarted && (c.Flags & ComponentFlags.PendingStart) == 0 && c.IsActiveAndEnabled)
        {
            c.Flags |= ComponentFlags.PendingStart;
            _pendingStart.Add(c);
        }
    }

    private void GoDark(Component c)
    {
        c.Flags &= ~ComponentFlags.Live;
        Call(c, static x => x.OnDisable(), "disable");
    }

    internal void ComponentAdded(Component c)
    {
        c.CreationOrder = ++_componentCounter;
        var info = TypeInfoOf(c.GetType());
        if (info.HasFrame) _frameList.Add(c);
        if (info.HasAfterFrame) _afterFrameList.Add(c);
        foreach (var set in SetsFor(c.GetType())) set.Add(c);
        if (_batchDepth == 0 && c.Owner.ActiveInHierarchy && ActsNow(c))
        {
            c.Flags |= ComponentFlags.Created;
            Call(c, static x => x.OnCreate(), "creation");
            if (c.Enabled && c.Owner.ActiveInHierarchy && !c.IsDestroyed && !c.IsActiveAndEnabled) GoLive(c);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.IsCreated || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.IsActiveAndEnabled) GoLive(c);
        else if (!c.Enabled && c.IsActiveAndEnabled) GoDark(c);
    }

    private bool ActsNow(Component c) => IsPlaying || TypeInfoOf(c.GetType()).RunsInEditMode;

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Children.ToArray()) DestroyNow(child);
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c, detach: false);
        o.IsDestroyed = true;
        o.SetActiveInHierarchy(false);
        o.Parent?.DetachChild(o);
        _objects.Remove(o);
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        StopOwned(c);
        if (c.IsActiveAndEnabled) GoDark(c);
        if (c.IsCreated) Call(c, static x => x.OnDestroy(), "destroy");
        c.Flags |= ComponentFlags.Destroyed;
        foreach (var set in SetsFor(c.GetType())) set.Remove(c);
        _deadInLists++;
        if (detach) c.Owner.DetachComponent(c);
    }

    /// <summary>Ends the current scene: every object not marked to survive is disabled and destroyed.</summary>
    internal void UnloadScene()
    {
        foreach (var o in _objects.ToArray())
            if (o.Parent is null && !o.SurvivesLoads && !o.IsDestroyed) DestroyNow(o);
        _pendingDestroy.Clear();
        _sceneHandle++;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>One whole frame of the given real duration.</summary>
    public void Step(float seconds)
    {
        Update(seconds);
        EndFrame();
    }

    /// <summary>Input, pointer routing, start, per-frame calls, routines and after-frame calls.</summary>
    public void Update(float seconds)
    {
        Time.BeginFrame(seconds);
        Input.BeginFrame();
        // Tracking comes between the input and the pointers, so the rays are routed where the hands are now.
        if (IsPlaying) XR.Update();
        if (IsPlaying) Pointer.Route();
        RunPendingStarts();
        RunFrameCalls();
        if (IsPlaying) Routines.ResumeReady();
        RunAfterFrameCalls();
        ProcessDestroys();
    }

    private const ComponentFlags LiveAndStarted = ComponentFlags.Live | ComponentFlags.Started;

    // One protected region around the whole loop rather than one per call: the loop stays a tight run of
    // virtual calls, and a throw resumes it at the next component. Components added meanwhile wait for the
    // next frame (the count is taken once); the list only shrinks in EndFrame.
    private void RunFrameCalls()
    {
        var count = _frameList.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frameList);
                for (; i < count; i++)
                {
                    var c = items[i];
                    if ((c.Flags & LiveAndStarted) == LiveAndStarted) c.OnFrame();
                }
            }
            catch (Exception e)
            {
                ReportException(e, _frameList[i], "per-frame call");
                i++;
            }
        }
    }

    private void RunAfterFrameCalls()
    {
        var count = _afterFrameList.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_afterFrameList);
                for (; i < count; i++)
                {
                    var c = items[i];
                    if ((c.Flags & LiveAndStarted) == LiveAndStarted) c.OnAfterFrame();
                }
            }
            catch (Exception e)
            {
                ReportException(e, _afterFrameList[i], "after-frame call");
                i++;
            }
        }
    }

    /// <summary>Sound for the frame, settings towards the disk, then any requested scene load.</summary>
    public void EndFrame()
    {
        Audio.Advance(Time.UnscaledDeltaTime);
        // A scene change saves at once, so nothing set in the scene left behind waits on the next one.
        if (Scenes.IsLoadPending) Settings.SaveSoon();
        else Settings.SaveWhenDue(Time.UnscaledTime);
        Scenes.PerformPending();
        if (_deadInLists > 64) Compact();
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.Flags &= ~ComponentFlags.PendingStart;
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.Flags |= ComponentFlags.Started;
            Call(c, static x => x.OnStart(), "start");
        }
        _pendingStart.Clear();
    }

    private void ProcessDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            foreach (var c in _pendingComponentDestroy.ToArray()) DestroyComponentNow(c, detach: true);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count > 0)
        {
            foreach (var o in _pendingDestroy.ToArray()) DestroyNow(o);
            _pendingDestroy.Clear();
        }
    }

    private void Compact()
    {
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _afterFrameList.RemoveAll(static c => c.IsDestroyed);
        _deadInLists = 0;
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c, what); }
    }

    /// <summary>Logs a failure inside a component call or routine; the frame goes on.</summary>
    internal void ReportException(Exception e, Component? c, string what)
    {
        var where = c is null ? what : $"{c.GetType().Name}.{what} on '{c.Owner?.Name}'";
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}", c);
    }

    // ---------------------------------------------------------------- edit mode

    /// <summary>
    /// Edit mode only: tells a component one of its values was changed in the editor. Every component
    /// hears it, not only those that run in edit mode: a checklist refreshes its panels on editing alone.
    /// </summary>
    public void NotifyEdited(Component c)
    {
        if (IsPlaying || c.IsDestroyed) return;
        Call(c, static x => x.OnEdited(), "editing call");
    }

    /// <summary>The editor commands a component offers, by name.</summary>
    public static IReadOnlyList<string> EditorCommandsOf(Component c) =>
        c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(m => m.GetCustomAttribute<EditorCommandAttribute>()?.Name)
            .OfType<string>().ToList();

    /// <summary>Runs the editor command of that name on a component; false when it offers none such.</summary>
    public bool RunEditorCommand(Component c, string name)
    {
        var method = c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.GetCustomAttribute<EditorCommandAttribute>()?.Name == name && m.GetParameters().Length == 0);
        if (method is null)
        {
            Log.Warning($"{c.GetType().Name} has no editor command '{name}'.", c);
            return false;
        }
        try { method.Invoke(c, null); }
        catch (TargetInvocationException e) { ReportException(e.InnerException ?? e, c, name); }
        return true;
    }

    // ---------------------------------------------------------------- type facts

    private sealed record TypeFacts(bool HasFrame, bool HasAfterFrame, bool RunsInEditMode);
    private static readonly Dictionary<Type, TypeFacts> Facts = new();

    private static TypeFacts TypeInfoOf(Type t)
    {
        lock (Facts)
        {
            if (Facts.TryGetValue(t, out var f)) return f;
            static bool Overrides(Type t, string name) =>
                t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            f = new TypeFacts(Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnAfterFrame)),
                t.GetCustomAttribute<RunsInEditModeAttribute>(inherit: true) is not null);
            Facts[t] = f;
            return f;
        }
    }

    private IComponentSet[] SetsFor(Type t)
    {
        if (_setsByType.TryGetValue(t, out var sets)) return sets;
        sets = _sets.Where(kv => kv.Key.IsAssignableFrom(t)).Select(kv => kv.Value).ToArray();
        _setsByType[t] = sets;
        return sets;
    }

    private interface IComponentSet
    {
        void Add(Component c);
        void Remove(Component c);
    }

    private sealed class ComponentSet<T> : IComponentSet where T : class
    {
        public readonly List<T> Items = new();
        public void Add(Component c) { if (c is T t) Items.Add(t); }
        public void Remove(Component c) { if (c is T t) Items.Remove(t); }
    }
}

/// <summary>The window's size in pixels; interface overlays are laid out against 1920×1080 and scaled to it.</summary>
public sealed class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;
    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
