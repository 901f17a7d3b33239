using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Art;

/// <summary>
/// A place's meshes are made by its Prepare off the main thread, and a build only hangs them up: a first
/// visit that made them on the main thread would stall the scene change.
/// </summary>
public sealed class PlacePreparationTests
{
    public static TheoryData<string> Places() => new(Builds.Keys);

    private static readonly Dictionary<string, (Action Prepare, Func<World, IReadOnlyDictionary<string, MeshRenderer>> Build)> Builds = new()
    {
        ["Wrenmoor House"] = (WrenmoorHouse.Prepare, w => WrenmoorHouse.Build(w, null).Meshes),
        ["Trailhead"] = (Trailhead.Prepare, w => Trailhead.Build(w, null).Meshes),
        ["Transport Corridor"] = (TransportCorridor.Prepare, w => TransportCorridor.Build(w, null).Meshes),
        ["Zinc Town"] = (ZincTown.Prepare, w => ZincTown.Build(w, null).Meshes),
        ["Dying Forest"] = (DyingForest.Prepare, w => DyingForest.Build(w, null).Place.Meshes),
        ["Kettleback Mountain"] = (KettlebackMountain.Prepare, w => KettlebackMountain.Build(w, null).Meshes),
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Builds_place_the_meshes_that_prepare_made_on_another_thread(string place)
    {
        var (prepare, build) = Builds[place];
        await Task.Run(prepare);
        var first = build(new TestWorld().World);
        var second = build(new TestWorld().World);

        Assert.NotEmpty(first);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, renderer) in first)
            Assert.Same(renderer.mesh, second[name].mesh);
        Assert.True(first["Terrain"].mesh!.TriangleCount > 1000, "the terrain is not the place's ground");
    }
}
