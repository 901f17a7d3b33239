using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>
/// In a headset it is the angle a letter takes that reads. The panels that hang in the world around the player
/// show their smallest text at a readable size, each at the distance it stands from the head: what the player
/// reads at a glance (the pause buttons, the "Need a hand?" panel) as large as the guide's bubble, the rest at
/// least a degree and a half.
/// </summary>
public sealed class HeadsetTextSizeTests
{
    private const float Readable = 1.5f;

    public static TheoryData<string, string, bool> ScenesAndPanels()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var path in BuiltScenes.Paths)
        {
            foreach (var panel in new[] { "Pause Button Canvas", "Static Pause Button 1 Canvas", "Static Pause Button 2 Canvas", "Hints" })
                data.Add(path, panel, true);
            foreach (var panel in new[] { "Checklist Canvas", "Task Hint" })
                data.Add(path, panel, false);
        }
        // Scene 1's stage prompts; scene 2's prompt for looking at a rock.
        data.Add(SceneStrings.Scene1, "Tutorial Prompts", false);
        data.Add(SceneStrings.Scene2, "Rock Tutorial", false);
        return data;
    }

    /// <summary>The angle a line of the label's text takes seen from <paramref name="eye"/>, degrees.</summary>
    internal static float DegreesFrom(Vector3 eye, TextElement label)
    {
        var height = label.fontSize * label.Transform.LossyScale.Y;
        return 2f * MathF.Atan(height / 2f / Vector3.Distance(eye, label.Transform.Position)) * 180f / MathF.PI;
    }

    [Theory]
    [MemberData(nameof(ScenesAndPanels))]
    public void The_panels_smallest_text_reads_at_a_readable_size(string path, string panelName, bool asLargeAsTheBubble)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, TourVariant.Headset);
        var panel = tour.World.Objects.Single(o => o.Name == panelName);
        // Shown as the scene shows it, with every row it may have.
        for (var o = panel; o is not null; o = o.Parent) o.SetActive(true);
        foreach (var row in panel.Children) row.SetActive(true);
        scene.TextBubble1.SetActive(true);
        tour.T.Frames(3);
        var eye = scene.Rig.View.Transform.Position;

        float Degrees(TextElement label) => DegreesFrom(eye, label);
        var texts = panel.GetComponentsInChildren<TextElement>(includeInactive: true);
        Assert.NotEmpty(texts);
        var smallest = texts.MinBy(Degrees)!;
        var least = asLargeAsTheBubble ? Degrees(scene.Bubble1Label) : Readable;
        Assert.True(Degrees(smallest) >= least,
            $"'{smallest.Owner.Name}' reads at {Degrees(smallest):0.00} degrees, at least {least:0.00} wanted ({(asLargeAsTheBubble ? "the guide's bubble" : "readable")})");
    }
}
