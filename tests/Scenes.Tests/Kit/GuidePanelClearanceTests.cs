using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// The guide's name tag, bubbles and talk button, wherever a scene's figures of the guide stand, against the
/// screen panels that stay up while the visitor listens and looks (checklist, task hint, tip cards, the scene's
/// prompts), seen from the start view, where the story is told, at the two window sizes offered first.
/// </summary>
public class GuidePanelClearanceTests
{
    private static readonly string[] LastingPanels =
        ["Checklist", "Task Hint", "Tips Button", "Corner Panel", "Skip", "Rock Tutorial", "Rock Hold Controls"];

    [Theory]
    [InlineData(SceneStrings.DesktopScene1, 1920, 1080)]
    [InlineData(SceneStrings.DesktopScene1, 1280, 720)]
    [InlineData(SceneStrings.Scene2, 1920, 1080)]
    [InlineData(SceneStrings.Scene2, 1280, 720)]
    [InlineData(SceneStrings.Scene3, 1920, 1080)]
    [InlineData(SceneStrings.Scene3, 1280, 720)]
    [InlineData(SceneStrings.Scene4, 1920, 1080)]
    [InlineData(SceneStrings.Scene4, 1280, 720)]
    [InlineData(SceneStrings.Scene5, 1920, 1080)]
    [InlineData(SceneStrings.Scene5, 1280, 720)]
    [InlineData(SceneStrings.Scene6, 1920, 1080)]
    [InlineData(SceneStrings.Scene6, 1280, 720)]
    [InlineData(SceneStrings.Scene7, 1920, 1080)]
    [InlineData(SceneStrings.Scene7, 1280, 720)]
    public void No_lasting_screen_panel_covers_the_guides_panels(string path, int width, int height)
    {
        var (tour, scene) = NarratedSceneTests.Load(path);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        tour.T.Frames(1);
        var camera = Camera.Main(tour.World)!;

        var guidePanels = scene.GuideRoots
            .SelectMany(g => g.Children)
            .Where(c => c.GetComponent<Canvas>() is { IsOverlay: false })
            .Select(c => (c, ScreenRects.Of(tour.World, c, camera)))
            .Where(x => x.Item2 is not null)
            .ToList();
        Assert.NotEmpty(guidePanels);

        var problems = new List<string>();
        foreach (var name in LastingPanels)
        {
            if (tour.World.Find(name) is not { } panel || panel.GetComponent<RectTransform>()?.Canvas is not { IsOverlay: true }) continue;
            var rect = ScreenRects.Of(tour.World, panel, camera)!.Value;
            foreach (var (guidePanel, at) in guidePanels)
                if (ScreenRects.Shared(rect, at!.Value) is { } shared)
                    problems.Add($"'{name}' {rect} covers '{LayoutCheck.PathOf(guidePanel)}' {at} by {shared.Width:0} x {shared.Height:0} px");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
