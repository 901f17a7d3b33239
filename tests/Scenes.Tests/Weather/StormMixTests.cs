using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Weather;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Weather;

/// <summary>Scene 6 heard through the player's group volumes: the storm alone, then the guide alone.</summary>
public class StormMixTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const double ClickAt = 1.0;

    private sealed record Run(AudioCapture Capture, IReadOnlyList<SpeechSpan> Speech, WeatherUnderVoice Ducking);

    private static Run Play(float volume, SoundGroup heard, double seconds)
    {
        var t = new TestWorld(step: 1f / 30f);
        t.World.Random = new Rng(7);   // the same thunder in every run
        TourSettings.WriteVolume(t.World.Settings, volume);
        foreach (var g in new[] { SoundGroup.Voice, SoundGroup.Interface, SoundGroup.Surroundings })
            SubtitleAndSoundSettings.WriteGroupVolume(t.World.Settings, g, g == heard ? 100 : 0);
        var capture = new AudioCapture();
        t.World.Audio.AddOutput(capture);
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        Assert.True(t.World.Scenes.Load(SceneStrings.Scene6));
        t.Frames(1);
        var scene = NarratedScene.Of(t.World)!;
        t.RunFor(ClickAt - t.World.Time.TimeAsDouble);
        scene.Narration.StartTalking();
        t.RunFor(seconds - ClickAt);
        Assert.Empty(t.Errors);
        return new Run(capture, NarrationSidecars.SpeechSpans(scene.Source1.clip), t.World.FindComponent<WeatherUnderVoice>()!);
    }

    private static double Db(AudioCapture c, double from, double to) => 20 * Math.Log10(Math.Max(c.RmsBetween(from, to), 1e-9));

    [Theory]
    [InlineData(0.5f)]   // the stored volume the tour starts with
    [InlineData(1f)]     // the weather group at 0 dB: 13.9 dB louder against the voice
    public void The_storm_rises_well_over_the_calm_dips_under_every_line_and_leaves_a_quiet_aftermath(float volume)
    {
        const double end = ClickAt + 48;
        var storm = Play(volume, SoundGroup.Surroundings, end);
        var voice = Play(volume, SoundGroup.Voice, end);
        var lines = storm.Speech.Select(s => (From: ClickAt + s.Start, To: ClickAt + s.End)).ToList();
        Assert.True(lines.Count >= 9, "the sidecar's speech spans");

        var calm = Db(storm.Capture, 0.1, ClickAt);
        // The longest pause inside the story, once the rain has fully come (its blend is 10 s) and before it clears.
        var pause = lines.Zip(lines.Skip(1), (a, b) => (From: a.To, To: b.From)).Where(p => p.From > ClickAt + 12 && p.To < ClickAt + 40).MaxBy(p => p.To - p.From);
        var swell = Db(storm.Capture, pause.To - 1.0, pause.To - 0.3);
        // The aftermath: the cloudy sky's blend done, the birds gone with the forest.
        var after = Db(storm.Capture, end - 2, end);
        output.WriteLine($"volume {volume}: calm {calm:0.0} dB, storm in a pause {swell:0.0} dB ({swell - calm:+0.0} over the calm), aftermath {after:0.0} dB");

        Assert.True(swell >= calm + 6, $"the storm in a pause stands {swell - calm:0.0} dB over the calm");
        Assert.True(after <= calm - 3, $"the aftermath stands {after - calm:0.0} dB against the calm");

        foreach (var (from, to) in lines.Where(l => l.From > ClickAt + 8 && l.To < ClickAt + 42))
        {
            var v = Db(voice.Capture, from, to);
            var s = Db(storm.Capture, from, to);
            output.WriteLine($"  line {from - ClickAt,5:0.0}-{to - ClickAt,5:0.0} s: voice {v:0.0} dB over a storm of {s:0.0} dB: {v - s:+0.0} dB");
            Assert.True(v - s >= 7, $"the line at {from - ClickAt:0.0} s is only {v - s:0.0} dB over the storm");
        }
    }
}
