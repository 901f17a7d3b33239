/*
 * Plays desktop scenes frame by frame and, when a subtitle appears, compares the clip's position
 * with the time at which the sidecar says that line's speech starts. The first test lets the
 * autoplay run a whole scene, and the second drives the last scene by hand to its closing call.
 * SpeechStarts supplies the expected times to both. Lateness is speech start minus clip position,
 * so it is positive when the subtitle shows before the voice.
 */
using System.Globalization;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Narration;

/// <summary>
/// Each line heard with its subtitle in the running scene: the autoplay plays the scene, and at the frame a
/// subtitle appears the clip's playback position is compared with where the line's speech starts in the clip.
/// </summary>
public class VoiceInStepTests
{
    /// <summary>
    /// In seconds, either way; three frames at the 60 a second used by the autoplay test.
    /// </summary>
    public const double Tolerance = 0.05;

    public static TheoryData<string> Scenes() => new(SceneStrings.DesktopScene1, SceneStrings.Scene2, SceneStrings.Scene3,
        SceneStrings.Scene4, SceneStrings.Scene5, SceneStrings.Scene6, SceneStrings.Scene7);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_spoken_line_is_heard_within_50_ms_of_its_subtitle(string path)
    {
        var t = new TestWorld(step: 1f / 60f);
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        var player = new AutoplayPlayer(t.World) { StopAfterScenes = 1, PauseOnce = false, ClickGuideTwice = false, ReadSeconds = 1 };
        t.World.Input.Source = player;
        t.World.Scenes.Load(path);
        t.World.EndFrame();
        t.Frames(1);
        var kit = NarratedScene.Of(t.World)!;
        var number = kit.SceneNumber;
        // A routine without a sidecar file is dropped, so a scene with no call-back clip is
        // checked on its script alone. Next is the first step not yet matched.
        var routines = new[] { ("TheSequence", kit.Source1), ("DorvaneOverHere", kit.Source2) }
            .Where(r => File.Exists(AssetPaths.File(Path.Combine("narration", "en", "clips", $"scene{number}-{r.Item1}.tsv"))))
            .Select(r => (Name: r.Item1, Source: r.Item2, Speech: SpeechStarts(number, r.Item1), Next: 0))
            .ToList();

        var heard = new List<string>();
        var late = new List<string>();
        var last = kit.Narration.subs.text;
        // Stops after 12000 frames, which is 200 s at this step, or sooner when the player
        // finishes or another scene's kit takes over.
        for (var frame = 0; frame < 60 * 200 && !player.IsFinished && NarratedScene.Of(t.World) == kit; frame++)
        {
            t.Frames(1);
            var text = kit.Narration.subs.text;
            if (text == last) continue;
            last = text;
            for (var r = 0; r < routines.Count; r++)
            {
                var (name, source, speech, next) = routines[r];
                var steps = kit.Narration.narration![name].Steps;
                // The search starts after the last matched step, so a text that occurs twice is
                // matched to its later step the second time. Steps without speech are passed over,
                // and -1 means no match.
                var k = Enumerable.Range(next, Math.Max(0, steps.Count - next)).FirstOrDefault(i => steps[i].Text == text && speech.ContainsKey(i), -1);
                // The same text may stand in both routines, so one whose source is not playing
                // gives way to the next.
                if (k < 0 || !source.IsPlaying) continue;
                routines[r] = (name, source, speech, k + 1);
                // The position after this frame's mixing, less the frame: where the clip was when the line showed.
                var at = source.PlaybackPosition - t.Step;
                // With speech at 3.020 s and a position of 3.017 s after a frame of 0.017 s, the
                // clip stood at 3.000 s and the lateness is +0.020 s.
                var lateness = speech[k] - at;
                heard.Add($"{name} step {k}: {lateness:+0.000;-0.000} s");
                if (Math.Abs(lateness) > Tolerance) late.Add(heard[^1]);
                break;
            }
        }

        // Each spoken line of the script must have been heard, or the test fails with the list of
        // those that were. Call-back lines are timed if they occur but are not required.
        var spoken = routines.Where(r => r.Name == "TheSequence").Sum(r => r.Speech.Count);
        Assert.True(heard.Count(h => h.StartsWith("TheSequence", StringComparison.Ordinal)) == spoken, string.Join("\n", heard));
        Assert.True(late.Count == 0, string.Join("\n", late));
    }

    [Fact]
    public void The_closing_call_of_the_last_scene_is_heard_with_its_subtitle()
    {
        var (tour, scene) = Kit.NarratedSceneTests.Load(SceneStrings.Scene7);
        var c = (SubsScene7)scene.Controller;
        c.skipDialog = true;
        tour.ClickCollider(scene.Dorvane1);
        tour.T.RunFor(1);
        foreach (var sign in scene.Signs)
        {
            sign.Open();
            tour.Press(Platform.Key.E);
        }
        var line = c.narration!["DorvaneOverHere"].Steps[1].Text;
        // Waiting on the text itself stops the run as the subtitle appears, so the position read
        // next belongs to that moment.
        Assert.True(tour.T.RunUntil(() => c.subs.text == line, 5));
        var lateness = SpeechStarts(7, "DorvaneOverHere")[1] - (scene.Source2.PlaybackPosition - tour.T.Step);
        Assert.InRange(lateness, -Tolerance, Tolerance);
    }

    /// <summary>Where each spoken step's speech starts in the clip, as its sidecar measured it on the decoded audio.</summary>
    private static Dictionary<int, double> SpeechStarts(int scene, string routine)
    {
        var rows = File.ReadAllLines(AssetPaths.File(Path.Combine("narration", "en", "clips", $"scene{scene}-{routine}.tsv"))).Skip(1);
        var starts = new Dictionary<int, double>();
        // Silent steps carry "-" and get no entry, so the dictionary's count is also the number of
        // spoken steps.
        foreach (var row in rows.Select(l => l.Split('\t')))
            if (row[3] != "-") starts[int.Parse(row[0], CultureInfo.InvariantCulture)] = double.Parse(row[3], CultureInfo.InvariantCulture);
        return starts;
    }
}
