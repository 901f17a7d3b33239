using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;
using Xunit;

namespace DorvaneTour.App.Tests;

public class ShaderWarmUpTests
{
    // The warm-up is worth something only if the renderer draws every kind of surface in it: with the main
    // camera inside each box none is left out as being out of view.
    [Fact]
    public void The_warm_up_scene_has_every_kind_of_draw_in_view_of_its_camera()
    {
        var world = ShaderWarmUp.Scene();
        var camera = Camera.Main(world);
        Assert.NotNull(camera);
        var meshes = world.Query<MeshRenderer>().ToList();
        Assert.All(meshes, m =>
        {
            Assert.True(m.IsShown, $"{m.material.name} is not shown");
            Assert.True(m.WorldBounds.Contains(camera!.Transform.Position), $"{m.material.name} does not surround the camera");
        });
        // Flat and smooth meshes are lit by different programs: each kind comes in both.
        var kinds = meshes.Select(m => (m.material.doubleSided, m.material.IsBlended, m.material.texture is not null, FlatShading.Check(m.mesh!))).ToHashSet();
        foreach (var flat in new[] { true, false })
        {
            Assert.Contains((false, false, false, flat), kinds);
            Assert.Contains((true, false, false, flat), kinds);
            Assert.Contains((false, true, false, flat), kinds);
            Assert.Contains((false, false, true, flat), kinds);
            Assert.Contains((false, true, true, flat), kinds);
        }
        Assert.Contains(world.Query<SpriteRenderer>(), s => s.IsShown);
        Assert.Contains(world.Query<SceneEnvironment>(), e => e.fog);
    }
}
