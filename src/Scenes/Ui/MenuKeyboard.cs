using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// Keyboard use of one menu page: Up and Down move the focus (a ring around the item), Enter or Space
/// clicks it, Left and Right move a focused slider, Esc goes back. Only the shown page acts, and not in the
/// frame it was shown, so the key that opened it does not also act on it. The pointer and the keys share
/// one focus: the item the pointer enters takes it, so only one item is ever lit. A page shown again
/// keeps the item it had, so coming back from a sub-page lands on the item that opened it.
/// </summary>
public sealed class MenuKeyboard : Component
{
    public readonly List<InterfaceControl> items = new();
    public RectTransform? marker;
    public Action? onBack;
    public float sliderStep = 5f;

    public int focus;
    private int _shownFrame = -1;
    private InterfaceControl? _hovered;

    public InterfaceControl? Focused => items.Count == 0 ? null : items[Math.Clamp(focus, 0, items.Count - 1)];

    protected override void OnEnable()
    {
        _shownFrame = Time.FrameCount;
        _hovered = null;
        PlaceMarker();
    }

    protected override void OnFrame()
    {
        FollowPointer();
        if (Time.FrameCount == _shownFrame || items.Count == 0)
        {
            PlaceMarker();
            return;
        }
        // In the order pressed: a slow frame can hold a Down and the Enter that chooses the item it reached.
        var keys = World.Input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
            if (!Act(keys[i])) break;
        PlaceMarker();
    }

    /// <summary>Does what the key asks; false once the page has been left or an item chosen.</summary>
    private bool Act(Key key)
    {
        switch (key)
        {
            case Key.Down: Move(1); return true;
            case Key.Up: Move(-1); return true;
            case Key.Enter or Key.Space:
                if (Focused is Button { IsInteractable: true } b)
                {
                    Feedback.Activated(World);
                    b.Click();
                }
                else if (Focused is Toggle t && t.IsInteractable)
                {
                    Feedback.Activated(World);
                    t.IsOn = !t.IsOn;
                }
                return false;
            case Key.Left or Key.Right:
                if (Focused is Slider s && s.IsInteractable) s.Value += key == Key.Right ? sliderStep : -sliderStep;
                return true;
            case Key.Escape:
                onBack?.Invoke();
                return false;
            default: return true;
        }
    }

    // The item the pointer has just entered takes the focus.
    private void FollowPointer()
    {
        InterfaceControl? hovered = null;
        foreach (var item in items) if (item.IsHovered && item.IsActiveAndEnabled) { hovered = item; break; }
        if (hovered is not null && hovered != _hovered) focus = items.IndexOf(hovered);
        _hovered = hovered;
    }

    private void Move(int by)
    {
        // Items a scene has hidden (a menu row it has no use for) are stepped over.
        for (var tries = 0; tries < items.Count; tries++)
        {
            focus = ((focus + by) % items.Count + items.Count) % items.Count;
            if (Focused is { } item && item.Owner.ActiveInHierarchy) break;
        }
        // The pointer's item loses its hover look, so the ring is the only thing lit.
        if (_hovered is not null && _hovered != Focused) _hovered.GetComponent<ButtonPopper>()?.OnPointerLeave(new PointerEvent());
    }

    private void PlaceMarker()
    {
        if (marker is null || Focused is null) return;
        FocusRing.Around(marker, Focused.GetComponent<RectTransform>());
    }
}

/// <summary>A ring of four bars drawn around the focused item, just outside its edges.</summary>
public static class FocusRing
{
    public const float Gap = 3f;
    public const float Thickness = 4f;

    /// <summary>A hidden-until-placed ring under <paramref name="parent"/>.</summary>
    public static RectTransform Create(World world, SceneObject parent, string name = "Focus")
    {
        var ring = UiKit.Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Bar(world, ring, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, Thickness), new Vector2(0.5f, 0f));
        Bar(world, ring, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, Thickness), new Vector2(0.5f, 1f));
        Bar(world, ring, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(Thickness, 0f), new Vector2(0f, 0.5f));
        Bar(world, ring, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(Thickness, 0f), new Vector2(1f, 0.5f));
        return ring.GetComponent<RectTransform>()!;
    }

    private static void Bar(World world, SceneObject ring, string name, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot)
    {
        var bar = world.CreateObject(name, ring);
        bar.AddComponent<RectTransform>(r => { r.anchorMin = min; r.anchorMax = max; r.size = size; r.pivot = pivot; });
        UiKit.Fill(bar, UiColours.Focus, pointerTarget: false);
    }

    /// <summary>Puts the ring around <paramref name="target"/>, in the ring's parent's space.</summary>
    public static void Around(RectTransform ring, RectTransform? target)
    {
        if (target is null) return;
        var r = target.GetCanvasRect();
        var parentRect = ring.Owner.Parent?.GetComponent<RectTransform>();
        var origin = parentRect is null ? Vector2.Zero : parentRect.GetCanvasRect().Min;
        Place(ring, r.Min - origin, r.Max - origin);
    }

    /// <summary>Puts the ring just outside the box from <paramref name="min"/> to <paramref name="max"/>, in the ring's parent's space.</summary>
    public static void Place(RectTransform ring, Vector2 min, Vector2 max)
    {
        var pad = Gap + Thickness;
        ring.anchorMin = ring.anchorMax = Vector2.Zero;
        ring.pivot = Vector2.Zero;
        ring.anchoredPosition = min - new Vector2(pad);
        ring.size = max - min + new Vector2(2f * pad);
    }
}
