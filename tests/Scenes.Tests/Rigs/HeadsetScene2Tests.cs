using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>Scene 2 as the headset catalogue builds it: its pause keeps the rocks out of reach.</summary>
public sealed class HeadsetScene2Tests
{
    [Theory]
    [InlineData(SceneStrings.Scene2, true)]
    [InlineData(SceneStrings.Scene3, false)]
    public void The_pause_is_scene_twos_only_where_there_are_rocks_to_return(string scene, bool rocks)
    {
        var t = Load(scene);
        var pause = Assert.Single(t.World.Query<HeadsetPauseController>());
        Assert.Equal(rocks, pause is Scene2GameController);
        if (pause is Scene2GameController s2) Assert.Equal(4, s2.rocks.Count(r => r is not null));
    }

    [Fact]
    public void Paused_the_rocks_cannot_be_grabbed_and_resumed_they_can_again()
    {
        var t = Load(SceneStrings.Scene2);
        var grabs = t.World.Query<ReturnRock>().Select(r => r.Owner.GetComponent<GrabInteractable>()!).ToArray();
        Assert.Equal(4, grabs.Length);
        // Grabbable, as they are once the guide has told of them.
        foreach (var g in grabs) g.Enabled = true;

        t.Input.Tap(Key.P);
        t.Frames(3);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.All(grabs, g => Assert.False(g.Enabled));

        t.Input.Tap(Key.P);
        t.Frames(3);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.All(grabs, g => Assert.True(g.Enabled));
        Assert.Empty(t.Errors);
    }

    private static TestWorld Load(string scene)
    {
        var t = new TestWorld(step: 1f / 30f);
        t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Headset);
        t.World.Scenes.Load(scene);
        t.World.EndFrame();
        t.Frames(2);
        return t;
    }
}
