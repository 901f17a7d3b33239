/*
 * Checks the state a narration controller is in after its first frame, and what StartTalking
 * changes when the guide is clicked. The tables give a scene number and comma-separated field
 * names, which the fixture resolves by reflection, so one test body serves controllers of
 * different types. The fixture's constructor already runs the starting frame, so whatever must be
 * in place before the start goes through its configure callback, while changes made afterwards
 * affect only the click.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>What each controller does when it starts, and when the guide is clicked.</summary>
public class StartUpAndTalkingTests
{
    // A stray "Subs" value keeps the per-frame rule off the panel, so only the start-up shows.
    [Theory]
    [InlineData(1, "sign,subsBG,dorvaneSpeakerIcon")]
    [InlineData(2, "subsBG,staticPause2")]
    [InlineData(3, "dorvaneSpeakerIcon")]
    [InlineData(4, "dorvaneSpeakerIcon")]
    [InlineData(5, "dorvaneSpeakerIcon")]
    [InlineData(6, "subsBG")]
    [InlineData(7, "subsBG,dorvaneSpeakerIcon")]
    public void Start_up_hides_the_panel_parts_each_scene_hides(int scene, string hidden)
    {
        var s = Scenes.Create(scene, subs: 2);
        // The indexer throws for a name that is not an object field of the scene, so a misspelt
        // row fails instead of passing unnoticed. The name is also the failure message.
        foreach (var name in hidden.Split(','))
            Assert.False(s.Shown(name), name);
        Assert.False(s.Controller.dialogActive);
        Assert.Equal(0, s.Controller.audioPlayed);
        Assert.Empty(s.Test.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene4_start_up_logs_the_hidden_icon_only_when_it_has_one(bool withIcon)
    {
        // The callback runs after the fixture has filled the fields, so the null replaces the icon
        // before the controller's first frame.
        var s = new SceneFixture<SubsScene4>(2, c => { if (!withIcon) c.dorvaneSpeakerIcon = null; });
        Assert.Equal(withIcon, s.Test.Log.Contains("[Start] Dorvane speaker icon hidden.", LogLevel.Info));
    }

    [Fact]
    public void Scene2_start_up_finds_the_rocks_grab_handles_and_clears_its_flags()
    {
        var s = new SceneFixture<SubsScene2>(2, c =>
        {
            // The handles must be on the rocks before the first frame, since the start looks them
            // up.
            c.rock1.AddComponent<GrabInteractable>();
            c.rock2.AddComponent<GrabInteractable>();
            c.rock3.AddComponent<GrabInteractable>();
            c.rock4.AddComponent<GrabInteractable>();
            // Everything is set to true first, so that false afterwards proves the start cleared
            // it and is not just the default.
            c.dialogActive = c.finalSpeech = c.rock1Touched = c.rock2Touched = c.rock3Touched = c.rock4Touched = true;
        });
        var c = s.Controller;
        // Compared by identity, so a handle stored under another rock's field would fail.
        Assert.Same(c.rock1.GetComponent<GrabInteractable>(), c.grab1);
        Assert.Same(c.rock2.GetComponent<GrabInteractable>(), c.grab2);
        Assert.Same(c.rock3.GetComponent<GrabInteractable>(), c.grab3);
        Assert.Same(c.rock4.GetComponent<GrabInteractable>(), c.grab4);
        Assert.False(c.dialogActive || c.finalSpeech || c.rock1Touched || c.rock2Touched || c.rock3Touched || c.rock4Touched);
    }

    // Objects shown and hidden by StartTalking, each set to the other state before the click.
    [Theory]
    [InlineData(1, "dorvaneSpeakerIcon,subsBG", "dorvane1text,sign", "source1")]
    [InlineData(2, "", "checkList1,textBubble1", "source1")]
    [InlineData(3, "dorvaneSpeakerIcon,subtitleFollowerObject,pauseButton", "", "source1")]
    [InlineData(4, "pauseButton,dorvaneSpeakerIcon", "checkList1,textBubble1,staticPauseButton1", "source1")]
    [InlineData(5, "pauseButton,dorvaneSpeakerIcon", "textBubble1", "source1")]
    [InlineData(6, "movingButton", "bubble,staticButton", "")]
    [InlineData(7, "dorvaneSpeakerIcon", "staticPause,textBubble1,checkList1,dorvane1", "source1")]
    public void StartTalking_switches_the_scene_s_objects_and_plays_the_narration(int scene, string shown, string hidden, string clip)
    {
        var s = Scenes.Create(scene);
        // Without the option the empty list of scene 2 would become one empty name, and the
        // indexer would throw on it.
        var shownNames = shown.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var hiddenNames = hidden.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var n in shownNames) s[n].SetActive(false);
        foreach (var n in hiddenNames) s[n].SetActive(true);
        s.Subs.text = "left over";

        s.Controller.StartTalking();

        Assert.True(s.Controller.dialogActive);
        // Scene 1 leaves the clearing to its script's lead-in.
        if (scene != 1) Assert.Equal("", s.Subs.text);
        foreach (var n in shownNames) Assert.True(s.Shown(n), n + " shown");
        foreach (var n in hiddenNames) Assert.False(s.Shown(n), n + " hidden");
        if (clip.Length > 0) Assert.True(s.Source(clip).IsPlaying);
        // The other source must stay silent: the click starts the narration and not the call-back.
        // Scene 6 has no clip in its row, and its source is expected not to play yet.
        Assert.False(s.Source(scene == 6 ? "source" : "source2").IsPlaying);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, null)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void StartTalking_makes_the_guide_s_button_unusable(int scene, bool? interactable)
    {
        var s = Scenes.Create(scene);
        s.Controller.StartTalking();
        // The image and the button exist only where the controller has a ButtonPath, hence the
        // null-forgiving access. In the rows, null for the button means it must still be
        // interactable.
        Assert.False(s.ButtonImage!.Enabled);
        // Scene 3's form leaves the button itself alone.
        Assert.Equal(interactable ?? true, s.Button!.interactable);
    }

    [Fact]
    public void Scene4_StartTalking_logs_the_dialogue_and_the_icon()
    {
        var s = new SceneFixture<SubsScene4>();
        s.Controller.StartTalking();
        Assert.True(s.Test.Log.Contains("[StartTalking] Dialogue started."));
        Assert.True(s.Test.Log.Contains("[StartTalking] Dorvane speaker icon shown."));
    }

    [Fact]
    public void Scene3_StartTalking_logs_the_call()
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.StartTalking();
        Assert.True(s.Test.Log.Contains("StartTalking called", LogLevel.Info));
    }

    [Fact]
    public void Scene7_StartTalking_lifts_the_icon_suppression_of_an_earlier_call_back()
    {
        var s = new SceneFixture<SubsScene7>();
        // Set by hand, as no call-back has run in this scene that could have left it on.
        s.Controller.suppressIconForSecondDialogue = true;
        s.Controller.StartTalking();
        Assert.False(s.Controller.suppressIconForSecondDialogue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void StartTalking_works_without_a_speaker_icon(int scene)
    {
        var s = Scenes.Create(scene);
        // Removed after the start, so only the click has to cope without the icon. Reflection lets
        // one body reach the field on four controller types.
        s.Controller.GetType().GetField("dorvaneSpeakerIcon")!.SetValue(s.Controller, null);
        s.Controller.StartTalking();
        Assert.True(s.Controller.dialogActive);
        Assert.DoesNotContain(s.Test.Errors, e => e.Contains("NullReference"));
    }

    [Fact]
    public void A_second_StartTalking_plays_the_clip_again_from_its_start()
    {
        var s = new SceneFixture<SubsScene2>();
        s.Controller.StartTalking();
        // Half a second moves playback clear of the 0.4 s mark checked below.
        s.Test.RunFor(0.5);
        var source = s.Source("source1");
        Assert.True(source.PlaybackPosition > 0.4f);

        s.Controller.StartTalking();
        // Read straight after the call. A clip that was merely left playing would still be at
        // about 0.5 s.
        Assert.True(source.PlaybackPosition < 0.05f);
        Assert.True(source.IsPlaying);
    }
}
