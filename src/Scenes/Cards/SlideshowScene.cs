using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;

namespace DorvaneTour.Scenes.Cards;

/// <summary>
/// A scene of the tour as the slideshow shows it: the place as its scene draws it, seen from the player's
/// spot with a slow turn of the view, its ambience, and the card screen over it instead of the guide and tasks.
/// </summary>
public static class SlideshowScene
{
    public static void Build(World world, int buildIndex)
    {
        // A scene left while paused must not leave the slideshow standing still.
        world.Time.TimeScale = 1f;
        var spot = Place(world, buildIndex);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Platform.Camera.MainTag;
        camera.Transform.Position = spot;
        camera.AddComponent<Platform.Camera>(c => { c.fieldOfView = 60f; c.farClip = 400f; });
        // The cards stand at the left: the view turns a little left, so what the player first looks at shows beside them.
        camera.AddComponent<SlowPan>(p => { p.centreHeading = -14f; p.swing = 10f; });

        SceneSounds.InterfaceAndAmbience(world, 0.3f);

        CardScreen.Build(world, buildIndex, screen => Slideshow.LeaveToMenu(world, screen));
    }

    /// <summary>Builds the art of the place at the build index, as its scene does, and gives the player's spot.</summary>
    private static Vector3 Place(World world, int buildIndex) => buildIndex switch
    {
        2 => Trailhead.Build(world, null).PlayerSpot,
        3 => BridgeValley.Build(world, null).PlayerSpot,
        4 => TransportCorridor.Build(world, null).PlayerSpot,
        5 => ZincTown.Build(world, null).PlayerSpot,
        6 => DyingForest.Build(world, null).Place.PlayerSpot,
        7 => KettlebackMountain.Build(world, null).PlayerSpot,
        // The final menu stands in the valley by the broken bridge.
        8 => BridgeValley.Build(world, null).PlayerSpot,
        _ => throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "The slideshow has no place at this build index."),
    };
}

/// <summary>Turns the view slowly to and fro about a heading, so a screen left alone never stands quite still.</summary>
public sealed class SlowPan : Component
{
    /// <summary>The heading the view swings about, in degrees.</summary>
    public float centreHeading;
    /// <summary>How far it turns to each side, in degrees.</summary>
    public float swing = 10f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 40f;

    private double _startedAt;

    protected override void OnStart()
    {
        _startedAt = World.Time.TimeAsDouble;
        Apply(0);
    }

    protected override void OnFrame() => Apply(World.Time.TimeAsDouble - _startedAt);

    private void Apply(double t)
    {
        var heading = centreHeading + swing * (float)Math.Sin(2 * Math.PI * t / period);
        Owner.Transform.Rotation = MathX.Euler(0f, heading, 0f);
    }
}
