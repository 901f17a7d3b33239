/*
 * Measures the arrow's clearance over the height function of the place that each scene shows.
 * Places pairs a scene path with a place name, GroundOf turns the name into a height function, and
 * the test walks the arrow's mesh against it.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Art;

/// <summary>The arrow to the next place stays clear of its ground, whole, all the way down its bob.</summary>
public class ArrowAboveGroundTests
{
    public static TheoryData<string, string> Places() => new()
    {
        { SceneStrings.DesktopScene1, nameof(WrenmoorHouse) },
        { SceneStrings.Scene2, nameof(Trailhead) },
        { SceneStrings.Scene4, nameof(TransportCorridor) },
    };

    /// <summary>
    /// TransportCorridor is the fall-through, so a place added to Places needs its own arm here to
    /// be measured against its own ground.
    /// </summary>
    private static Func<float, float, float> GroundOf(string place) => place switch
    {
        nameof(WrenmoorHouse) => WrenmoorHouse.Height,
        nameof(Trailhead) => Trailhead.Height,
        _ => TransportCorridor.Height,
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void No_part_of_the_arrow_is_under_the_ground(string path, string place)
    {
        var (_, scene) = NarratedSceneTests.Load(path);
        var ground = GroundOf(place);
        var renderer = scene.Arrow.GetComponent<MeshRenderer>()!;
        var toWorld = scene.Arrow.Transform.WorldMatrix;
        // Holds the smallest gap between a vertex and the ground right beneath it, since on a
        // slope the lowest vertex need not be the closest. The bob is taken off at the end: 0.50 m
        // at rest with a bob of 0.20 leaves 0.30.
        var lowest = float.MaxValue;
        foreach (var v in renderer.mesh!.Positions)
        {
            var p = Vector3.Transform(v, toWorld);
            lowest = Math.Min(lowest, p.Y - ground(p.X, p.Z));
        }
        // At the bottom of its bob.
        lowest -= scene.Arrow.GetComponent<Bob>()!.height;
        Assert.True(lowest > 0f, $"the arrow's lowest point is {lowest:0.00} m above the ground");
    }
}
