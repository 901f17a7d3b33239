/*
 * Tests the headset panels that show, store and reset the subtitle and volume settings, and the
 * pause controllers built on them. PanelScene creates the controls, sounds and objects; its Add
 * method wires them into the panel under test, whose start then runs in the next frame. From there
 * the tests press the panel's operations directly and compare the stored settings, labels, sources
 * and object states. The notice counters tell apart a control that was set silently from one that
 * told its listeners.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;
using DorvaneTour.Tour.Tests.Feedback;

namespace DorvaneTour.Tour.Tests.Headset;

/// <summary>A pause or options panel's controls, the scene's sources, two pop-ups and the subtitle follower's object.</summary>
internal sealed class PanelScene
{
    public readonly TestWorld T = new();
    public readonly Toggle Toggle;
    public readonly Slider Slider;
    public readonly RichTextLabel SubsLabel;
    public readonly RichTextLabel VolumeLabel;
    public readonly AudioSource Narration;
    public readonly AudioSource Unstarted;
    public readonly SceneObject Picture;
    public readonly SceneObject Sign;
    public readonly SceneObject Subtitles;
    public readonly SceneObject Menu;
    /// <summary>
    /// Counts change notifications only; silent updates through the WithoutNotify methods leave it
    /// alone.
    /// </summary>
    public int ToggleNotices;
    public int SliderNotices;

    /// <summary>
    /// A null argument leaves its key unwritten, which differs from storing 0.
    /// </summary>
    public PanelScene(int? subs = null, float? volume = null)
    {
        if (subs is { } s) T.World.Settings.SetInt(TourSettings.SubsKey, s);
        if (volume is { } v) T.World.Settings.SetFloat(TourSettings.VolumeKey, v);
        var panel = T.Create("Options");
        panel.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        Toggle = T.Create("Subs Toggle", panel).AddComponent<Toggle>();
        // The controls get starting values before the counting listeners are added, so the
        // counters begin at 0. On and 0.8 differ from most stored values used here, so a panel
        // that sets a control causes a visible change.
        Toggle.SetIsOnWithoutNotify(true);
        Toggle.onValueChanged.Add(_ => ToggleNotices++);
        Slider = T.Create("Volume Slider", panel).AddComponent<Slider>();
        Slider.SetValueWithoutNotify(0.8f);
        Slider.onValueChanged.Add(_ => SliderNotices++);
        SubsLabel = T.Create("Subs Option", panel).AddComponent<RichTextLabel>();
        VolumeLabel = T.Create("Volume Text", panel).AddComponent<RichTextLabel>();
        // Narration plays from its start, while Unstarted is a source that must remain silent;
        // together they show whether a resume restarts more than it paused.
        Narration = T.Create("Narration").AddComponent<AudioSource>(a => a.clip = Clips.Level(0.3f, 10, "narration"));
        Unstarted = T.Create("Call Back").AddComponent<AudioSource>(a => { a.clip = Clips.Level(0.3f, 5, "call back"); a.playOnStart = false; });
        Picture = T.Create("Picture");
        Sign = T.Create("Sign");
        // Sign begins hidden and Picture shown, so a pause and resume can be checked for both
        // earlier states.
        Sign.SetActive(false);
        Subtitles = T.Create("Subtitle Follower");
        Menu = T.Create("Pause Menu");
        Menu.SetActive(false);
    }

    /// <summary>
    /// Wires the shared fields for each panel type and the menu, follower and pop-ups only for
    /// pause controllers. The more callback runs last, so a test can add to or override this
    /// wiring, all before the component starts.
    /// </summary>
    public TC Add<TC>(Action<TC>? more = null) where TC : HeadsetOptionsPanel, new() =>
        T.Create(typeof(TC).Name).AddComponent<TC>(c =>
        {
            c.subsToggle = Toggle;
            c.subsOption = SubsLabel;
            c.volume = Slider;
            c.volText = VolumeLabel;
            c.sources = [Narration, Unstarted];
            if (c is HeadsetPauseController p)
            {
                p.pauseMenu = Menu;
                p.subs = Subtitles;
                p.popUps = [Picture, Sign];
            }
            more?.Invoke(c);
        });

    public int SubsStored => T.World.Settings.GetInt(TourSettings.SubsKey);
    public float VolumeStored => T.World.Settings.GetFloat(TourSettings.VolumeKey);
}

public class HeadsetControllerTests
{
    /// <summary>
    /// The volume text drops the fraction of the percentage instead of rounding it, so 0.999 gives
    /// 99. Subtitles count as on only for a stored 1, which is why 7 shows as off.
    /// </summary>
    [Theory]
    [InlineData(1, 0.35f, true, "Subtitles: On", "Volume: 35")]
    [InlineData(0, 0.999f, false, "Subtitles: Off", "Volume: 99")]
    [InlineData(7, 0.5f, false, "Subtitles: Off", "Volume: 50")]    // a stray value reads as off
    public void The_pause_controller_starts_with_time_running_and_shows_the_stored_settings_without_telling_the_toggle(
        int subs, float volume, bool toggleOn, string subsText, string volumeText)
    {
        var s = new PanelScene(subs, volume);
        s.T.World.Time.TimeScale = 0f; // left paused by the last scene
        s.Add<GameControllerVR>();
        s.T.Frames(1);

        Assert.Equal(1f, s.T.World.Time.TimeScale);
        Assert.Equal(toggleOn, s.Toggle.IsOn);
        Assert.Equal(0, s.ToggleNotices);
        Assert.Equal(volume, s.Slider.Value);
        // Unlike the toggle, the slider is set with notification: moving it from 0.8 to the stored
        // volume tells its listeners once.
        Assert.Equal(1, s.SliderNotices);
        Assert.Equal(subsText, s.SubsLabel.text);
        Assert.Equal(volumeText, s.VolumeLabel.text);
        Assert.Equal(volume, s.Narration.volume);
        Assert.Equal(volume, s.Unstarted.volume);
    }

    [Fact]
    public void The_options_panel_leaves_time_alone_and_tells_the_toggle_when_it_changes()
    {
        var s = new PanelScene(subs: 0, volume: 0.2f);
        s.T.World.Time.TimeScale = 0f;
        // Wired as the scene may wire it: the toggle's change flips the stored choice.
        var panel = s.Add<OptionsManagerVR>();
        // Attached before the first frame, so the panel's own start triggers it. The toggle goes
        // from on to off for the stored 0, notifies once, and the call flips the setting.
        s.Toggle.onValueChanged.Add(_ => panel.Toggle_Subs());
        s.T.Frames(1);

        Assert.Equal(0f, s.T.World.Time.TimeScale);
        Assert.False(s.Toggle.IsOn);
        Assert.Equal(1, s.ToggleNotices);
        // The documented consequence of that wiring: the stored 0 became 1 at start.
        Assert.Equal(1, s.SubsStored);
        Assert.Equal("Subtitles: On", s.SubsLabel.text);
        Assert.Equal(0.2f, s.Narration.volume);
    }

    [Fact]
    public void Start_settings_put_the_defaults_back_and_show_them_leaving_the_controls_where_the_scene_put_them()
    {
        // Both stored values differ from the defaults, so finding 1 and 0.5 afterwards proves that
        // they were overwritten rather than just filled in.
        var s = new PanelScene(subs: 0, volume: 0.9f);
        var start = s.Add<StartSettings>();
        s.T.Frames(1);

        Assert.Equal(1, s.SubsStored);
        Assert.Equal(0.5f, s.VolumeStored);
        Assert.Equal("Subtitles: On", s.SubsLabel.text);
        Assert.Equal("Volume: 50", s.VolumeLabel.text);
        Assert.True(s.Toggle.IsOn);
        // The slider stays at 0.8 although the stored volume is now 0.5; this panel updates labels
        // and sources but not the controls.
        Assert.Equal(0.8f, s.Slider.Value);
        Assert.Equal(0, s.ToggleNotices + s.SliderNotices);
        Assert.Equal(0.5f, s.Narration.volume);

        start.Toggle_Subs();
        Assert.Equal(0, s.SubsStored);
        Assert.Equal("Subtitles: Off", s.SubsLabel.text);
        // StartSettings flips the choice without the label log line that the pause controller
        // writes.
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Message.Contains("Subs Option"));
    }

    [Fact]
    public void Toggling_subtitles_logs_the_label_as_it_was_then_flips_the_stored_choice()
    {
        var s = new PanelScene(subs: 1, volume: 0.5f);
        var c = s.Add<GameControllerVR>();
        s.T.Frames(1);

        c.Toggle_Subs();
        Assert.Equal(0, s.SubsStored);
        Assert.Equal("Subtitles: Off", s.SubsLabel.text);
        // The entry joins the label's object name with its text before the flip, so it says On
        // although the setting is already Off.
        Assert.Contains("Subs Option: Subtitles: On", s.T.Log.Entries.Select(e => e.Message));
        c.Toggle_Subs();
        Assert.Equal(1, s.SubsStored);
    }

    [Fact]
    public void Moving_the_volume_slider_stores_it_and_gives_it_to_the_label_and_every_listed_source()
    {
        var s = new PanelScene(subs: 1, volume: 0.5f);
        var c = s.Add<GameControllerVR>();
        s.Slider.onValueChanged.Add(_ => c.Volume());
        s.T.Frames(1);

        // Assigning Value notifies the listeners, which runs Volume. The label shows 25 because
        // 25.5 percent is cut, while storage and sources keep the full 0.255.
        s.Slider.Value = 0.255f;
        Assert.Equal(0.255f, s.VolumeStored);
        Assert.Equal("Volume: 25", s.VolumeLabel.text);
        Assert.Equal(0.255f, s.Narration.volume);
        Assert.Equal(0.255f, s.Unstarted.volume);
    }

    [Fact]
    public void Pausing_stops_time_hides_the_pop_ups_and_subtitles_and_resuming_brings_back_only_what_was_there()
    {
        var s = new PanelScene(subs: 1, volume: 0.5f);
        var c = s.Add<GameControllerVR>();
        // One second of playback gives the narration a position clearly above 0, so a restart from
        // the beginning would be noticed later.
        s.T.RunFor(1);
        var heard = s.Narration.PlaybackPosition;
        Assert.True(heard > 0.9f);

        // PauseMe is a toggle: the first call pauses and the next one resumes.
        c.PauseMe();
        Assert.True(c.Paused);
        Assert.Equal(0f, s.T.World.Time.TimeScale);
        Assert.True(s.Menu.ActiveSelf);
        Assert.False(s.Picture.ActiveSelf);
        Assert.False(s.Sign.ActiveSelf);
        Assert.False(s.Subtitles.ActiveSelf);
        Assert.False(s.Narration.IsPlaying);
        s.T.RunFor(1);
        // The small tolerance allows for audio already in progress at the pause, but not for the
        // second that has just been run.
        Assert.Equal(heard, s.Narration.PlaybackPosition, 0.02f);

        c.PauseMe();
        Assert.Equal(1f, s.T.World.Time.TimeScale);
        Assert.False(s.Menu.ActiveSelf);
        Assert.True(s.Narration.IsPlaying);       // goes on from where it stopped
        Assert.False(s.Unstarted.IsPlaying);      // never started: stays silent
        Assert.True(s.Picture.ActiveSelf);
        Assert.False(s.Sign.ActiveSelf);          // hidden before the pause, hidden after
        Assert.True(s.Subtitles.ActiveSelf);
        s.T.RunFor(0.5);
        Assert.True(s.Narration.PlaybackPosition > heard + 0.4f);
    }

    [Fact]
    public void The_subtitle_follower_is_shown_after_every_resume_even_if_it_was_hidden_before()
    {
        var s = new PanelScene(subs: 1, volume: 0.5f);
        var c = s.Add<GameControllerVR>();
        s.T.Frames(1);
        // Hidden before the pause on purpose: pop-ups return to their earlier state, but the
        // follower is switched on by a resume regardless.
        s.Subtitles.SetActive(false);
        c.PauseMe();
        c.PauseMe();
        Assert.True(s.Subtitles.ActiveSelf);
    }

    [Fact]
    public void Scene_two_keeps_the_rocks_ungrabbable_while_paused_and_once_grabbable_at_a_pause_every_resume_frees_them()
    {
        var s = new PanelScene(subs: 1, volume: 0.5f);
        // The rocks start ungrabbable, so the first pause finds nothing to give back.
        var rocks = Enumerable.Range(1, 3).Select(i => s.T.Create("Rock " + i).AddComponent<GrabInteractable>(g => g.Enabled = false)).ToArray();
        var c = s.Add<Scene2GameController>(x => x.rocks = rocks);
        s.T.Frames(1);

        c.PauseMe();
        c.PauseMe();
        Assert.All(rocks, r => Assert.False(r.Enabled)); // not grabbable before: not after

        foreach (var r in rocks) r.Enabled = true;
        // This pause finds the rocks grabbable, and the controller keeps that finding beyond the
        // resume. That is why the last pause, made with the rocks disabled again, still ends with
        // them enabled.
        c.PauseMe();
        Assert.All(rocks, r => Assert.False(r.Enabled));
        c.PauseMe();
        Assert.All(rocks, r => Assert.True(r.Enabled));

        // The scene takes the grabs away again; a later pause and resume still frees them.
        foreach (var r in rocks) r.Enabled = false;
        c.PauseMe();
        c.PauseMe();
        Assert.All(rocks, r => Assert.True(r.Enabled));
    }
}
