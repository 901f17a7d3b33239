using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// Routes every pointer of the current input module to the top-most pointer target each frame and delivers
/// enter / leave / press / release / click / move / drag to the receivers on the target's object or above it.
/// Screen overlays come first (higher sort order first, later-drawn elements over earlier ones); then, along
/// the pointer's ray, the nearest of the world canvases and colliders. A click is a press and a release on
/// the same element. For the desktop mouse, while it is not over an interface element, the collider under it
/// gets the collider mouse calls.
/// </summary>
public sealed class EventSystem
{
    public const int MousePointerId = -1;

    private readonly World _world;
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<PointerSample> _samples = new();
    private readonly List<Canvas> _canvases = new();

    /// <summary>Scratch for the draw list, kept per world so worlds can be drawn side by side.</summary>
    internal readonly List<Canvas> DrawCanvases = new();
    private readonly List<int> _gone = new();
    private int _frame;

    public EventSystem(World world) => _world = world;

    /// <summary>Where pointers come from: the mouse by default; the headset variant puts its own module here.</summary>
    public InputModule? CurrentInputModule { get; set; } = new MouseInputModule();

    /// <summary>Casts every pointer and delivers this frame's events.</summary>
    public void Route()
    {
        _frame++;
        _samples.Clear();
        try { CurrentInputModule?.CollectPointers(_world, _samples); }
        catch (Exception e) { _world.ReportException(e, null, "input module"); }
        InterfaceTree.CollectCanvases(_world, _canvases);

        for (var i = 0; i < _samples.Count; i++)
        {
            var sample = _samples[i];
            if (!_pointers.TryGetValue(sample.PointerId, out var state))
            {
                state = new PointerState(sample.PointerId);
                _pointers[sample.PointerId] = state;
            }
            if (state.SeenFrame == _frame) continue; // a module that reports an id twice: the first wins
            state.SeenFrame = _frame;
            RoutePointer(state, sample);
        }

        _gone.Clear();
        foreach (var (id, state) in _pointers)
            if (state.SeenFrame != _frame) _gone.Add(id);
        for (var i = 0; i < _gone.Count; i++)
        {
            var state = _pointers[_gone[i]];
            Forget(state);
            _pointers.Remove(_gone[i]);
        }
    }

