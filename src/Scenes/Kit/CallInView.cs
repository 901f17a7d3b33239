using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// When the guide's call-back bubble appears off the window or under a screen panel (the view tipped down at
/// the rocks leaves it behind the checklist and the top-row buttons), the view turns to the bubble over a
/// moment; the look is held while the guide speaks, so the player could not do it. A view that already
/// shows the bubble clear is left alone.
/// </summary>
public sealed class CallInView : Component
{
    public FirstPersonCam? look;
    public SceneObject? bubble;

    /// <summary>The screen panels that stay up during the call-back.</summary>
    public IReadOnlyList<SceneObject> panels = [];

    public float turnSeconds = 0.6f;

    private bool _wasShown;
    private float _left;
    private Vector2 _from;
    private Vector2 _to;

    protected override void OnAfterFrame()
    {
        if (look is null || bubble is null) return;
        var shown = bubble.ActiveInHierarchy;
        if (shown && !_wasShown && !Clear()) Start();
        _wasShown = shown;
        if (_left <= 0f) return;
        _left = Math.Max(0f, _left - Time.DeltaTime);
        var t = 1f - _left / turnSeconds;
        t = t * t * (3f - 2f * t);
        var at = Vector2.Lerp(_from, _to, t);
        look.SetAngles(at.X, at.Y);
    }

    /// <summary>Whether the bubble is wholly in the window and under none of the panels.</summary>
    public bool Clear()
    {
        var camera = Camera.Main(World);
        if (camera is null || bubble?.GetComponent<RectTransform>() is not { } rect || ScreenBoxes.OfRect(rect, camera) is not { } box) return false;
        if (box.X < 0f || box.Y < 0f || box.Max.X > World.Screen.Width || box.Max.Y > World.Screen.Height) return false;
        foreach (var panel in panels)
            if (panel.ActiveInHierarchy && panel.GetComponent<RectTransform>() is { } p && ScreenBoxes.OfRect(p, camera) is { } r && ScreenBoxes.Overlap(box, r) > 0f)
                return false;
        return true;
    }

    private void Start()
    {
        var d = bubble!.Transform.Position - look!.Transform.Position;
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        // The nearest way round from where the view is.
        yaw = look.Yaw + ((yaw - look.Yaw) % 360f + 540f) % 360f - 180f;
        _from = new Vector2(look.Pitch, look.Yaw);
        _to = new Vector2(MathF.Asin(-d.Y) * MathX.Rad2Deg, yaw);
        _left = turnSeconds;
    }
}
