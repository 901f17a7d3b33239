/*
 * Plays the narration scripts of scenes 1 to 7 on fixed frame steps and compares them with tables
 * of times, faces, subtitles and switched objects. A test builds a ScriptScene, starts the script
 * with StartTalking as a click would, then advances it with RunTo to a set time or with RunUntil
 * to a condition. Times are game time from the click, so an event is accepted from its tabled
 * moment to one frame later. The later tests cover paused time, hidden subtitles, the shortcut
 * modes, and a missing weather manager or narration text.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Scripts;

/// <summary>Each scene's script from the click to its closing step, on fixed steps, against its table.</summary>
public class SceneScriptTests
{
    public static readonly TheoryData<float> FrameSteps = new() { 1f / 60f, 1f / 47f };

    /// <summary>
    /// The expected string lists names separated by spaces: a bare name must be on, a leading minus
    /// means off, and name=value asks for that value. "-pic1 stages=1" thus wants pic1 hidden and
    /// stages equal to 1.
    /// </summary>
    private static void AssertState(ScriptScene s, string expected, string when)
    {
        var wrong = s.Mismatches(expected).ToList();
        Assert.True(wrong.Count == 0, $"scene {s.Scene} at {s.Elapsed:0.###} s ({when}): " + string.Join("; ", wrong));
    }

    // The closing step comes on the first frame at or after the sum of the waits: the steps keep to their
    // tabled times, frame rounding does not add up along the script.
    [Theory]
    [InlineData(1, 46.05, 60)]
    [InlineData(1, 46.05, 47)]
    [InlineData(2, 42.9, 60)]
    [InlineData(2, 42.9, 47)]
    [InlineData(3, 48.4, 60)]
    [InlineData(3, 48.4, 47)]
    [InlineData(4, 40.7, 60)]
    [InlineData(4, 40.7, 47)]
    [InlineData(5, 75.07, 60)]
    [InlineData(5, 75.07, 47)]
    [InlineData(6, 48.114, 60)]
    [InlineData(6, 48.114, 47)]
    [InlineData(7, 100.09, 60)]
    [InlineData(7, 100.09, 47)]
    [InlineData(2, 42.9, 3)]
    [InlineData(6, 48.114, 3)]
    public void Script_reaches_its_closing_step_at_its_tabled_total(int scene, double total, int framesPerSecond)
    {
        // The coarse step of 1/3 s shows up accumulated rounding best. Scene 2's 42.9 s ends on
        // frame 129, at 43.0 s; if each wait were rounded up to whole frames by itself, the script
        // would close well after the one frame allowed.
        var step = 1f / framesPerSecond;
        var s = ScriptScene.Of(scene, step);
        s.StartTalking();
        // The dialog opens within the StartTalking call, before any frame has run.
        Assert.True(s.Controller.dialogActive);

        // The extra 5 s only bounds the run, so a script that stalls fails here with a clear
        // message; lateness is judged by the range check that follows.
        Assert.True(s.RunUntil(() => s.ScriptDone, total + 5), $"scene {scene} never closed");
        // The lower tolerance matters when the total falls exactly on a frame: 46.05 s at 60
        // frames a second is frame 2763, which float steps may reach slightly early.
        Assert.InRange(s.Elapsed, total - 1e-4, total + step + 1e-4);
        // Scene 6 ends on its arrow prompt; the others clear the subtitle.
        if (scene == 6) Assert.StartsWith("FIND and CLICK", s.VisibleSubtitle);
        else Assert.Equal("", s.Subtitle);
        Assert.Empty(s.Test.Errors);
    }

    // Face and bounce of every step, a token per step: a face letter (n neutral, e eyesclosed, r nerd,
    // c crying, u umbrella), "!" when emphasised; t a plain-text line that keeps the face; - no line.
    [Theory]
    [InlineData(1, "- n! e e e e n! n n r! r r e e n! n -")]
    [InlineData(2, "- n! t r! e n t r! t t n! e n! e! n! -")]
    [InlineData(3, "- n! n n n n r! n c! n n n -")]
    [InlineData(4, "- n! e e n n n! n r r e! -")]
    [InlineData(5, "- n! n n r! n n n e! n n n n n n n r! -")]
    [InlineData(6, "- - n! u! t t u! t t u! t - t -")]
    [InlineData(7, "- n! n r r c c n c c c e e e e n n n c n n n n n -")]
    public void Every_step_shows_its_line_face_and_bounce(int scene, string table)
    {
        foreach (var step in new[] { 1f / 60f, 1f / 47f })
        {
            var s = ScriptScene.Of(scene, step);
            var tokens = table.Split(' ');
            var starts = s.StepStarts("TheSequence");
            // The subtitle is expected to equal the narration's own wording, so this test needs no
            // copy of the lines, only their faces and bounces.
            var words = s.Narration["TheSequence"];
            // The table needs one token for each step, the closing one included. A step added to
            // the narration fails here instead of shifting every later token.
            Assert.Equal(words.Count, tokens.Length);
            s.StartTalking();

            // The expected face is carried from step to step, because a "t" or "-" token does not
            // set one. In scene 6 "u! t t" expects the umbrella face through all three steps.
            var face = ExpressionType.Neutral;
            // The closing step is left out: it has no following start from which to take a
            // midpoint, and its end state is checked by other tests.
            for (var i = 0; i < tokens.Length - 1; i++)
            {
                var token = tokens[i];
                var at = $"step {i} at 1/{1f / step:0}";
                // The bounce is looked at 0.1 s into the step, close to the start that triggers
                // it, while the text and face are read at the midpoint, well away from both
                // neighbouring steps.
                s.RunTo(starts[i] + 0.1);
                // A step without a line is run through but not judged, and the carried face stays
                // as it was for a later "t".
                if (token == "-") continue;
                // Equality checks both directions: a line marked "!" must bounce, and a plain one
                // must not.
                Assert.True(s.Bouncing == token.EndsWith('!'), $"scene {scene} {at}: bounce {s.Bouncing}");

                s.RunTo((starts[i] + starts[i + 1]) / 2);
                // This compares the raw subtitle, markup included, since the narration's words
                // carry their colour tags too.
                Assert.Equal(words[i], s.Subtitle);
                if (token != "t") face = Face(token[0]);
                Assert.True(face == s.Face, $"scene {scene} {at}: face {s.Face}, expected {face}");
            }
        }
    }

    /// <summary>
    /// Unknown letters throw, so a typing error in a table stops the test instead of passing as
    /// some default face.
    /// </summary>
    private static ExpressionType Face(char letter) => letter switch
    {
        'n' => ExpressionType.Neutral,
        'e' => ExpressionType.EyesClosed,
        'r' => ExpressionType.Nerd,
        'c' => ExpressionType.Crying,
        'u' => ExpressionType.Umbrella,
        _ => throw new ArgumentException($"no face '{letter}'"),
    };

    // Seconds after the click, the visible subtitle's start ("" for none), the face ("" to skip) and the
    // objects and flags switched by the steps.
    [Theory]
    [InlineData(1, 0.1, "", "", "-checklist dialogActive subsBG source1")]
    [InlineData(1, 1, "Hi there", "Neutral", "-dorvaneEmoji")]
    [InlineData(1, 3.2, "I'm     Dorvane!", "EyesClosed", "dorvaneEmoji")]
    [InlineData(1, 4.5, "Let's head off", "EyesClosed", "-dorvaneEmoji -pic1")]
    [InlineData(1, 11.5, "This is the big Wrenmoor House.", "Neutral", "pic1")]
    [InlineData(1, 45, "for nature programmes", "Neutral", "pic1 dialogActive -sign -dorvane3 stages=0")]
    [InlineData(1, 46.2, "", "", "-pic1 -subsBG -dorvane1 -dorvaneSpeakerIcon -dialogActive audioPlayed=1 stages=1 sign dorvane3 -dorvane2")]
    [InlineData(2, 0.1, "", "", "subsBG dialogActive source1")]
    [InlineData(2, 1, "Oh look!", "Neutral", "")]
    [InlineData(2, 17.5, "which release zinc", "Nerd", "-rockEmoji")]
    [InlineData(2, 41, "CLICK on the     Coal", "Neutral", "rockEmoji -bubble -grab1 -rockTutorialUI")]
    [InlineData(2, 43.1, "", "", "-rockEmoji bubble -dialogActive audioPlayed=1 rockTutorialUI rockTutorialShown grab1 grab2 grab3 grab4 -subsBG checkList1 -dorvane2")]
    [InlineData(3, 0.5, "", "", "-ui dialogActive")]
    [InlineData(3, 2, "See that broken bridge?", "Neutral", "-pic1")]
    [InlineData(3, 5, "It was once a railway bridge", "Neutral", "pic1")]
    [InlineData(3, 15, "Its trains carried", "Neutral", "pic1")]
    [InlineData(3, 18, "Fun fact", "Nerd", "-pic1")]
    [InlineData(3, 30, "But halfway over", "Crying", "-pic2")]
    [InlineData(3, 36, "A second train", "Neutral", "pic2")]
    [InlineData(3, 40, "Later the railroad", "Neutral", "-pic2")]
    [InlineData(3, 48.5, "", "", "-subsBG -dialogActive audioPlayed=1 ui checkList1 -dorvane2")]
    [InlineData(4, 0.5, "", "", "-ui dialogActive")]
    [InlineData(4, 2, "Over the last 150 years", "Neutral", "dorvaneSpeakerIcon -pic1")]
    [InlineData(4, 15, "Each railroad company", "Neutral", "pic1 -pic2")]
    [InlineData(4, 20, "Before the construction", "Neutral", "pic1 -pic2")]
    [InlineData(4, 23, "the river and the canals", "Neutral", "-pic1 pic2")]
    [InlineData(4, 28, "Mules pulled", "Nerd", "pic2")]
    [InlineData(4, 37, "My ancestors loved", "EyesClosed", "pic2")]
    [InlineData(4, 40.8, "", "", "-pic2 -dorvaneSpeakerIcon ui -dialogActive audioPlayed=1")]
    [InlineData(5, 0.3, "", "", "-icon -dorvane1 dialogActive")]
    [InlineData(5, 2, "In 1889 the Callory", "Neutral", "pic1 -dorvane1")]
    [InlineData(5, 24, "who used it in car tyres", "Neutral", "pic1")]
    [InlineData(5, 27, "Trains on the company's", "Neutral", "-pic1")]
    [InlineData(5, 31, "The plant finally closed", "EyesClosed", "-pic2")]
    [InlineData(5, 35, "The company didn't just", "Neutral", "pic2")]
    [InlineData(5, 68, "For a whole century", "Neutral", "pic2")]
    [InlineData(5, 72, "Fun fact: Callorton", "Nerd", "-pic2 -icon")]
    [InlineData(5, 75.2, "", "", "-subsBG dorvane1 icon -dorvaneSpeakerIcon -dialogActive audioPlayed=1 -arrow")]
    [InlineData(6, 1, "", "", "subsBG dialogActive -source weather=rain")]
    [InlineData(6, 1.7, "", "", "source weather=rain")]
    [InlineData(6, 10, "That gas, sulfur dioxide", "Umbrella", "")]
    [InlineData(6, 14, "The plant gave off", "Umbrella", "")]
    [InlineData(6, 34, "Plants withered", "Umbrella", "aliveTrees aliveTerrain -deadTrees -deadTerrain")]
    [InlineData(6, 35.5, "Plants withered", "Umbrella", "-aliveTrees -aliveTerrain deadTrees deadTerrain")]
    [InlineData(6, 42, "", "", "-dialogActive weather=cloudy -figure -movingButton -arrow audioPlayed=0 -subsBG")]
    [InlineData(6, 46, "FIND and CLICK on the     Arrow to continue with the tour.", "Umbrella", "-nameTag -speakerIcon dialogActive arrowEmoji audioPlayed=1 arrow subsBG -staticButton2")]
    [InlineData(6, 48.2, "FIND and CLICK", "", "-dialogActive staticButton2 arrow")]
    [InlineData(7, 0.2, "", "", "-ui subsActive -suppressIconForSecondDialogue dialogActive -dorvane1")]
    [InlineData(7, 2, "In 1989, the smelting", "Neutral", "dorvaneSpeakerIcon subsBG -pic1")]
    [InlineData(7, 7, "But the damage", "Neutral", "pic1")]
    [InlineData(7, 18, "They closed off the area", "Nerd", "pic1")]
    [InlineData(7, 22, "Acid rain had stopped", "Crying", "-pic1")]
    [InlineData(7, 30, "Kettleback Mountain", "Neutral", "-pic2")]
    [InlineData(7, 36, "The ground was so full", "Crying", "pic2")]
    [InlineData(7, 40, "Not even bacteria", "Crying", "pic2")]
    [InlineData(7, 44, "My grandparents", "Crying", "-pic2 -pic3")]
    [InlineData(7, 50, "Then people planted", "EyesClosed", "pic3")]
    [InlineData(7, 58, "slowly restoring", "EyesClosed", "pic3")]
    [InlineData(7, 61, "and its natural beauty", "EyesClosed", "-pic3")]
    [InlineData(7, 64, "Most grew successfully", "Neutral", "-pic4")]
    [InlineData(7, 68, "On the steep upper slopes", "Neutral", "pic4")]
    [InlineData(7, 74, "But this is still", "Neutral", "-pic4")]
    [InlineData(7, 77, "and it will take", "Crying", "-pic5")]
    [InlineData(7, 82, "Today, there are", "Neutral", "pic5")]
    [InlineData(7, 93, "So have other rare species", "Neutral", "pic5")]
    [InlineData(7, 97, "like the duskcrest", "Neutral", "-pic5")]
    [InlineData(7, 100.2, "", "", "-pic5 -subsActive -dorvaneSpeakerIcon ui dorvane1 -dialogActive audioPlayed=1 -subsBG staticPause checkList1")]
    public void Script_at_sampled_times(int scene, double time, string text, string face, string state)
    {
        // A fresh scene is played for each step size, so nothing carries over. Steps of 1/47 s
        // rarely land on the tabled moments, whereas steps of 1/60 s often do.
        foreach (var step in new[] { 1f / 60f, 1f / 47f })
        {
            var s = ScriptScene.Of(scene, step);
            s.StartTalking();
            s.RunTo(time);
            // An empty text column demands that no subtitle is set; it does not mean that the text
            // is skipped, as an empty face column does.
            if (text.Length == 0) Assert.Equal("", s.Subtitle);
            else Assert.StartsWith(text, s.VisibleSubtitle);
            if (face.Length > 0) Assert.Equal(Enum.Parse<ExpressionType>(face), s.Face);
            AssertState(s, state, $"1/{1f / step:0}");
        }
    }

    // Game time stopped mid-line: nothing moves however long the pause; afterwards the script goes on from
    // where it was, each step at its tabled time of game time.
    [Theory]
    [InlineData(3, 10, 30, 11.3, "or the Quill Line")]
    [InlineData(6, 34, 20, 36.114, "since their food sources")]
    [InlineData(7, 0.2, 15, 0.45, "In 1989, the smelting")]
    public void Stands_still_while_time_is_stopped(int scene, double pauseAt, double pauseFor, double nextStep, string nextLine)
    {
        var s = ScriptScene.Of(scene);
        s.StartTalking();
        s.RunTo(pauseAt);
        // Elapsed is among the values that must not change, as the scene's clock counts game time
        // and stands still at a time scale of 0.
        var before = (s.Subtitle, s.Face, s.Elapsed);
        var shown = s.World.Objects.Select(o => o.ActiveSelf).ToArray();

        s.World.Time.TimeScale = 0f;
        // Frames continue to run here; it is only their game time that is zero. Anything timed by
        // real time or by counting frames would move on and be caught by the comparisons that
        // follow.
        s.Test.RunFor(pauseFor);
        Assert.Equal(before, (s.Subtitle, s.Face, s.Elapsed));
        // For scene 6 the pause comes at 34 s and the trees die at 35 s, so a 20 s pause that
        // leaked into the script would show up in these flags.
        Assert.Equal(shown, s.World.Objects.Take(shown.Length).Select(o => o.ActiveSelf).ToArray());
        // The second change, to cloudy, is due at 40.114 s and must not have come early during the
        // pause.
        if (scene == 6) Assert.Equal(["rain"], s.WeatherChanges.Select(w => w.Weather));

        s.World.Time.TimeScale = 1f;
        Assert.True(s.RunUntil(() => s.VisibleSubtitle.StartsWith(nextLine, StringComparison.Ordinal), 10));
        // The length of the pause does not enter the expected time: scene 6 stops at 34 s for 20
        // s, yet its next line is still due at 36.114 s on the scene's clock.
        Assert.InRange(s.Elapsed, nextStep - 1e-4, nextStep + s.Test.Step + 1e-4);
        Assert.True(s.RunUntil(() => s.ScriptDone, 120));
    }

    [Fact]
    public void Scene_6_forest_dies_at_35_s_and_weather_changes_twice_without_waiting()
    {
        foreach (var step in new[] { 1f / 60f, 1f / 47f })
        {
            var s = ScriptScene.Of(6, step);
            s.StartTalking();
            // Watching for deadTrees gives the moment of the switch itself, and the state check
            // then makes sure that the living trees and both terrains changed in the same frame.
            Assert.True(s.RunUntil(() => s["deadTrees"].ActiveSelf, 40));
            Assert.InRange(s.Elapsed, 35 - 1e-4, 35 + step + 1e-4);
            AssertState(s, "-aliveTrees -aliveTerrain deadTrees deadTerrain", "trees");
            // The trees change while the guide tells of the withering plants (step 9, from 33.144 s).
            Assert.StartsWith("Plants withered", s.VisibleSubtitle);

            // The limit counts from this call, not from the click: about 13.1 s of the script
            // remain.
            Assert.True(s.RunUntil(() => s.ScriptDone, 20));
            Assert.Equal(2, s.WeatherChanges.Count);
            // Rain is requested by the click itself, so it is recorded at time 0 exactly and needs
            // no frame tolerance.
            Assert.Equal(("rain", 0.0), s.WeatherChanges[0]);
            Assert.Equal("cloudy", s.WeatherChanges[1].Weather);
            // The change to cloudy comes 8 s before the closing step at 48.114 s.
            Assert.InRange(s.WeatherChanges[1].At, 40.114 - 1e-4, 40.114 + step + 1e-4);
            Assert.Equal("cloudy", s.Weather.Target.Name);
        }
    }

    [Fact]
    public void Scene_6_without_a_weather_manager_still_runs_on_time()
    {
        var s = ScriptScene.Of(6);
        // The whole owner is destroyed, and a frame runs before the click so that the script
        // starts without a weather manager.
        s.World.Destroy(s.Weather.Owner);
        s.Frames();
        s.StartTalking();
        Assert.True(s.RunUntil(() => s.ScriptDone, 50));
        // The total is the same as with weather, which shows that the weather requests take no
        // time of their own in the script.
        Assert.InRange(s.Elapsed, 48.114 - 1e-4, 48.114 + s.Test.Step + 1e-4);
        Assert.Empty(s.Test.Errors);
    }

    // With subtitles off the steps run at the same moments; only the text and its background stay hidden.
    [Fact]
    public void Subtitles_off_keeps_every_step_and_its_timing()
    {
        var s = ScriptScene.Of(6, subs: 0);
        s.StartTalking();
        s.RunTo(10);
        // VisibleSubtitle still returns the line although the text component is disabled. The
        // script goes on writing its lines, and only their display is off.
        Assert.StartsWith("That gas", s.VisibleSubtitle);
        Assert.False(s.Controller.subs.Enabled);
        AssertState(s, "-subsBG dialogActive", "subs off");
        Assert.True(s.RunUntil(() => s["deadTrees"].ActiveSelf, 30));
        Assert.InRange(s.Elapsed, 35 - 1e-4, 35 + s.Test.Step + 1e-4);
        Assert.True(s.RunUntil(() => s["arrow"].ActiveSelf, 20));
        // The arrow prompt comes 3 s before the closing step, just as it does with subtitles on.
        Assert.InRange(s.Elapsed, 45.114 - 1e-4, 45.114 + s.Test.Step + 1e-4);
        AssertState(s, "-subsBG arrowEmoji", "subs off, prompt");
    }

    [Fact]
    public void Scene_1_debug_mode_closes_at_once_while_the_clip_plays()
    {
        var s = ScriptScene.Of(1, configure: c => ((SubsScene1)c).debugMode = true);
        // The closing step runs inside this call, so everything below is checked without advancing
        // a frame.
        s.StartTalking();
        // Inside the click itself: no line, no wait.
        Assert.Equal(0.0, s.Elapsed);
        Assert.Equal("", s.Subtitle);
        // Only the opening and closing steps leave a trace: source1 is on and the sign is out,
        // while the checklist, which the normal script hides, stays on, and no picture or emoji
        // has appeared.
        AssertState(s, "audioPlayed=1 -dialogActive stages=1 sign dorvane3 -dorvane1 -subsBG source1 checklist -dorvaneEmoji -pic1", "debug");
        Assert.Equal(ExpressionType.Neutral, s.Face);
        Assert.False(s.Bouncing);
    }

    [Fact]
    public void Scene_7_skip_dialog_counts_the_narration_at_once_and_waits_for_the_signs()
    {
        var s = ScriptScene.Of(7, configure: c => ((SubsScene7)c).skipDialog = true);
        s.StartTalking();
        Assert.Equal("", s.Subtitle);
        // audioPlayed is already 1, which is what allows the sign reports to start the call-back
        // although no line was spoken.
        AssertState(s, "audioPlayed=1 -dialogActive -subsActive -gameDone ui -dorvane1", "skipped");
        // Five idle seconds show that skipping starts no lines by itself: the scene waits for the
        // reports.
        s.Test.RunFor(5);
        Assert.Equal("", s.Subtitle);

        s.Call("SignWasSeen1");
        // One sign is not enough; gameDone is set only once both have been reported.
        Assert.False(((SubsScene7)s.Controller).gameDone);
        s.Call("SignWasSeen2");
        AssertState(s, "gameDone subsActive dorvane2", "both signs");
        // The clock was not restarted at the reports, so the 2 s are added to the current time to
        // reach the call-back's line.
        s.RunTo(s.Elapsed + 2);
        Assert.StartsWith("When you're finished", s.VisibleSubtitle);
    }

    [Fact]
    public void Scene_4_logs_every_line_and_the_icon_at_the_end()
    {
        var s = ScriptScene.Of(4);
        s.StartTalking();
        Assert.True(s.RunUntil(() => s.ScriptDone, 45));
        var log = s.Test.Log.Entries.Select(e => e.Message).ToList();
        // Ten is the number of spoken steps in scene 4: its twelve steps less the first and the
        // last, which have no line.
        Assert.Equal(10, log.Count(m => m.StartsWith("[TriggerSpeakerWithExpression] Subtitle: ", StringComparison.Ordinal)));
        Assert.Contains("[TriggerSpeakerWithExpression] Subtitle: Over the last 150 years", log);
        // An emphasised neutral line and a plain nerd line together cover both values of the flag;
        // they match the "n!" and "r" tokens in scene 4's row of the face table.
        Assert.Contains("[TriggerSpeakerWithExpression] Emphasize: True, Expression: neutral", log);
        Assert.Contains("[TriggerSpeakerWithExpression] Emphasize: False, Expression: nerd", log);
        // The exact count also rules out a second hiding of the icon being logged.
        Assert.Equal(1, log.Count(m => m == "[TheSequence] Dorvane speaker icon hidden."));
    }

    [Fact]
    public void A_controller_without_its_wording_runs_every_step_and_says_so()
    {
        var s = ScriptScene.Of(3);
        // Removed after the scene is built, so the steps remain and only their wording is gone.
        s.Controller.narration = null;
        s.StartTalking();
        Assert.Contains(s.Test.Errors, e => e.Contains("SubsScene3 has no narration text", StringComparison.Ordinal));
        // At 18 s the script is in its "Fun fact" step, so the nerd face below shows that faces
        // come from the code's steps and not from the narration text.
        s.RunTo(18);
        Assert.Equal("", s.Subtitle);
        Assert.Equal(ExpressionType.Nerd, s.Face);
        // The wait is counted from 18 s, and the script needs about 30.4 s more to close at its
        // usual total of 48.4 s.
        Assert.True(s.RunUntil(() => s.ScriptDone, 35));
        Assert.InRange(s.Elapsed, 48.4 - 1e-4, 48.4 + s.Test.Step + 1e-4);
    }
}
