using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset's pause menu, a panel in the world that the narration places in front of the head: resume,
/// the subtitle toggle, the volume, the way back to the start menu, quit, and the controls of the simulated
/// headset.
/// </summary>
public sealed class HeadsetPauseMenu
{
    public const string ControlsText =
        "<b>Turn your head:</b> hold the right mouse button and move the mouse\n" +
        "<b>Point:</b> the ray goes from your hand to the mouse pointer\n" +
        "<b>Trigger:</b> left click    <b>Grip:</b> G    <b>Other hand:</b> Q\n" +
        "<b>Wheel:</b> push a held thing away or pull it near\n" +
        "<b>Menu button:</b> P";

    public const string BackToMenuLabel = "Back to the main menu";

    public required SceneObject Root { get; init; }
    public required Button Resume { get; init; }
    public required HeadsetOptions Options { get; init; }
    public required Button BackToMenu { get; init; }
    public required Button Quit { get; init; }
    /// <summary>The subtitles and sound page, opened from the menu.</summary>
    public required SubtitleSoundPanel Sound { get; init; }

    public static readonly Vector2 Size = new(900f, 1070f);

    public static HeadsetPauseMenu Build(World world)
    {
        var root = world.CreateObject("Pause Menu");
        var canvas = HeadsetRig.FacingCanvas(world, "Pause Canvas", root, Size, HeadsetRig.PauseMenuScale);
        // Over the panels nearer the player (world panels do not hide each other by depth); only the subtitles above.
        canvas.GetComponent<Canvas>()!.sortOrder = SubtitleBand.SortOrder - 1;
        var panel = UiKit.Panel(world, "Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Size, UiColours.Panel);
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(800f, 76f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Paused</color>", 60f, TextAlignment.Top, bold: true);

        var size = new Vector2(560f, 80f);
        Vector2 Row(float y) => new(0f, y);
        var resume = UiKit.ImageButton(world, "Resume", panel, "Resume", new Vector2(0.5f, 0f), Row(120f), size, pivot: new Vector2(0.5f, 0f)).Button;

        var options = HeadsetOptions.Build(world, panel, Row(212f));
        var menu = UiKit.ImageButton(world, "Back To Start Menu", panel, BackToMenuLabel, new Vector2(0.5f, 0f), Row(460f), size, pivot: new Vector2(0.5f, 0f)).Button;
        var quit = UiKit.ImageButton(world, "Quit", panel, "Quit the tour", new Vector2(0.5f, 0f), Row(560f), size, pivot: new Vector2(0.5f, 0f)).Button;

        var more = UiKit.ImageButton(world, "Subtitles And Sound", panel, "Subtitles and sound", new Vector2(0.5f, 0f), Row(660f), size, pivot: new Vector2(0.5f, 0f)).Button;
        var (sound, _, _) = PausePages.Add(world, canvas, panel, more, Size, UiColours.Panel, host: root);

        var controls = UiKit.Rect(world, "Controls", panel, new Vector2(0.5f, 0f), Row(760f), new Vector2(820f, 284f), new Vector2(0.5f, 0f));
        UiKit.Rich(controls, ControlsText, 31f, TextAlignment.TopLeft).lineSpacing = 1.1f;

        root.SetActive(false);
        return new HeadsetPauseMenu
        {
            Root = root, Resume = resume, Options = options, BackToMenu = menu, Quit = quit, Sound = sound,
        };
    }
}
