using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// A thing in the world the mouse can click: its actions run when the button goes down on its collider, and
/// it grows a little while the mouse is over it so the player sees it can be clicked. A controller's ray does
/// the same through its pointer events (the mouse's come as collider mouse calls and are not counted twice).
/// </summary>
public sealed class ColliderClick : Component, IColliderMouseListener, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener
{
    public readonly List<Action> onClick = new();
    public float hoverScale = 1.08f;

    private Vector3 _restScale;
    private bool _hovered;

    public bool IsHovered => _hovered;

    protected override void OnCreate() => _restScale = Transform.LocalScale;

    public void AddClick(Action action) => onClick.Add(action);

    void IColliderMouseListener.OnMouseEnter()
    {
        _hovered = true;
        Transform.LocalScale = _restScale * hoverScale;
    }

    void IColliderMouseListener.OnMouseLeave() => Unhover();

    void IColliderMouseListener.OnMouseButtonDown() => Activate();

    void IPointerEnterListener.OnPointerEnter(PointerEvent e)
    {
        if (e.PointerId != EventSystem.MousePointerId) ((IColliderMouseListener)this).OnMouseEnter();
    }

    void IPointerLeaveListener.OnPointerLeave(PointerEvent e)
    {
        if (e.PointerId != EventSystem.MousePointerId) Unhover();
    }

    void IPointerPressListener.OnPointerPress(PointerEvent e)
    {
        if (e.PointerId != EventSystem.MousePointerId) Activate(e);
    }

    /// <summary>What a click does, with its sound: the mouse, the focus keys and the autoplay all come here.</summary>
    public void Activate(PointerEvent? by = null)
    {
        Feedback.Activated(World, by);
        foreach (var action in onClick) action();
    }

    protected override void OnDisable() => Unhover();

    private void Unhover()
    {
        if (!_hovered) return;
        _hovered = false;
        Transform.LocalScale = _restScale;
    }
}

/// <summary>Runs an action when one of its keys goes down, while its object is active.</summary>
public sealed class KeyAction : Component
{
    public readonly List<Key> keys = new();
    public Action? action;

    protected override void OnFrame()
    {
        if (action is null) return;
        foreach (var key in keys)
        {
            if (!World.Input.GetKeyDown(key)) continue;
            action();
            return;
        }
    }
}

/// <summary>
/// An information sign: a click on its collider opens its readable panel, a button or Esc / E closes it.
/// Opening and closing tell the scene through the actions it is given. A paused scene (time stopped) does not
/// open it. It must be created after the scene's key handler, so that the Esc that closes the sign is not
/// also read as a pause in the same frame.
/// </summary>
public sealed class InfoSign : Component, IColliderMouseListener, IPointerPressListener
{
    public SceneObject? panel;
    public readonly List<Action> onOpened = new();
    public readonly List<Action> onClosed = new();
    public readonly List<Key> closeKeys = [Key.Escape, Key.E];

    /// <summary>How often the panel has been opened.</summary>
    public int timesOpened;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    void IColliderMouseListener.OnMouseButtonDown() => Open();

    // A controller's ray opens it as the mouse does.
    void IPointerPressListener.OnPointerPress(PointerEvent e)
    {
        if (e.PointerId != EventSystem.MousePointerId) Open();
    }

    public void Open()
    {
        // A sign not shown yet (scene 1's comes with the story's end) is not opened by anything that floats apart
        // from it, such as the headset's information point: its close keys would be dead with it hidden.
        if (panel is null || IsOpen || Time.TimeScale == 0f || !IsActiveAndEnabled) return;
        panel.SetActive(true);
        timesOpened++;
        foreach (var a in onOpened) a();
    }

    public void Close()
    {
        if (panel is null || !IsOpen) return;
        panel.SetActive(false);
        foreach (var a in onClosed) a();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        foreach (var key in closeKeys)
            if (World.Input.GetKeyDown(key))
            {
                // The key is the Close button's, and sounds as a click on it does.
                Feedback.Activated(World);
                Close();
                return;
            }
    }
}

/// <summary>
/// Holds the desktop mouse look while the guide's camera switch is off (the guide talks or a sign is open) or
/// the game is stopped. The guide switches a camera component on its camera object; the picture is drawn by
/// the main camera below it, so switching that one would blank the view.
/// </summary>
public sealed class LookHold : Component
{
    public Platform.Camera? cameraSwitch;
    public FirstPersonCam? look;

