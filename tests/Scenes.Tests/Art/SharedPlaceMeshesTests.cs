using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Art;

/// <summary>
/// Every place makes its meshes once and hangs the same ones in each later build, so going back to a place (in
/// the tour or in explore mode) only places them.
/// </summary>
public class SharedPlaceMeshesTests
{
    public static TheoryData<string> Places => new(["Wrenmoor House", "Trailhead", "Bridge Valley", "Transport Corridor", "Zinc Town", "Dying Forest", "Kettleback Mountain"]);

    private static IReadOnlyDictionary<string, MeshRenderer> Build(string place)
    {
        var world = new TestWorld().World;
        return place switch
        {
            "Wrenmoor House" => WrenmoorHouse.Build(world, null).Meshes,
            "Trailhead" => Trailhead.Build(world, null).Meshes,
            "Bridge Valley" => BridgeValley.Build(world, null).Meshes,
            "Transport Corridor" => TransportCorridor.Build(world, null).Meshes,
            "Zinc Town" => ZincTown.Build(world, null).Meshes,
            "Dying Forest" => DyingForest.Build(world, null).Place.Meshes,
            "Kettleback Mountain" => KettlebackMountain.Build(world, null).Meshes,
            _ => throw new ArgumentOutOfRangeException(nameof(place)),
        };
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_second_build_hangs_the_meshes_of_the_first(string place)
    {
        var first = Build(place);
        var second = Build(place);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.All(first, m => Assert.Same(m.Value.mesh, second[m.Key].mesh));
        // Each build has its own materials: a scene's weather darkens its own, not the next visit's.
        Assert.All(first, m => Assert.NotSame(m.Value.material, second[m.Key].material));
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Shared_meshes_ask_to_stay_on_the_graphics_card_while_other_scenes_play(string place) =>
        // Freed while a scene that does not show them plays, they would be sent again in the next one's first frame.
        Assert.All(Build(place), m => Assert.True(m.Value.mesh!.KeepResident, m.Key));

    [Fact]
    public void The_forest_keeps_its_living_and_dead_parts_apart_for_the_scene_to_swap()
    {
        var forest = DyingForest.Build(new TestWorld().World, null);
        Assert.Same(forest.AliveTrees, forest.Place.Meshes["Trees"].Owner.Parent);
        Assert.Same(forest.AliveTrees, forest.Place.Meshes["Grass"].Owner.Parent);
        Assert.Same(forest.DeadTrees, forest.Place.Meshes["Dead Trees"].Owner.Parent);
        Assert.False(forest.DeadTrees.ActiveSelf);
        Assert.False(forest.DeadTerrain.ActiveSelf);
        Assert.True(forest.AliveTerrain.ActiveSelf);
    }
}
