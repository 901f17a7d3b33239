/*
 * Stages scene 2's call-back with the desktop camera aimed down at rock3, then measures where the
 * call bubble is drawn at two window sizes. NarratedSceneTests.Load builds the scene, and the
 * controller's state is set by hand so that SceneComplete starts the call. Once the bubble shows,
 * its screen rectangle is checked against the window's edges and against each overlay panel named
 * in the test.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// Scene 2's call-back comes while the player looks down at a rock: the look is held while the guide calls,
/// so the view itself must bring the call bubble clear of the screen panels and into the window.
/// </summary>
public class CallInViewTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_call_bubble_is_clear_when_the_call_comes_while_looking_at_a_rock(int width, int height)
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        var c = (SubsScene2)scene.Controller;
        var look = tour.World.FindComponent<FirstPersonCam>()!;
        var eye = look.Transform.Position;
        var rock = c.rock3.Transform.Position - eye;
        // A direction's Y is negative below the eye, so it is negated to give a positive, downward
        // pitch: Y = -0.5 gives asin(0.5), 30 degrees down.
        look.SetAngles(MathF.Asin(-Vector3.Normalize(rock).Y) * MathX.Rad2Deg, MathX.Heading(rock));
        tour.T.Frames(2);

        c.audioPlayed = 1;
        c.rocks = SubsScene2.RocksNeeded;
        c.SceneComplete();
        Assert.True(tour.T.RunUntil(() => scene.CallBubble.ActiveInHierarchy, 5));
        // The bubble becomes active before the view has finished turning to it, so measuring waits
        // for further frames.
        tour.T.Frames(60);

        var camera = Camera.Main(tour.World)!;
        var bubble = ScreenRects.Of(tour.World, scene.CallBubble, camera);
        // A null rectangle fails this pattern, so the bubble's value can be read without a check
        // below.
        Assert.True(bubble is { } b && b.X >= 0 && b.Y >= 0 && b.Max.X <= width && b.Max.Y <= height, $"the call bubble {bubble} is not in the {width}x{height} window");
        var covers = new List<string>();
        foreach (var name in new[] { "Checklist", "Task Hint", "Help Button", "Checklist Button", "Controls Button", "Pause Button", "Static Pause Button 1", "Static Pause Button 2" })
        {
            if (tour.World.Find(name) is not { ActiveInHierarchy: true } panel || panel.GetComponent<RectTransform>()?.Canvas is not { IsOverlay: true }) continue;
            if (ScreenRects.Shared(ScreenRects.Of(tour.World, panel, camera)!.Value, bubble!.Value) is { } shared)
                covers.Add($"'{name}' covers the call bubble by {shared.Width:0} x {shared.Height:0} px");
        }
        Assert.True(covers.Count == 0, string.Join("\n", covers));
    }
}
