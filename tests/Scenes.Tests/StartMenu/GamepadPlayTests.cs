/*
 * Drives the start menu and a narrated scene with scripted pad states. Plug wraps the world's test
 * input in a GamepadInput, after which a test sets the pad's state and runs frames for the game to
 * read it. Buttons go through Tap, while sticks are set and released by hand so a test can choose
 * how long they are held.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.StartMenu;

/// <summary>The desktop tour played from a scripted gamepad, through the same input path as the App's.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// The world must exist first, because its input source is replaced here. The returned pad is
    /// the one the source reads, so changing its State is enough to act.
    /// </summary>
    private static ScriptedGamepad Plug(TourWorld tour)
    {
        var pad = new ScriptedGamepad();
        tour.World.Input.Source = new GamepadInput(tour.T.Input, pad);
        return pad;
    }

    private static void Tap(TourWorld tour, ScriptedGamepad pad, GamepadButtons button)
    {
        // The press needs a frame of its own to be seen, and the release another, or a second tap
        // of the same button would look like one long hold.
        pad.State = new GamepadState(Vector2.Zero, Vector2.Zero, button);
        tour.T.Frames(1);
        pad.State = default;
        tour.T.Frames(1);
    }

    [Fact]
    public void The_pad_walks_the_start_menu_into_the_options_and_back_out()
    {
        var tour = new TourWorld(StartMenuScene.Path);
        var menu = StartMenuScene.Of(tour.World)!;
        var pad = Plug(tour);
        Tap(tour, pad, GamepadButtons.DPadDown);
        Tap(tour, pad, GamepadButtons.A);
        Assert.True(menu.OptionsPage.ActiveSelf);
        // The stick moves the focus too: down to the volume slider, then right moves it.
        var before = menu.Volume.Value;
        pad.State = new GamepadState(new Vector2(0f, -1f), Vector2.Zero, GamepadButtons.None);
        tour.T.Frames(1);
        pad.State = default;
        tour.T.Frames(1);
        Tap(tour, pad, GamepadButtons.DPadRight);
        Assert.True(menu.Volume.Value > before);
        Tap(tour, pad, GamepadButtons.B);
        Assert.True(menu.MainPage.ActiveSelf);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void In_a_scene_Start_pauses_B_resumes_and_the_look_stick_turns_the_view()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene3);
        var controls = NarratedSceneTests.Controls(scene);
        var pad = Plug(tour);
        Tap(tour, pad, GamepadButtons.Start);
        Assert.True(controls.IsPaused);
        Tap(tour, pad, GamepadButtons.B);
        Assert.False(controls.IsPaused);

        var camera = controls.Camera!.GetComponent<FirstPersonCam>()!;
        Assert.True(camera.IsActiveAndEnabled);
        var yaw = camera.Yaw;
        pad.State = new GamepadState(Vector2.Zero, new Vector2(1f, 0f), GamepadButtons.None);
        // Half a second of full stick must turn the view by more than 20, an average above 40 a
        // second.
        tour.T.RunFor(0.5);
        pad.State = default;
        Assert.True(camera.Yaw > yaw + 20f, $"yaw {yaw} -> {camera.Yaw}");
        Assert.Empty(tour.Problems);
    }
}
