using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>
/// The headset's subtitles are read in the headset and in its mirror window: the line reads at least as large as
/// the guide's bubble beside it, and the band with its speaker icon stays inside one eye's view of the stereo
/// mirror (a 1280x720 window shows each eye 640x720).
/// </summary>
public sealed class HeadsetSubtitleSizeTests
{
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_subtitle_line_reads_as_large_as_the_guides_bubble_and_the_band_fits_one_eye(string path)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, TourVariant.Headset);
        tour.World.Screen.Width = 640;
        tour.World.Screen.Height = 720;
        var subtitles = scene.Rig.Subtitles;
        subtitles.Follower.SetActive(true);
        subtitles.Background.SetActive(true);
        subtitles.SpeakerIcon.SetActive(true);
        scene.TextBubble1.SetActive(true);
        // The guide faced at its first place, the subtitles in front of the head.
        var headset = (SimulatedHeadset)tour.World.XR.Device!;
        var rigHeading = MathX.Heading(scene.Rig.View.Transform.Parent!.Rotation);
        headset.LookAt(MathX.Heading(scene.Place.Guide1Spot - scene.Place.PlayerSpot) - rigHeading, 0f);
        tour.T.Frames(1);
        subtitles.Follower.SetActive(false);
        subtitles.Follower.SetActive(true);
        tour.T.Frames(3);
        var camera = scene.Rig.View;

        var band = ScreenRects.Of(tour.World, subtitles.Background, camera);
        var bubble = ScreenRects.Of(tour.World, scene.TextBubble1, camera);
        Assert.NotNull(band);
        Assert.NotNull(bubble);
        // In a headset it is the angle a letter takes that reads: a flat window draws what is off to the side larger.
        float Degrees(RichTextLabel label) => HeadsetTextSizeTests.DegreesFrom(camera.Transform.Position, label);
        var line = Degrees(subtitles.Subtitle);
        var bubbleText = Degrees(scene.Bubble1Label);
        Assert.True(line >= bubbleText, $"the subtitle line takes {line:0.00} degrees, the bubble's {bubbleText:0.00}");

        var icon = subtitles.SpeakerIcon.GetComponentInChildren<RectTransform>(includeInactive: true);
        icon!.Owner.SetActive(true);
        tour.T.Frames(1);
        var iconBox = ScreenRects.Of(tour.World, icon!.Owner, camera);
        Assert.NotNull(iconBox);
        foreach (var (name, box) in new[] { ("band", band.Value), ("speaker icon", iconBox.Value) })
            Assert.True(box.X >= 0f && box.Max.X <= 640f && box.Y >= 0f && box.Max.Y <= 720f, $"the {name} {box} leaves the eye's 640x720 view");
    }
}