    /// <summary>The event data of a pointer seen this frame, or null.</summary>
    public PointerEvent? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var s) ? s.Data : null;

    /// <summary>Whether the pointer is over an interface element (not a collider, not nothing).</summary>
    public bool IsPointerOverInterface(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var s) && s.Data.CurrentObject is not null && s.OverInterface;

    /// <summary>The top-most interface pointer target under a window pixel (overlays, then world canvases seen by the main camera).</summary>
    public InterfaceGraphic? FindInterfaceTarget(Vector2 screenPoint)
    {
        InterfaceTree.CollectCanvases(_world, _canvases);
        var target = Find(PointerSample.FromScreen(0, screenPoint, false));
        return target.Graphic;
    }

    /// <summary>The nearest interface pointer target along a ray (world canvases only).</summary>
    public InterfaceGraphic? FindInterfaceTarget(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        InterfaceTree.CollectCanvases(_world, _canvases);
        return Find(PointerSample.FromRay(0, ray, maxDistance, false)).Graphic;
    }

    /// <summary>
    /// Where a ray first meets a pointer target (a world canvas's element or a collider), by the routing's
    /// own rules; null when it meets none within <paramref name="maxDistance"/>.
    /// </summary>
    public Vector3? FindHitPoint(Ray ray, float maxDistance)
    {
        InterfaceTree.CollectCanvases(_world, _canvases);
        return Find(PointerSample.FromRay(0, ray, maxDistance, false)).WorldPoint;
    }

    // ---------------------------------------------------------------- finding the target

    private struct Target
    {
        public SceneObject? Object;
        public InterfaceGraphic? Graphic;
        public Collider? Collider;
        public Camera? Camera;
        public Ray? Ray;
        public Vector3? WorldPoint;
        public float Distance;
    }

    private Target Find(in PointerSample sample)
    {
        var t = new Target();
        Ray ray;
        float maxDistance;
        if (sample.Kind == PointerKind.Screen)
        {
            for (var i = _canvases.Count - 1; i >= 0; i--)
            {
                var c = _canvases[i];
                if (!c.IsOverlay) break; // overlays sort last, so the rest are world canvases
                var g = InterfaceTree.HitCanvas(c, sample.ScreenPosition / c.ScaleFactor);
                if (g is null) continue;
                t.Graphic = g;
                t.Object = g.Owner;
                return t;
            }
            var camera = InterfaceTree.MainCamera(_world);
            if (camera is null) return t;
            ray = camera.ScreenPointToRay(sample.ScreenPosition);
            maxDistance = camera.farClip;
            t.Camera = camera;
        }
        else
        {
            ray = sample.Ray;
            maxDistance = sample.MaxDistance;
        }
        t.Ray = ray;

        // World canvases: the nearest along the ray; at equal distance the one drawn later.
        var best = float.PositiveInfinity;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsOverlay) break;
            if (!c.TryRayToCanvas(ray, out var p, out var d) || d > maxDistance || d > best) continue;
            var g = InterfaceTree.HitCanvas(c, p);
            if (g is null) continue;
            best = d;
            t.Graphic = g;
            t.Object = g.Owner;
            t.Distance = d;
            t.WorldPoint = ray.At(d);
        }
        var limit = MathF.Min(maxDistance, best);
        if (_world.Physics.Raycast(ray, float.IsFinite(limit) ? limit : float.MaxValue, out var hit) && hit.Distance < best)
        {
            t.Graphic = null;
            t.Collider = hit.Collider;
            t.Object = hit.Collider.Owner;
            t.Distance = hit.Distance;
            t.WorldPoint = hit.Point;
        }
        return t;
    }

    // ---------------------------------------------------------------- one pointer

    private sealed class PointerState(int id)
    {
        public readonly PointerEvent Data = new() { PointerId = id };
        public int SeenFrame;
        public bool Seen;
        public bool WasPressed;
        public bool OverInterface;
        public SceneObject? Hovered;
        public SceneObject? PressReceiver;
        public SceneObject? ReleaseReceiver;
        public SceneObject? ClickReceiver;
        public SceneObject? DragReceiver;
        public Collider? MouseOver;
        public Vector3? LastWorldPoint;
    }

    private void RoutePointer(PointerState s, in PointerSample sample)
    {
        var t = Find(sample);
        var e = s.Data;

        var position = sample.Kind == PointerKind.Screen ? sample.ScreenPosition : RayScreenPosition(sample, t, e.Position);
        // A move is the pointer moving (or its hit point on the same target shifting), not a change of target.
        var moved = s.Seen && (position != e.Position || (t.WorldPoint != s.LastWorldPoint && t.Object == s.Hovered && t.Object is not null));
        e.Delta = s.Seen ? position - e.Position : Vector2.Zero;
        e.Position = position;
        e.WorldRay = t.Ray;
        e.Camera = t.Camera;
        e.WorldPosition = t.WorldPoint;
        e.Distance = t.Distance;
        e.CurrentObject = t.Object;
        e.IsPressed = sample.Pressed;
        s.OverInterface = t.Graphic is not null;
        s.LastWorldPoint = t.WorldPoint;
        s.Seen = true;

        var sameTarget = t.Object == s.Hovered;
        if (!sameTarget) ChangeHover(s, t.Object);

        if (moved)
        {
            Deliver(FindReceiver(t.Object, PointerEventKind.Move), PointerEventKind.Move, e);
            if (sample.Pressed && s.WasPressed && s.DragReceiver is not null) Deliver(s.DragReceiver, PointerEventKind.Drag, e);
        }

        var pressStarts = sample.Pressed && !s.WasPressed;
        if (pressStarts)
        {
            s.PressReceiver = FindReceiver(t.Object, PointerEventKind.Press);
            s.ReleaseReceiver = FindReceiver(t.Object, PointerEventKind.Release);
            s.ClickReceiver = FindReceiver(t.Object, PointerEventKind.Click);
            s.DragReceiver = FindReceiver(t.Object, PointerEventKind.Drag);
            e.PressedObject = s.PressReceiver ?? s.ClickReceiver ?? s.ReleaseReceiver;
            e.PressPosition = position;
            e.PressCamera = t.Camera;
            Deliver(s.PressReceiver, PointerEventKind.Press, e);
        }
        else if (!sample.Pressed && s.WasPressed)
        {
            EndPress(s, FindReceiver(t.Object, PointerEventKind.Click));
        }
        s.WasPressed = sample.Pressed;

        if (sample.PointerId == MousePointerId) ColliderMouse(s, t.Collider, pressStarts);
    }

    private void EndPress(PointerState s, SceneObject? clickUnderPointer)
    {
        var e = s.Data;
        Deliver(s.ReleaseReceiver, PointerEventKind.Release, e);
        if (s.ClickReceiver is not null && s.ClickReceiver == clickUnderPointer) Deliver(s.ClickReceiver, PointerEventKind.Click, e);
        s.PressReceiver = s.ReleaseReceiver = s.ClickReceiver = s.DragReceiver = null;
        e.PressedObject = null;
        e.PressCamera = null;
    }

    /// <summary>A pointer no longer reported: its press ends without a click and it leaves what it was over.</summary>
    private void Forget(PointerState s)
    {
        s.Data.IsPressed = false;
        if (s.WasPressed) EndPress(s, null);
        if (s.Hovered is not null) ChangeHover(s, null);
        if (s.MouseOver is not null) ColliderMouse(s, null, false);
        s.Data.CurrentObject = null;
    }

    /// <summary>Leaves the objects of the old path that are not on the new one, then enters those of the new one.</summary>
    private void ChangeHover(PointerState s, SceneObject? now)
    {
        var old = s.Hovered;
        s.Hovered = now;
        for (var x = old; x is not null && !InterfaceTree.IsAncestorOrSelf(x, now); x = x.Parent)
            DeliverOn(x, PointerEventKind.Leave, s.Data);
        for (var x = now; x is not null && !InterfaceTree.IsAncestorOrSelf(x, old); x = x.Parent)
            DeliverOn(x, PointerEventKind.Enter, s.Data);
    }

    private Vector2 RayScreenPosition(in PointerSample sample, in Target t, Vector2 fallback)
    {
        var camera = InterfaceTree.MainCamera(_world);
        if (camera is null) return fallback;
        var point = t.WorldPoint ?? sample.Ray.At(MathF.Min(sample.MaxDistance, 10f));
        var screen = camera.WorldToScreenPoint(point);
        return screen is { } v ? new Vector2(v.X, v.Y) : fallback;
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>The nearest object, from the target up, with a live receiver of the kind.</summary>
    private static SceneObject? FindReceiver(SceneObject? from, PointerEventKind kind)
    {
        for (var x = from; x is not null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (Receives(list[i], kind)) return x;
        }
        return null;
    }

    private static bool Receives(Component c, PointerEventKind kind)
    {
        if (!c.IsActiveAndEnabled) return false;
        var implements = kind switch
        {
            PointerEventKind.Enter => c is IPointerEnterListener,
            PointerEventKind.Leave => c is IPointerLeaveListener,
            PointerEventKind.Press => c is IPointerPressListener,
            PointerEventKind.Release => c is IPointerReleaseListener,
            PointerEventKind.Click => c is IPointerClickListener,
            PointerEventKind.Move => c is IPointerMoveListener,
            _ => c is IPointerDragListener,
        };
        return implements && (c is not ISelectiveListener sel || sel.Listens(kind));
    }

    private void Deliver(SceneObject? receiver, PointerEventKind kind, PointerEvent e)
    {
        if (receiver is not null) DeliverOn(receiver, kind, e);
    }

    /// <summary>Calls every live receiver of the kind on the object, in component order.</summary>
    private void DeliverOn(SceneObject o, PointerEventKind kind, PointerEvent e)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Receives(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter: ((IPointerEnterListener)c).OnPointerEnter(e); break;
                    case PointerEventKind.Leave: ((IPointerLeaveListener)c).OnPointerLeave(e); break;
                    case PointerEventKind.Press: ((IPointerPressListener)c).OnPointerPress(e); break;
                    case PointerEventKind.Release: ((IPointerReleaseListener)c).OnPointerRelease(e); break;
                    case PointerEventKind.Click: ((IPointerClickListener)c).OnPointerClick(e); break;
                    case PointerEventKind.Move: ((IPointerMoveListener)c).OnPointerMove(e); break;
                    default: ((IPointerDragListener)c).OnPointerDrag(e); break;
                }
            }
            catch (Exception ex) { _world.ReportException(ex, c, PointerCallName(kind)); }
        }
    }

    private static string PointerCallName(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Enter => "pointer enter",
        PointerEventKind.Leave => "pointer leave",
        PointerEventKind.Press => "pointer press",
        PointerEventKind.Release => "pointer release",
        PointerEventKind.Click => "pointer click",
        PointerEventKind.Move => "pointer move",
        _ => "pointer drag",
    };

    // ---------------------------------------------------------------- collider mouse calls

    private enum MouseCall { Enter, Over, Down, Leave }

    private void ColliderMouse(PointerState s, Collider? now, bool pressStarts)
    {
        var old = s.MouseOver;
        if (old != now)
        {
            s.MouseOver = now;
            if (old is not null && !old.IsDestroyed) CallMouse(old.Owner, MouseCall.Leave);
            if (now is not null) CallMouse(now.Owner, MouseCall.Enter);
        }
        if (now is null) return;
        CallMouse(now.Owner, MouseCall.Over);
        if (pressStarts) CallMouse(now.Owner, MouseCall.Down);
    }

    private void CallMouse(SceneObject o, MouseCall call)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IColliderMouseListener l || !list[i].IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case MouseCall.Enter: l.OnMouseEnter(); break;
                    case MouseCall.Over: l.OnMouseOver(); break;
                    case MouseCall.Down: l.OnMouseButtonDown(); break;
                    default: l.OnMouseLeave(); break;
                }
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, list[i], call switch
                {
                    MouseCall.Enter => "mouse enter", MouseCall.Over => "mouse over", MouseCall.Down => "mouse down", _ => "mouse leave",
                });
            }
        }
    }
}
