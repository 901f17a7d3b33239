using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// Keyboard play of a scene: F moves a focus ring through what can be clicked (the guide, signs and arrows in
/// the world, then the on-screen buttons), Shift+F goes back, Enter or Space does what a click on it does,
/// sound included. Tab is left alone (it skips a scene where that is on). While a menu, help or a sign is
/// open the focus rests: those have their own keys. The ring shows from the first F.
/// </summary>
public sealed class SceneFocus : Component
{
    public const Key NextKey = Key.F;

    public GameControlManager? controls;

    /// <summary>Overlays from this sort order up are fades, whose buttons are not the player's to reach.</summary>
    public const int FadeOrder = 1000;

    public RectTransform? ring;

    private readonly List<object> _targets = new();
    private object? _focused;
    private bool _shown;
    private bool _wasResting;

    /// <summary>What the ring is on: a <see cref="Collider"/> in the world that answers clicks, or a <see cref="Button"/>.</summary>
    public object? Focused => _focused;

    public IReadOnlyList<object> Targets
    {
        get { Collect(); return _targets; }
    }

    protected override void OnFrame()
    {
        var resting = controls is not null && (controls.IsPaused || controls.IsHelpOpen || controls.SignIsOpen);
        var input = World.Input;
        // Nothing to look up for a player who has not used the focus keys.
        if (!_shown && !input.GetKeyDown(NextKey)) return;
        Collect();
        if (_focused is not null && !_targets.Contains(_focused)) _focused = null;
        // The Enter that closed a menu or a sign in this frame is not also a click on the scene.
        var justWoke = _wasResting;
        _wasResting = resting;
        if (!resting && !justWoke)
        {
            // In the order pressed: a slow frame can hold an F and the Enter that clicks what it ringed.
            var keys = input.KeysPressed;
            for (var k = 0; k < keys.Count; k++)
            {
                var key = keys[k];
                if (key == NextKey)
                {
                    var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
                    Move(back ? -1 : 1);
                    _shown = true;
                }
                else if (key is Key.Enter or Key.Space && _focused is not null)
                {
                    Activate(_focused);
                    break;
                }
            }
        }
        PlaceRing(resting);
    }

    private void Move(int by)
    {
        if (_targets.Count == 0) { _focused = null; return; }
        var at = _focused is null ? (by > 0 ? -1 : 0) : _targets.IndexOf(_focused);
        _focused = _targets[((at + by) % _targets.Count + _targets.Count) % _targets.Count];
    }

    /// <summary>Does what a click on the target does.</summary>
    public void Activate(object target)
    {
        switch (target)
        {
            case Collider collider:
                // Every listener on the object hears the press, as with the mouse; a click component sounds it.
                var list = collider.Owner.Components;
                if (collider.Owner.GetComponent<ColliderClick>() is not { IsActiveAndEnabled: true }) Feedback.Activated(World);
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is IColliderMouseListener l && list[i].IsActiveAndEnabled) l.OnMouseButtonDown();
                break;
            case Button button when button.IsInteractable:
                Feedback.Activated(World);
                button.Click();
                break;
        }
    }

    // World things first, left to right on screen, then the buttons in the order they were built. Once the ring
    // shows this runs every frame, so its list, its button list and its ordering are kept, not made anew.
    private void Collect()
    {
        _targets.Clear();
        var camera = Platform.Camera.Main(World);
        if (camera is not null)
        {
            var colliders = World.Query<Collider>();
            for (var i = 0; i < colliders.Count; i++)
                if (colliders[i].IsActiveAndEnabled && Answers(colliders[i].Owner) && ScreenRect(colliders[i], camera) is not null) _targets.Add(colliders[i]);
            _sortCamera = camera;
            _targets.Sort(_byScreenX ??= (a, b) =>
                ScreenRect((Collider)a, _sortCamera!)!.Value.X.CompareTo(ScreenRect((Collider)b, _sortCamera!)!.Value.X));
            _sortCamera = null;
        }
        // Buttons on every shown screen overlay below the fades (the scene's interface, a tutorial's cards).
        var canvases = World.Query<Canvas>();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsOverlay || !canvas.IsActiveAndEnabled || canvas.sortOrder >= FadeOrder || canvas.Owner.Parent is not null) continue;
            _buttons.Clear();
            canvas.Owner.GetComponentsInChildren(_buttons);
            foreach (var button in _buttons)
                if (button.IsInteractable && button.IsActiveAndEnabled && OpacityGroup.AlphaAt(button.Owner) > 0f) _targets.Add(button);
        }
        _buttons.Clear();
    }

    private readonly List<Button> _buttons = new();
    private Comparison<object>? _byScreenX;
    private Platform.Camera? _sortCamera;

    private static bool Answers(SceneObject o)
    {
        var answers = false;
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A guide that has begun its story cannot be started again: the ring leaves it.
            if (c is GuideTalkTrigger { Started: true }) return false;
            if (c is IColliderMouseListener && c.IsActiveAndEnabled) answers = true;
        }
        return answers;
    }

    /// <summary>Where a world thing's collider is drawn, in window pixels; null when it is behind the camera.</summary>
    public static InterfaceRect? ScreenRect(Collider collider, Platform.Camera camera) => ScreenBoxes.OfCollider(collider, camera);

    private void PlaceRing(bool resting)
    {
        if (ring is null) return;
        var show = _shown && !resting && _focused is not null;
        if (ring.Owner.ActiveSelf != show) ring.Owner.SetActive(show);
        if (!show) return;
        InterfaceRect? screen = _focused switch
        {
            Button b => b.GetComponent<RectTransform>()?.GetScreenRect(),
            Collider c when Platform.Camera.Main(World) is { } cam => ScreenRect(c, cam),
            _ => null,
        };
        var parent = ring.Owner.Parent?.GetComponent<RectTransform>();
        if (screen is not { } s || parent is null
            || !parent.TryGetCanvasPoint(s.Min, null, out var a) || !parent.TryGetCanvasPoint(s.Max, null, out var z)) return;
        FocusRing.Place(ring, a - parent.GetCanvasRect().Min, z - parent.GetCanvasRect().Min);
    }
}
