using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A headset rock: keeps its starting pose so it can be put back, switches to a second scale, and governs the
/// small panel beside it. The grab itself comes from the XR layer; the scene wires its events here.
/// </summary>
public sealed class ReturnRock : Component
{
    /// <summary>The second scale that <see cref="ScaleDown"/> applies.</summary>
    public Vector3 finalScale = Vector3.One;

    /// <summary>The panel beside the rock.</summary>
    public SceneObject? panel;

    private Vector3 initialPosition;
    private Quaternion initialRotation = Quaternion.Identity;
    private Vector3 initialScale = Vector3.One;
    private bool panelCanDisplay = true;

    public bool PanelCanDisplay => panelCanDisplay;

    protected override void OnStart()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        initialScale = Transform.LocalScale;
    }

    public void EnablePanel()
    {
        if (panelCanDisplay) panel?.SetActive(true);
    }

    public void DisablePanel() => panel?.SetActive(false);

    public void ResetTransform()
    {
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        Transform.LocalScale = initialScale;
        panelCanDisplay = true;
    }

    public void ScaleDown()
    {
        panel?.SetActive(false);
        Transform.LocalScale = finalScale;
        panelCanDisplay = false;
    }
}
