using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The desktop guide: a mouse click on its collider starts the narration once, and the desktop camera is held
/// still while the game is paused, the guide's clip plays or an information sign is open.
/// </summary>
#pragma warning disable CS8981 // the scenes know this component by its lower-case name
public sealed class dorvane : GuideTalkTrigger, IColliderMouseListener
#pragma warning restore CS8981
{
    /// <summary>The object whose camera component is switched on and off.</summary>
    public SceneObject? Camera;

    /// <summary>While it plays, the camera stays off.</summary>
    public AudioSource? source;

    /// <summary>An information sign is open.</summary>
    public bool sign;

    protected override void OnStart() => CamMovementOn();

    // Only this guide's frames give the camera back; a guide hidden while it holds it (scene 6's goes while its
    // clip still plays) would keep the view frozen for good. An open sign gives it back when it closes.
    protected override void OnDisable()
    {
        if (!sign) CamMovementOn();
    }

    protected override void OnFrame()
    {
        // Re-evaluated every frame, so a sign closed while the clip still plays is overruled on the next frame.
        if (Time.TimeScale != 1f || (source is not null && source.IsPlaying) || sign) CamMovementOff();
        else CamMovementOn();
    }

    void IColliderMouseListener.OnMouseButtonDown() => StartNarrationOnce();

    public void CamMovementOn() => SetCamera(true);
    public void CamMovementOff() => SetCamera(false);

    public void SignOpen()
    {
        sign = true;
        CamMovementOff();
    }

    public void SignClose()
    {
        sign = false;
        CamMovementOn();
    }

    private void SetCamera(bool on)
    {
        var camera = Camera?.GetComponent<Platform.Camera>();
        if (camera is not null) camera.Enabled = on;
    }
}
