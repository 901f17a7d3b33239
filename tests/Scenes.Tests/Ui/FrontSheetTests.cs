using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>
/// The help panel and the pause menu, once open, are the front-most sheet: nothing a scene shows on the screen
/// (its checklist, task hint, tip cards, lesson cards) is drawn over them; only the subtitles and the fades are.
/// </summary>
public class FrontSheetTests
{
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void Help_and_pause_are_drawn_over_everything_the_scene_shows(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var rig = (DesktopRig)kit.Rig;
        // The line being spoken and its pictures stay readable over any panel.
        var allowed = new List<SceneObject> { kit.Narration.subsBG.Parent! };
        allowed.AddRange(rig.Subtitles.Pictures);
        // Everything the scene can show on the screen at once, shown; a sign is never open with these.
        foreach (var canvas in tour.World.Query<Canvas>().Where(c => c.IsOverlay && c.Owner.Parent is null && c.sortOrder < SceneFocus.FadeOrder).ToList())
            ShowAll(canvas.Owner);
        foreach (var sign in kit.Signs) for (var o = sign.panel; o is not null; o = o.Parent) o.SetActive(o == sign.panel ? false : o.ActiveSelf);
        foreach (var focus in tour.World.Query<SceneFocus>()) focus.ring?.Owner.SetActive(false); // it rests under an open menu
        rig.Hud.HelpPanel.SetActive(false);
        rig.Hud.PauseMenu.SetActive(false);

        var over = new List<string>();
        var commands = new List<InterfaceDrawCommand>();
        foreach (var (sheet, toggle) in new (SceneObject, Action)[] { (rig.Hud.HelpPanel, rig.Controls.HelpMe), (rig.Hud.PauseMenu, rig.Controls.PauseMe) })
        {
            toggle();
            tour.T.Frames(1);
            Assert.True(sheet.ActiveInHierarchy, $"{sheet.Name} opens");
            InterfaceDrawList.Collect(tour.World, MonospaceFontMetrics.Default, commands);
            var first = commands.FindIndex(c => IsUnder(c.Source, sheet));
            foreach (var c in commands.Skip(first))
                if (c.Kind != InterfaceDrawKind.Canvas && c.Colour.A > 0f && !IsUnder(c.Source, sheet) && !IsFade(c.Source)
                    && !allowed.Any(a => IsUnder(c.Source, a) || IsUnder(a, c.Source)))
                    over.Add($"{c.Source.Path} over {sheet.Name}");
            toggle();
            tour.T.Frames(1);
        }
        Assert.Empty(over.Distinct());
    }

    private static bool IsFade(SceneObject o)
    {
        while (o.Parent is not null && o.GetComponent<Canvas>() is null) o = o.Parent;
        return o.GetComponent<Canvas>() is { sortOrder: >= SceneFocus.FadeOrder };
    }

    private static void ShowAll(SceneObject o)
    {
        o.SetActive(true);
        foreach (var child in o.Children) ShowAll(child);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }
}