    // Gives back only a look it held itself, so a look another component froze (a tutorial) stays frozen.
    private bool _holding;

    protected override void OnFrame()
    {
        if (look is null) return;
        var hold = (cameraSwitch is not null && !cameraSwitch.Enabled) || Time.TimeScale != 1f;
        if (hold && look.Enabled)
        {
            look.Enabled = false;
            _holding = true;
        }
        else if (!hold && _holding)
        {
            look.Enabled = true;
            _holding = false;
        }
    }
}

/// <summary>
/// Keeps the narration controller's pause-menu calls in step with the desktop pause, however it was asked
/// for (the P or Esc key, or an on-screen button).
/// </summary>
public sealed class PauseSync : Component
{
    public GameControlManager? controls;
    public NarrationController? narration;

    private bool _wasPaused;

    protected override void OnFrame()
    {
        if (controls is null || narration is null) return;
        var paused = controls.IsPaused;
        if (paused == _wasPaused) return;
        _wasPaused = paused;
        if (paused) narration.OpenPauseMenu();
        else narration.ClosePauseMenu();
    }
}

/// <summary>Shows a label exactly while an image is enabled (the guide's button hides only its image).</summary>
public sealed class ShowWithImage : Component
{
    public Image? image;
    public InterfaceGraphic? graphic;

    protected override void OnFrame()
    {
        if (image is null || graphic is null) return;
        if (graphic.Enabled != image.Enabled) graphic.Enabled = image.Enabled;
    }
}

/// <summary>Bobs its object up and down gently, so a thing to click draws the eye.</summary>
public sealed class Bob : Component
{
    public float height = 0.15f;
    public float period = 1.6f;
    private Vector3 _rest;

    protected override void OnStart() => _rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        var t = (float)Time.TimeAsDouble;
        Transform.LocalPosition = _rest + new Vector3(0f, height * MathF.Sin(t * MathF.Tau / period), 0f);
    }
}

/// <summary>
/// Puts an icon into the gap of blanks a subtitle line leaves for it, just before the word it goes with. It
/// reads where the renderer laid the words out; until the line on show has been laid out (and in a run
/// without a renderer) the icon's picture stays off rather than showing in the wrong place.
/// </summary>
public sealed class GapIcon : Component
{
    public const string Gap = "     ";

    public TextElement? label;
    public Image? icon;

    protected override void OnAfterFrame()
    {
        if (label is null || icon is null) return;
        var rect = GetComponent<RectTransform>();
        var layout = label.LastLayout;
        var placed = false;
        if (rect is not null && layout.Text == label.text)
        {
            var gap = label.text.IndexOf(Gap, StringComparison.Ordinal);
            if (gap >= 0)
            {
                var after = gap + Gap.Length;
                var text = label.text;
                while (after < text.Length)
                {
                    if (text[after] == ' ') after++;
                    else if (text[after] == '<' && text.IndexOf('>', after) is var close and > 0) after = close + 1; // tags take no room
                    else break;
                }
                foreach (var run in layout.Runs)
                {
                    if (run.Start + run.Length <= after) continue;
                    // The word after the gap starts a run of its own when a tag opens it; otherwise it is inside
                    // a run and its place is not known.
                    if (run.Start != after) break;
                    var x = run.X;
                    rect.anchorMin = rect.anchorMax = Vector2.Zero;
                    rect.pivot = new Vector2(1f, 0.5f);
                    rect.anchoredPosition = new Vector2(x - 9f, run.Y + label.fontSize * 0.62f * label.lineSpacing);
                    placed = true;
                    break;
                }
            }
        }
        if (icon.Enabled != placed) icon.Enabled = placed;
    }
}

/// <summary>
/// Shows the speaker icon's picture only while the guide talks: after the narration an idle portrait reads as
/// a button that does nothing.
/// </summary>
public sealed class SpeakerIconRule : Component
{
    public NarrationController? controller;
    public Image? icon;

    /// <summary>A replay of the guide's words shows the icon as the first telling did.</summary>
    public NarrationReplay? replay;

    protected override void OnStart()
    {
        if (replay is not null) return;
        var replays = World.Query<NarrationReplay>();
        for (var i = 0; i < replays.Count; i++)
            if (replays[i].controller == controller) replay = replays[i];
    }

    protected override void OnAfterFrame()
    {
        if (controller is null || icon is null) return;
        var talking = controller.dialogActive || replay is { ShowsIcon: true };
        if (icon.Enabled != talking) icon.Enabled = talking;
    }
}
