using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// A usable interface control. It tracks whether the pointer is over it and whether a press on it is
/// held; it acts only while <see cref="IsInteractable"/>: its own flag set, the component enabled, and no
/// opacity group above it switched to not interactable.
/// </summary>
public abstract class InterfaceControl : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener, IPointerReleaseListener
{
    public bool interactable = true;

    public bool IsInteractable => interactable && IsActiveAndEnabled && OpacityGroup.InteractableAt(Owner);

    /// <summary>A pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>A press that began on the control is held.</summary>
    public bool IsPressed { get; private set; }

    void IPointerEnterListener.OnPointerEnter(PointerEvent e) => IsHovered = true;
    void IPointerLeaveListener.OnPointerLeave(PointerEvent e) => IsHovered = false;

    void IPointerPressListener.OnPointerPress(PointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        OnPress(e);
    }

    void IPointerReleaseListener.OnPointerRelease(PointerEvent e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    protected virtual void OnPress(PointerEvent e) { }

    /// <summary>Runs actions, each on its own: a failing one is logged and the rest still run.</summary>
    protected void Run(List<Action> actions, string what)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            try { actions[i](); }
            catch (Exception ex) { World.ReportException(ex, this, what); }
        }
    }

    protected void Run<T>(List<Action<T>> actions, T value, string what)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            try { actions[i](value); }
            catch (Exception ex) { World.ReportException(ex, this, what); }
        }
    }
}

/// <summary>A button: a press and a release on it, while it is interactable, run its click actions in order.</summary>
public sealed class Button : InterfaceControl, IPointerClickListener
{
    public readonly List<Action> onClick = new();

    public void AddClick(Action action) => onClick.Add(action);

    /// <summary>Clicks the button from code: the actions run if it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) Run(onClick, "click action");
    }

    void IPointerClickListener.OnPointerClick(PointerEvent e) => Click();
}

/// <summary>An on/off switch: a click flips it; change actions run with the new value, only when it changes.</summary>
public sealed class Toggle : InterfaceControl, IPointerClickListener
{
    private bool _isOn;

    public readonly List<Action<bool>> onValueChanged = new();

    /// <summary>Shown exactly while the toggle is on (optional).</summary>
    public InterfaceGraphic? checkmark;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            Run(onValueChanged, value, "value-changed action");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (checkmark is not null) checkmark.Enabled = value;
    }

    void IPointerClickListener.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        if (checkmark is not null) checkmark.Enabled = _isOn;
    }
}

/// <summary>
/// A value in a range, set by pressing and dragging along the slider's rectangle (left is the minimum).
/// Change actions run only when the value really changes; with whole numbers it is rounded.
/// </summary>
public sealed class Slider : InterfaceControl, IPointerDragListener
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly List<Action<float>> onValueChanged = new();

    /// <summary>Stretched from the left to the value (optional).</summary>
    public RectTransform? fillRect;

    /// <summary>Anchored at the value (optional).</summary>
    public RectTransform? handleRect;

    public float Value
    {
        get => Constrain(_value);
        set
        {
            var v = Constrain(value);
            if (v == Constrain(_value)) return;
            SetValueWithoutNotify(v);
            Run(onValueChanged, v, "value-changed action");
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalisedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        UpdateVisuals();
    }

    private float Constrain(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    protected override void OnPress(PointerEvent e) => SetFromPointer(e);

    void IPointerDragListener.OnPointerDrag(PointerEvent e)
    {
        if (IsInteractable && IsPressed) SetFromPointer(e);
    }

    private void SetFromPointer(PointerEvent e)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || !rect.TryGetNormalisedPoint(e, out var n)) return;
        NormalisedValue = n.X;
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalisedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }
}

/// <summary>
/// Runs actions on pointer events of its element, per event kind. It receives only the kinds it has
/// entries for, so a trigger for hovering does not swallow the clicks meant for a button above it.
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener,
    IPointerReleaseListener, IPointerClickListener, IPointerMoveListener, IPointerDragListener, ISelectiveListener
{
    private readonly List<Action<PointerEvent>>?[] _entries = new List<Action<PointerEvent>>?[7];

    public void Add(PointerEventKind kind, Action<PointerEvent> action) =>
        (_entries[(int)kind] ??= new List<Action<PointerEvent>>()).Add(action);

    public void Add(PointerEventKind kind, Action action) => Add(kind, _ => action());

    public void Clear(PointerEventKind kind) => _entries[(int)kind]?.Clear();

    /// <summary>The actions for one kind (empty when there are none).</summary>
    public IReadOnlyList<Action<PointerEvent>> EntriesFor(PointerEventKind kind) =>
        _entries[(int)kind] ?? (IReadOnlyList<Action<PointerEvent>>)Array.Empty<Action<PointerEvent>>();

    bool ISelectiveListener.Listens(PointerEventKind kind) => _entries[(int)kind] is { Count: > 0 };

    private void Fire(PointerEventKind kind, PointerEvent e)
    {
        var list = _entries[(int)kind];
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](e); }
            catch (Exception ex) { World.ReportException(ex, this, kind + " action"); }
        }
    }

    void IPointerEnterListener.OnPointerEnter(PointerEvent e) => Fire(PointerEventKind.Enter, e);
    void IPointerLeaveListener.OnPointerLeave(PointerEvent e) => Fire(PointerEventKind.Leave, e);
    void IPointerPressListener.OnPointerPress(PointerEvent e) => Fire(PointerEventKind.Press, e);
    void IPointerReleaseListener.OnPointerRelease(PointerEvent e) => Fire(PointerEventKind.Release, e);
    void IPointerClickListener.OnPointerClick(PointerEvent e) => Fire(PointerEventKind.Click, e);
    void IPointerMoveListener.OnPointerMove(PointerEvent e) => Fire(PointerEventKind.Move, e);
    void IPointerDragListener.OnPointerDrag(PointerEvent e) => Fire(PointerEventKind.Drag, e);
}

/// <summary>A receiver that takes only some kinds of pointer event, though it implements more.</summary>
internal interface ISelectiveListener
{
    bool Listens(PointerEventKind kind);
}
