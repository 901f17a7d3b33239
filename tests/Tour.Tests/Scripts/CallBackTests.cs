/*
 * Checks what follows a scene's narration: the guide calling the player onward, and the refusal of
 * narration files that do not match the code's step table. Most timing tests go through
 * CalledBack, which plays the whole script, restarts the clock and sends the scene's task reports,
 * so their times count from the reports. Other tests start the call-back directly, by routine name
 * or through Skip, or send the reports while the script is still running. The refusal test edits a
 * scene's real file in memory and gives the parsed result to the controller.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Scripts;

/// <summary>The call-backs, started by the scenes' own task reports once the narration is heard, and their loading checks.</summary>
public class CallBackTests
{
    /// <summary>
    /// Names of the report methods to call, by scene number. Scene 6 has no entry, so CalledBack
    /// throws on the lookup if given it.
    /// </summary>
    private static readonly Dictionary<int, string[]> Reports = new()
    {
        [1] = ["SignWasSeen"],
        [2] = ["rock1Seen", "rock2Seen", "rock3Seen", "rock4Seen"],
        [3] = ["SignWasSeen"],
        [4] = ["SignWasSeen"],
        [5] = ["SignWasSeen1", "SignWasSeen2"],
        [7] = ["SignWasSeen1", "SignWasSeen2"],
    };

    /// <summary>The scene with its narration heard and its tasks just reported; time counts from the reports.</summary>
    private static ScriptScene CalledBack(int scene, float step)
    {
        var s = ScriptScene.Of(scene, step);
        s.StartTalking();
        // The limit must exceed the longest script, scene 7 with 100.09 s.
        Assert.True(s.RunUntil(() => s.ScriptDone, 110));
        s.Test.RunFor(1);
        // Without this the script's own length and the extra second would be counted in Elapsed,
        // and the sampled times below would all fall before the call-back.
        s.MarkTime();
        foreach (var report in Reports[scene]) s.Call(report);
        return s;
    }

    // Seconds after the last report, the visible subtitle's start ("" for none), the face ("" to skip), the state.
    [Theory]
    [InlineData(1, 0.05, "", "", "dorvane2 source2 -dorvane3")]
    [InlineData(2, 0.5, "", "", "-nameTag -speakerIcon dialogActive subsBG source2 -arrowActive dorvane2 -dorvane1")]
    [InlineData(2, 2, "When you are ready, follow me.", "", "-arrowActive -arrowEmoji")]
    [InlineData(2, 3, "When you are ready", "", "arrowActive -arrowEmoji")]
    [InlineData(2, 4, "FIND and CLICK on the     Arrow to continue with the tour.", "", "arrowEmoji subsBG dialogActive -staticPause2")]
    [InlineData(2, 6.3, "FIND and CLICK", "", "staticPause2 -dialogActive arrowActive")]
    [InlineData(3, 1, "", "", "source2 -dorvaneSpeakerIcon dialogActive dorvane2 -bounce")]
    // The icon was hidden a step before, so the emphasised line cannot bounce it.
    [InlineData(3, 1.7, "When you are done looking around, come with me over here!", "Neutral", "-bounce -dorvaneSpeakerIcon -arrow")]
    [InlineData(3, 4, "When you are done", "", "arrow arrowActive -arrowEmoji")]
    [InlineData(3, 5.5, "FIND and CLICK on the     Arrow to continue with the tour.", "Neutral", "arrowEmoji subsBG -bounce -staticPauseButton2")]
    [InlineData(3, 8.5, "FIND and CLICK", "", "-dialogActive staticPauseButton2")]
    [InlineData(4, 0.5, "", "", "dialogActive source2 -arrowActive dorvane2")]
    [InlineData(4, 2, "When you are ready, follow me.", "", "-arrowActive")]
    [InlineData(4, 3, "When you are ready", "", "arrowActive -arrowEmoji")]
    [InlineData(4, 4, "FIND and CLICK on the     Arrow to continue with the tour.", "", "arrowEmoji subsBG dialogActive -staticPauseButton2")]
    [InlineData(4, 6.3, "FIND and CLICK", "", "-dialogActive staticPauseButton2")]
    [InlineData(5, 0.5, "", "", "arrowActive source2 -dorvane1 dorvane2 subsBG dialogActive -arrow")]
    [InlineData(5, 2, "When you are ready, follow me.", "", "-arrow")]
    [InlineData(5, 3, "When you are ready", "", "arrow -arrowEmoji")]
    [InlineData(5, 4, "FIND and CLICK on the     Arrow to continue with the tour.", "", "arrowEmoji subsBG")]
    [InlineData(5, 6.3, "FIND and CLICK", "", "staticPause2 -dialogActive")]
    [InlineData(7, 1, "", "", "suppressIconForSecondDialogue subsActive gameDone -source2 -dorvaneSpeakerIcon subsBG -arrowEmoji")]
    [InlineData(7, 2, "When you're finished, FIND and CLICK on the     Arrow to end the tour.", "", "source2 arrowEmoji subsActive subsBG -dorvaneSpeakerIcon -dialogActive")]
    [InlineData(7, 5.1, "When you're finished", "", "-subsActive -dorvaneSpeakerIcon -subsBG -dialogActive suppressIconForSecondDialogue")]
    public void Call_back_at_sampled_times(int scene, double time, string text, string face, string state)
    {
        // The two steps place their frames at different moments, so a state that is right only
        // through lucky frame alignment fails at one of them.
        foreach (var step in new[] { 1f / 60f, 1f / 47f })
        {
            var s = CalledBack(scene, step);
            s.RunTo(time);
            // No text means the raw subtitle must be empty. Otherwise the visible wording is
            // compared by its beginning, which lets a row quote a line without its colour tags or
            // its ending.
            if (text.Length == 0) Assert.Equal("", s.Subtitle);
            else Assert.StartsWith(text, s.VisibleSubtitle);
            if (face.Length > 0) Assert.Equal(Enum.Parse<ExpressionType>(face), s.Face);
            // Collected into a list so that a failure names every wrong object or flag at once.
            var wrong = s.Mismatches(state).ToList();
            Assert.True(wrong.Count == 0, $"scene {scene} at {time} s (1/{1f / step:0}): " + string.Join("; ", wrong));
        }
    }

    // The step that ends each call-back, at the sum of its waits.
    [Theory]
    [InlineData(2, 6.2, "staticPause2")]
    [InlineData(3, 8.4, "staticPauseButton2")]
    [InlineData(4, 6.2, "staticPauseButton2")]
    [InlineData(5, 6.2, "staticPause2")]
    public void Call_back_ends_at_its_tabled_total(int scene, double total, string endButton)
    {
        var s = CalledBack(scene, 1f / 47f);
        // Both conditions are needed: the end button appearing and the dialog closing belong to
        // the same final moment.
        Assert.True(s.RunUntil(() => s[endButton].ActiveSelf && !s.Controller.dialogActive, 10));
        // The end falls on the first frame at or after the total. For 6.2 s at 47 frames a second
        // that is frame 292, at about 6.213 s; the 1e-4 absorbs floating-point error.
        Assert.InRange(s.Elapsed, total - 1e-4, total + s.Test.Step + 1e-4);
    }

    [Fact]
    public void Scene_7_call_back_clears_its_subtitles_at_5_s()
    {
        var s = CalledBack(7, 1f / 47f);
        var scene = (SubsScene7)s.Controller;
        Assert.True(s.RunUntil(() => !scene.subsActive, 10));
        // 5 s is exactly 235 frames of 1/47 s, so here the tolerance keeps rounding from deciding
        // the result.
        Assert.InRange(s.Elapsed, 5 - 1e-4, 5 + s.Test.Step + 1e-4);
    }

    [Fact]
    public void Scene_1_call_back_starts_by_its_name()
    {
        var s = ScriptScene.Of(1);
        var routine = s.Controller.StartRoutine("DorvaneOverHere");
        Assert.NotNull(routine);
        // The routine has already finished when StartRoutine returns: scene 1's call-back has no
        // waits, so its objects can be checked without running a frame.
        Assert.False(routine.IsRunning);
        var wrong = s.Mismatches("dorvane2 source2").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.Empty(s.Test.Errors);
    }

    [Fact]
    public void Scene_4_call_back_moves_the_pause_menu_beside_the_guide_and_logs()
    {
        var s = ScriptScene.Of(4);
        s.Call("Skip");
        var menu = s["pauseMenu"].Transform;
        Assert.Equal(new Vector3(4f, -1.418f, -4f), menu.Position);
        Assert.Equal(316f, MathX.Heading(menu.Rotation), 3);
        // A level forward and a vertical up together mean that the menu is turned by its heading
        // only, with no pitch or roll.
        Assert.Equal(0f, Vector3.Dot(menu.Forward, Vector3.UnitY), 5);
        Assert.Equal(1f, Vector3.Dot(menu.Up, Vector3.UnitY), 5);
        Assert.True(s.Test.Log.Contains("[DorvaneOverHere] Dorvane is calling the player."));
    }

    [Fact]
    public void Scene_2_rock_tutorial_shows_on_the_first_run_only()
    {
        var s = ScriptScene.Of(2);
        s.StartTalking();
        Assert.True(s.RunUntil(() => s.ScriptDone, 50));
        Assert.True(s["rockTutorialUI"].ActiveSelf);
        // Hidden by hand, so that finding it active after the second run could only mean that the
        // script had shown it again.
        s["rockTutorialUI"].SetActive(false);

        s.StartTalking();
        Assert.True(s.RunUntil(() => s.Controller.audioPlayed == 2, 50));
        Assert.False(s["rockTutorialUI"].ActiveSelf);
    }

    // The fourth rock counted while the guide still talks starts the call-back from the script's closing step.
    [Fact]
    public void Scene_2_fourth_rock_during_the_script_calls_back_when_it_ends()
    {
        var s = ScriptScene.Of(2);
        s.StartTalking();
        s.RunTo(10);
        foreach (var report in Reports[2]) s.Call(report);
        // All four rocks are counted, but finalSpeech has to wait while audioPlayed is still 0.
        Assert.False(((SubsScene2)s.Controller).finalSpeech);
        Assert.True(s.RunUntil(() => s.Controller.audioPlayed == 1, 40));
        Assert.True(((SubsScene2)s.Controller).finalSpeech);
        // The script's closing step turns the dialog off, so finding it on in this same frame
        // shows that the call-back has already begun.
        Assert.True(s.Controller.dialogActive);
        // RunTo takes a time on the scene's clock, not a duration, hence the sum.
        s.RunTo(s.Elapsed + 1.5);
        Assert.StartsWith("When you are ready", s.VisibleSubtitle);
    }

    // A file whose steps do not fit the scene's table is refused when the scene is given it, naming the step.
    [Theory]
    [InlineData(3, "5\t3.4\t", "5\t3.5\t", "[TheSequence] step 5: the file waits 3.5 s, the code 3.4 s")]
    [InlineData(2, "2\t0.5\t", "2\t0.5\tSomething to read", "[DorvaneOverHere] step 2: the step shows no line of its own but the file gives it text")]
    [InlineData(7, "1\t4.7\tIn 1989, the <color=#DEB638>smelting</color> finally stopped.", "1\t4.7\t", "[TheSequence] step 1: the step shows a line but the file gives it no text")]
    [InlineData(1, "16\tend", "16\t1\n17\tend", "[TheSequence]: the file has 17 steps before the closing step, the code has 16")]
    public void Narration_that_does_not_fit_the_table_is_refused(int scene, string find, string replace, string problem)
    {
        var s = ScriptScene.Of(scene);
        var path = NarrationText.ScenePath(ScriptScene.AssetsRoot(), scene);
        var content = File.ReadAllText(path);
        // Replace changes nothing when the text is absent, so a reworded file would otherwise make
        // the test fail for a misleading reason.
        Assert.Contains(find, content);
        var changed = content.Replace(find, replace);

        // The changed file still parses. The mismatch is found only when UseNarration compares it
        // with the controller's steps.
        var text = NarrationText.Parse(path, changed);
        var refused = Assert.Throws<NarrationFormatException>(() => s.Controller.UseNarration(text));
        Assert.Contains(problem, refused.Message);
        Assert.Contains(path, refused.Message);
        // A refused text must not be left in place on the controller.
        Assert.NotSame(text, s.Controller.narration);
    }
}
