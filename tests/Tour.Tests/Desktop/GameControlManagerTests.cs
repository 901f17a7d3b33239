/*
 * Drives GameControlManager with simulated key presses, direct calls and simulated time, and
 * checks what it does to a desktop scene. DesktopControlsScene builds that scene in its
 * constructor and runs one frame, so a test begins with the manager already started. Tests then
 * act through Press, the sound sources or the sign and drawer methods, and read the result from
 * the scene objects and the manager's own flags. AssertHeld and AssertRunning cover the state that
 * pause and help have in common; panels and narration-dependent parts are asserted by the tests
 * themselves. The last test does without the scene, to leave the manager's references unset.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Desktop;

/// <summary>A desktop scene with the guide, the arrow, the drawers, three sounds and the mouse look.</summary>
internal sealed class DesktopControlsScene
{
    public readonly TestWorld T = new();
    public readonly GameControlManager Controls;
    public readonly FirstPersonCam Look;
    public readonly Collider Bird, Arrow;
    public readonly SceneObject Checklist, ControlMenu, PauseMenu, HelpMenu;
    public readonly AudioSource Speech, Second, Nature;

    public DesktopControlsScene(float timeScaleBefore = 1f)
    {
        // Set before the manager exists, so a test that passes 0 can tell that the later 1 came
        // from the manager's start.
        T.World.Time.TimeScale = timeScaleBefore;
        var w = T.World;
        using (w.Batch())
        {
            var cam = T.Create("Main Camera");
            Look = cam.AddComponent<FirstPersonCam>();
            Bird = T.Create("Dorvane").AddComponent<SphereCollider>();
            Arrow = T.Create("Arrow").AddComponent<BoxCollider>();
            var hud = T.Create("HUD");
            Checklist = T.Create("Checklist", hud);
            // Hidden by hand here, so finding it active after the first frame proves that the
            // manager showed it.
            Checklist.SetActive(false);
            ControlMenu = T.Create("Controls", hud);
            PauseMenu = T.Create("Pause Menu", hud);
            PauseMenu.SetActive(false);
            HelpMenu = T.Create("Help", hud);
            HelpMenu.SetActive(false);
            // The two spoken clips are far longer than the time the tests play them, so a source
            // that is not playing was held or never started, not finished.
            Speech = Source("Narration", 20, loop: false);
            Second = Source("Call Back", 10, loop: false);
            // The one source that plays by itself, which is why AssertRunning can demand it
            // without a test starting it.
            Nature = Source("Nature", 5, loop: true, playOnStart: true);
            Controls = T.Create("Game Controls").AddComponent<GameControlManager>(g =>
            {
                g.controlMenu = ControlMenu;
                g.pauseMenu = PauseMenu;
                g.Camera = cam;
                g.source1 = Speech;
                g.source2 = Second;
                g.nature = Nature;
                g.checklist = Checklist;
                g.bird = Bird.Owner;
                g.arrow = Arrow.Owner;
                g.helpMenu = HelpMenu;
            });
        }
        T.Frames();
    }

    private AudioSource Source(string name, double seconds, bool loop, bool playOnStart = false)
    {
        // Two floats go to each sample step, so 10 seconds take 20 times SampleRate values. The
        // cast cuts before the doubling, which keeps the count even.
        var samples = new float[(int)(seconds * AudioMixer.SampleRate) * 2];
        Array.Fill(samples, 0.1f);
        var clip = AudioClip.FromSamples(name, samples);
        return T.Create(name).AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.loop = loop;
            s.playOnStart = playOnStart;
        });
    }

    /// <summary>
    /// All the keys go down before a frame runs, so Press(P, H) is one frame with both keys, while
    /// two calls make two separate presses.
    /// </summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) T.Input.Tap(k);
        // Down on one frame, up on the next, so the following press is a new one.
        T.Frames(2);
    }

    public float TimeScale => T.World.Time.TimeScale;

    /// <summary>Everything a pause or the help panel holds: time, look, clicks and sound.</summary>
    public void AssertHeld()
    {
        // The pause and help panels are left out, because which of them shows differs between the
        // tests that call this.
        Assert.Equal(0f, TimeScale);
        Assert.False(Look.Enabled);
        Assert.False(Bird.Enabled);
        Assert.False(Arrow.Enabled);
        Assert.False(Speech.IsPlaying);
        Assert.False(Second.IsPlaying);
        Assert.False(Nature.IsPlaying);
        Assert.False(Checklist.ActiveSelf);
        Assert.False(ControlMenu.ActiveSelf);
        Assert.False(Controls.ChecklistVisible);
    }

    /// <summary>
    /// Says nothing of the guide, the speech or the drawers: after a resume they depend on whether
    /// narration was under way, so callers check them.
    /// </summary>
    public void AssertRunning()
    {
        Assert.Equal(1f, TimeScale);
        Assert.True(Look.Enabled);
        Assert.True(Arrow.Enabled);
        Assert.True(Nature.IsPlaying);
    }
}

public class GameControlManagerTests
{
    [Fact]
    public void Start_puts_time_back_to_normal_and_shows_the_checklist()
    {
        var s = new DesktopControlsScene(timeScaleBefore: 0f);

        Assert.Equal(1f, s.TimeScale);
        Assert.True(s.Checklist.ActiveSelf);
        Assert.True(s.Controls.ChecklistVisible);
        Assert.False(s.Controls.IsPaused);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void The_pause_key_holds_the_scene_and_pressed_again_resumes_it(Key key)
    {
        var s = new DesktopControlsScene();
        s.Press(key);

        Assert.True(s.Controls.IsPaused);
        Assert.True(s.PauseMenu.ActiveSelf);
        s.AssertHeld();

        s.Press(key);

        Assert.False(s.Controls.IsPaused);
        Assert.False(s.PauseMenu.ActiveSelf);
        s.AssertRunning();
        // No narration under way: the guide and the drawers come back.
        Assert.True(s.Bird.Enabled);
        Assert.True(s.Checklist.ActiveSelf);
        Assert.True(s.ControlMenu.ActiveSelf);
        Assert.True(s.Controls.ChecklistVisible);
    }

    [Fact]
    public void P_and_Esc_in_the_same_frame_are_one_press()
    {
        var s = new DesktopControlsScene();

        // If each key counted by itself, the second would undo the first and the scene would end
        // up running.
        s.Press(Key.P, Key.Escape);

        Assert.True(s.Controls.IsPaused);
        Assert.Equal(0f, s.TimeScale);
    }

    [Fact]
    public void Paused_sounds_keep_their_place_and_resume_from_it()
    {
        var s = new DesktopControlsScene();
        s.Speech.Play();
        s.Second.Play();
        s.T.RunFor(1.0);
        s.Press(Key.P);
        // Positions are read after the press, because the sounds go on moving until the manager
        // has seen the key.
        var speechAt = s.Speech.PlaybackPosition;
        var secondAt = s.Second.PlaybackPosition;
        var natureAt = s.Nature.PlaybackPosition;
        // Makes sure the clip had really advanced; held at 0, a resume and a restart would look
        // alike.
        Assert.True(speechAt > 0.9f);

        s.T.RunFor(2.0);
        Assert.Equal(speechAt, s.Speech.PlaybackPosition);
        Assert.Equal(secondAt, s.Second.PlaybackPosition);
        Assert.Equal(natureAt, s.Nature.PlaybackPosition);

        s.Press(Key.P);
        // Half a second of play, plus what the frames of the resuming press add, puts each clip
        // 0.45 to 0.6 past its held place. A restart would read near 0.5 in all, well short of the
        // roughly 1.45 needed.
        s.T.RunFor(0.5);

        Assert.True(s.Speech.IsPlaying);
        Assert.True(s.Second.IsPlaying);
        Assert.True(s.Nature.IsPlaying);
        // Going on from where they were held, not from the start.
        Assert.InRange(s.Speech.PlaybackPosition, speechAt + 0.45f, speechAt + 0.6f);
        Assert.InRange(s.Second.PlaybackPosition, secondAt + 0.45f, secondAt + 0.6f);
    }

    [Fact]
    public void Resuming_midway_through_the_narration_keeps_the_guide_unclickable_and_the_drawers_hidden()
    {
        var s = new DesktopControlsScene();
        s.Speech.Play();
        s.T.RunFor(1.0);
        // Pause and resume come one second into a 20 second clip, so the narration is still
        // unfinished when the manager decides what to bring back.
        s.Press(Key.P);
        s.Press(Key.P);

        s.AssertRunning();
        Assert.True(s.Speech.IsPlaying);
        Assert.False(s.Bird.Enabled);
        Assert.False(s.Checklist.ActiveSelf);
        Assert.False(s.ControlMenu.ActiveSelf);
        Assert.False(s.Controls.ChecklistVisible);
    }

    [Fact]
    public void A_sound_that_had_not_started_stays_silent_after_resuming()
    {
        var s = new DesktopControlsScene();
        s.Press(Key.P);
        s.Press(Key.P);

        Assert.False(s.Speech.IsPlaying);
        Assert.False(s.Second.IsPlaying);
        // A position of 0 also rules out a clip that was started on resume and stopped again.
        Assert.Equal(0f, s.Speech.PlaybackPosition);
    }

    [Fact]
    public void Nature_is_started_on_resume_even_if_it_was_not_playing()
    {
        var s = new DesktopControlsScene();
        // Unlike the two spoken sources, which stay silent if they were not playing, this one is
        // expected to start on any resume.
        s.Nature.Stop();
        s.Press(Key.P);
        s.Press(Key.P);

        Assert.True(s.Nature.IsPlaying);
    }

    [Fact]
    public void Help_holds_the_scene_and_closing_it_resumes()
    {
        var s = new DesktopControlsScene();
        s.Press(Key.H);

        Assert.True(s.Controls.IsHelpOpen);
        Assert.True(s.HelpMenu.ActiveSelf);
        // Help holds the scene without counting as a pause; the two states have separate flags.
        Assert.False(s.Controls.IsPaused);
        s.AssertHeld();

        s.Press(Key.H);

        Assert.False(s.Controls.IsHelpOpen);
        Assert.False(s.HelpMenu.ActiveSelf);
        Assert.False(s.PauseMenu.ActiveSelf);
        s.AssertRunning();
        Assert.True(s.Bird.Enabled);
        Assert.True(s.Checklist.ActiveSelf);
    }

    [Fact]
    public void Help_over_the_pause_menu_hides_it_and_closing_help_returns_to_the_pause()
    {
        var s = new DesktopControlsScene();
        s.Press(Key.P);
        s.Press(Key.H);

        Assert.False(s.PauseMenu.ActiveSelf);
        Assert.True(s.HelpMenu.ActiveSelf);
        s.AssertHeld();

        s.Press(Key.H);

        Assert.True(s.PauseMenu.ActiveSelf);
        Assert.False(s.HelpMenu.ActiveSelf);
        // The pause outlives the help panel: closing help brings its menu back and time stays at
        // 0, so it takes one more P to resume.
        Assert.True(s.Controls.IsPaused);
        s.AssertHeld();

        s.Press(Key.P);
        s.AssertRunning();
        Assert.False(s.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void Pausing_with_help_open_leaves_both_panels_shown()
    {
        var s = new DesktopControlsScene();
        s.Press(Key.H);
        // The order matters. Help opened over a pause hides the pause menu, but a pause made over
        // help does not hide the help panel.
        s.Press(Key.P);

        Assert.True(s.HelpMenu.ActiveSelf);
        Assert.True(s.PauseMenu.ActiveSelf);
        s.AssertHeld();
    }

    [Fact]
    public void With_a_sign_open_pause_help_and_checklist_keys_do_nothing()
    {
        var s = new DesktopControlsScene();
        // Called directly, as no sign object exists in this scene.
        s.Controls.SignOpen();

        s.Press(Key.P);
        s.Press(Key.Escape);
        s.Press(Key.H);
        s.Press(Key.C);

        Assert.False(s.Controls.IsPaused);
        Assert.False(s.Controls.IsHelpOpen);
        Assert.False(s.PauseMenu.ActiveSelf);
        Assert.False(s.HelpMenu.ActiveSelf);
        Assert.True(s.Checklist.ActiveSelf);
        // An open sign blocks the keys but does not stop time itself.
        Assert.Equal(1f, s.TimeScale);

        s.Controls.SignClose();
        s.Press(Key.P);
        Assert.True(s.Controls.IsPaused);
    }

    [Fact]
    public void A_sign_opened_while_paused_keeps_the_scene_paused_until_it_closes()
    {
        var s = new DesktopControlsScene();
        s.Press(Key.P);
        s.Controls.SignOpen();

        // The sign blocks resuming as well as pausing; the same key works again once SignClose has
        // run.
        s.Press(Key.P);
        Assert.True(s.Controls.IsPaused);
        Assert.Equal(0f, s.TimeScale);

        s.Controls.SignClose();
        s.Press(Key.P);
        Assert.False(s.Controls.IsPaused);
    }

    [Fact]
    public void C_flips_the_checklist_but_not_while_the_narration_plays()
    {
        var s = new DesktopControlsScene();

        // The first press hides the checklist, since the manager's start had already shown it.
        s.Press(Key.C);
        Assert.False(s.Checklist.ActiveSelf);
        Assert.False(s.Controls.ChecklistVisible);
        s.Press(Key.C);
        Assert.True(s.Checklist.ActiveSelf);

        // Starting the source directly does not hide the checklist, so it is still showing from
        // the second press and an ignored C leaves it so.
        s.Speech.Play();
        s.Press(Key.C);
        Assert.True(s.Checklist.ActiveSelf);
        Assert.True(s.Controls.ChecklistVisible);
    }

    [Fact]
    public void The_controls_drawer_button_flips_the_drawer()
    {
        var s = new DesktopControlsScene();

        // The drawer was never hidden during setup, so the first call closes it.
        s.Controls.GameControlsDrawer();
        Assert.False(s.ControlMenu.ActiveSelf);
        s.Controls.GameControlsDrawer();
        Assert.True(s.ControlMenu.ActiveSelf);
    }

    [Fact]
    public void Keys_are_read_in_order_pause_then_help_then_checklist()
    {
        var s = new DesktopControlsScene();

        // P pauses, H opens help over it (hiding the pause menu), C then flips the hidden checklist on.
        s.Press(Key.P, Key.H, Key.C);

        // The end state gives the order away. Help read before pause would leave the pause menu
        // showing, and C read before pause would leave the checklist hidden. AssertHeld does not
        // fit here, because it requires a hidden checklist.
        Assert.True(s.Controls.IsPaused);
        Assert.True(s.Controls.IsHelpOpen);
        Assert.False(s.PauseMenu.ActiveSelf);
        Assert.True(s.Checklist.ActiveSelf);
    }

    [Fact]
    public void Missing_optional_parts_do_not_stop_the_pause()
    {
        var t = new TestWorld();
        // No configuring callback is given, so the menus, camera, sources and colliders' owners
        // are all left unassigned.
        var controls = t.Create("Game Controls").AddComponent<GameControlManager>();
        t.Frames();

        t.Input.Tap(Key.P);
        t.Frames(2);
        Assert.True(controls.IsPaused);
        t.Input.Tap(Key.P);
        t.Frames(2);

        Assert.False(controls.IsPaused);
        // The flag could flip correctly even if a missing reference caused an error along the way,
        // so the error list is checked too.
        Assert.Empty(t.Errors);
    }
}
