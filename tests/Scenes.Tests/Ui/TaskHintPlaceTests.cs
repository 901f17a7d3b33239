using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>
/// The task hint at the top of the desktop screen sits in the gap between the checklist at the left and the
/// buttons with their drawer at the right: none of them covers any of it, at either window size.
/// </summary>
public class TaskHintPlaceTests
{
    private static readonly string[] Neighbours =
        ["Checklist", "Controls Drawer", "Help Button", "Checklist Button", "Controls Button", "Pause Button", "Tips Button", "Corner Panel"];

    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in BuiltScenes.Paths)
            foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void No_top_panel_covers_the_task_hint(string scene, int width, int height)
    {
        var tour = new TourWorld(scene);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        tour.T.Frames(1);
        var hud = ((DesktopRig)NarratedScene.Of(tour.World)!.Rig).Hud;
        var camera = Camera.Main(tour.World)!;
        var hint = ScreenRects.Of(tour.World, hud.Hint, camera)!.Value;

        var problems = new List<string>();
        foreach (var name in Neighbours)
        {
            // Hidden ones too: the drawer and the tip panel open over the scene while the hint is up.
            if (tour.World.Find(name) is not { } panel || ScreenRects.Of(tour.World, panel, camera) is not { } rect) continue;
            if (ScreenRects.Shared(hint, rect) is { } shared)
                problems.Add($"'{name}' {rect} covers the task hint {hint} by {shared.Width:0} x {shared.Height:0} px");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
