using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>At the end of the tour, hides the scene's listed objects and puts the closing prompt before the player.</summary>
public sealed class EndGameManager : Component
{
    [Description("Game Objects to disable at the end of the game.")]
    public SceneObject?[] disabledObjects = [];

    [Description("Main Camera transform")]
    public Transform? camera;

    [Description("End of game object that prompts the user to take of their headset")]
    public SceneObject? prompt;

    [Description("Radius from camera")]
    public float radius = 5f;

    [Description("Vertical offset from camera")]
    public float verticalOffset = 0.1f;

    /// <summary>Run the end sequence as soon as the component starts.</summary>
    public bool test;

    protected override void OnStart()
    {
        if (test) End();
    }

    public void End()
    {
        foreach (var o in disabledObjects) o?.SetActive(false);
        if (camera is null || prompt is null)
        {
            Log.Error("EndGameManager needs its camera and prompt to place the closing prompt.", this);
            return;
        }

        var forward = camera.Forward;
        forward.Y = 0f;
        // Looking straight up or down leaves no horizontal direction: the prompt goes at the camera.
        forward = forward.Length() > 0.00001f ? Vector3.Normalize(forward) : Vector3.Zero;

        var t = prompt.Transform;
        t.Position = camera.Position + forward * radius + Vector3.UnitY * verticalOffset;
        t.LookAt(camera.Position);
        // Upright, its forward pointing away from the player, as a panel faces to be read.
        var yaw = MathX.ToEuler(t.Rotation).Y + 180f;
        t.Rotation = MathX.Euler(0f, yaw, 0f);
        prompt.SetActive(true);
    }
}
