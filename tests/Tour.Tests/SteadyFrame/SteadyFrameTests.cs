using DorvaneTour.Bench.Tour;
using DorvaneTour.Testing;
using DorvaneTour.Tour.Tests.Feedback;

namespace DorvaneTour.Tour.Tests.SteadyFrame;

// The scene is the benchmark's own (linked from bench/Bench/Tour), so the figure and this check agree.
[Collection(SharedSoundPlayer.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void A_lap_of_the_busiest_scene_mid_narration_allocates_nothing()
    {
        var scene = new BusyTourScene(BusyTourScene.AssetsRoot());
        scene.StartNarration();
        // One lap first: every path through the frame has run once and its lists have grown to size.
        for (var i = 0; i < scene.LapFrames; i++) scene.Frame();

        var subtitle = scene.Controller.subs.text;
        var bytes = Allocations.Steady(() =>
        {
            for (var i = 0; i < scene.LapFrames; i++) scene.Frame();
        });

        // The laps really did the work: the narration moved on, the buttons were hovered and one was clicked.
        Assert.True(scene.Controller.dialogActive);
        Assert.NotEqual(subtitle, scene.Controller.subs.text);
        Assert.Contains(scene.Poppers, p => p.WasClicked);
        Assert.Empty(scene.T.Errors);
        Assert.Equal(0, bytes);
    }
}

public class FollowerFrameTests
{
    [Fact]
    public void A_sweep_of_the_head_past_the_followers_and_their_sectors_allocates_nothing()
    {
        var scene = new FollowerScene();
        for (var i = 0; i < FollowerScene.LapFrames; i++) scene.Frame();

        var moves = 0;
        var holds = 0;
        var bytes = Allocations.Steady(() =>
        {
            for (var i = 0; i < FollowerScene.LapFrames; i++)
            {
                scene.Frame();
                if (scene.Subtitles.isMoving) moves++;
                if (!scene.PauseButton.allowedAnglePairs.Contains(Platform.MathX.ToEuler(scene.Head.Rotation).Y)) holds++;
            }
        });

        // The lap really exercised the followers: they moved, and the head looked into a forbidden sector.
        Assert.True(moves > 0 && holds > 0, $"moves {moves}, holds {holds}");
        Assert.Empty(scene.T.Errors);
        Assert.Equal(0, bytes);
    }
}
