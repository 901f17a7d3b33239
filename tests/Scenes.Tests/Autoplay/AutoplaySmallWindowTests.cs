using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>
/// The autoplay through each of the scenes built on the kit in a 1280x720 window, the size the tour opens at:
/// everything it looks for, points at and clicks is found and reached there too.
/// </summary>
public sealed class AutoplaySmallWindowTests
{
    [Theory]
    [InlineData(TourVariant.Desktop, SceneStrings.DesktopScene1, SceneStrings.Scene2)]
    [InlineData(TourVariant.Headset, SceneStrings.Scene1, SceneStrings.Scene2)]
    [InlineData(TourVariant.Desktop, SceneStrings.Scene2, SceneStrings.Scene3)]
    [InlineData(TourVariant.Headset, SceneStrings.Scene2, SceneStrings.Scene3)]
    [InlineData(TourVariant.Desktop, SceneStrings.Scene4, SceneStrings.Scene5)]
    [InlineData(TourVariant.Headset, SceneStrings.Scene4, SceneStrings.Scene5)]
    public void At_1280x720_it_plays_the_scene_through_to_the_next(TourVariant variant, string scene, string next)
    {
        var (t, player) = Start(variant, scene, 1280, 720);

        Assert.True(t.RunUntil(() => t.World.Scenes.Active?.Path == next || player.IsFinished, 300), player.Step);
        Assert.False(player.IsFinished && player.ExitCode != AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(next, t.World.Scenes.Active?.Path);
        Assert.Empty(t.Errors);
    }

    /// <summary>A headless tour of the variant at <paramref name="scene"/>, played by the autoplay, as `--autoplay` runs it.</summary>
    internal static (TestWorld T, AutoplayPlayer Player) Start(TourVariant variant, string scene, int width = 1920, int height = 1080)
    {
        var t = new TestWorld(step: 1f / 20f);
        t.World.Screen.Width = width;
        t.World.Screen.Height = height;
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        var player = new AutoplayPlayer(t.World) { PauseOnce = false };
        t.World.Input.Source = player;
        t.World.Scenes.Load(scene);
        t.World.EndFrame();
        return (t, player);
    }
}
