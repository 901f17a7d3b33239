using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// For trying a scene out: keeps its test objects hidden until a click on this object's collider, its key or
/// <see cref="activateTEST"/> shows them.
/// </summary>
public sealed class TestTrigger : Component, IColliderMouseListener
{
    public SceneObject?[] testObjects = [];

    /// <summary>A key that shows the test objects; none by default, so a scene never shows them by accident.</summary>
    public Key key = Key.None;

    public bool hideOnStart = true;

    protected override void OnStart()
    {
        if (hideOnStart) deactivateTEST();
    }

    protected override void OnFrame()
    {
        if (key != Key.None && World.Input.GetKeyDown(key)) activateTEST();
    }

    void IColliderMouseListener.OnMouseButtonDown() => activateTEST();

    public void activateTEST()
    {
        var shown = 0;
        foreach (var o in testObjects)
        {
            if (o is null) continue;
            o.SetActive(true);
            shown++;
        }
        Log.Info($"[TestTrigger] Showing {shown} test object(s).", this);
    }

    public void deactivateTEST()
    {
        foreach (var o in testObjects) o?.SetActive(false);
    }
}
