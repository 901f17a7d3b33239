using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// Keyboard use of one menu page: Up and Down move the focus (a marker beside the item), Enter or Space
/// clicks it, Left and Right move a focused slider, Esc goes back. Only the shown page acts, and not in the
/// frame it was shown, so the key that opened it does not also act on it.
/// </summary>
public sealed class MenuKeyboard : Component
{
    public readonly List<InterfaceControl> items = new();
    public RectTransform? marker;
    public Action? onBack;
    public float sliderStep = 5f;

    public int focus;
    private int _shownFrame = -1;

    public InterfaceControl? Focused => items.Count == 0 ? null : items[Math.Clamp(focus, 0, items.Count - 1)];

    protected override void OnEnable()
    {
        _shownFrame = Time.FrameCount;
        focus = 0;
        PlaceMarker();
    }

    protected override void OnFrame()
    {
        if (Time.FrameCount == _shownFrame || items.Count == 0)
        {
            PlaceMarker();
            return;
        }
        var input = World.Input;
        if (input.GetKeyDown(Key.Down)) Move(1);
        else if (input.GetKeyDown(Key.Up)) Move(-1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            if (Focused is Button b) b.Click();
            else if (Focused is Toggle t && t.IsInteractable) t.IsOn = !t.IsOn;
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            if (Focused is Slider s && s.IsInteractable)
                s.Value += input.GetKeyDown(Key.Right) ? sliderStep : -sliderStep;
        }
        else if (input.GetKeyDown(Key.Escape)) onBack?.Invoke();
        PlaceMarker();
    }

    private void Move(int by)
    {
        focus = ((focus + by) % items.Count + items.Count) % items.Count;
    }

    // The marker sits just left of the focused item, in the item's parent's space.
    private void PlaceMarker()
    {
        if (marker is null || Focused is null) return;
        var rect = Focused.GetComponent<RectTransform>();
        if (rect is null) return;
        var r = rect.GetCanvasRect();
        var parentRect = marker.Owner.Parent?.GetComponent<RectTransform>();
        var origin = parentRect is null ? Vector2.Zero : parentRect.GetCanvasRect().Min;
        marker.anchorMin = marker.anchorMax = Vector2.Zero;
        marker.pivot = new Vector2(1f, 0.5f);
        marker.anchoredPosition = new Vector2(r.X - origin.X - 16f, r.Y - origin.Y + r.Height / 2f);
    }
}
