using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>
/// In a headset it is the angle a letter takes that reads. The panels that hang in the world around the player
/// show their smallest text at least as large as the guide's bubble, each at the distance it stands from the head.
/// </summary>
public sealed class HeadsetTextSizeTests
{
    public static TheoryData<string, string> ScenesAndPanels()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in BuiltScenes.Paths)
            foreach (var panel in new[] { "Pause Button Canvas", "Static Pause Button 1 Canvas", "Static Pause Button 2 Canvas", "Hints" })
                data.Add(path, panel);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndPanels))]
    public void The_panels_smallest_text_reads_as_large_as_the_guides_bubble(string path, string panelName)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, TourVariant.Headset);
        var panel = tour.World.Objects.Single(o => o.Name == panelName);
        // Shown as the scene shows it, with every row it may have.
        for (var o = panel; o is not null; o = o.Parent) o.SetActive(true);
        foreach (var row in panel.Children) row.SetActive(true);
        scene.TextBubble1.SetActive(true);
        tour.T.Frames(3);
        var eye = scene.Rig.View.Transform.Position;

        float Degrees(TextElement label)
        {
            var height = label.fontSize * label.Transform.LossyScale.Y;
            return 2f * MathF.Atan(height / 2f / Vector3.Distance(eye, label.Transform.Position)) * 180f / MathF.PI;
        }
        var texts = panel.GetComponentsInChildren<TextElement>(includeInactive: true);
        Assert.NotEmpty(texts);
        var smallest = texts.MinBy(Degrees)!;
        var bubble = Degrees(scene.Bubble1Label);
        Assert.True(Degrees(smallest) >= bubble,
            $"'{smallest.Owner.Name}' reads at {Degrees(smallest):0.00} degrees, the guide's bubble at {bubble:0.00}");
    }
}
