namespace DorvaneTour.App.Tests;

/// <summary>What a run writes with --audio-out: the sound as a person would have heard it, however fast the run goes.</summary>
public class AudioOutTests
{
    [Fact]
    public void A_headless_run_writes_the_whole_ambience_though_it_outruns_real_time()
    {
        var wav = CommandLineTests.TempFile("ambience.wav");
        var code = TourApp.Run(["--headless", "--scene", "1", "--seconds", "24", "--audio-out", wav, "--settings", CommandLineTests.TempFile("settings.json")],
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);

        var (mono, rate) = ReadMono(wav);
        Assert.InRange(mono.Length / (double)rate, 23.9, 24.1);
        // Scene 1 loops its ambience from the first frame, and nothing in its first 24 s pauses it.
        var silent = new List<string>();
        for (var start = 0.5; start + 0.5 <= 23.5; start += 0.5)
        {
            var from = (int)(start * rate);
            var n = rate / 2;
            var sum = 0.0;
            for (var i = from; i < from + n; i++) sum += mono[i] * mono[i];
            var rms = Math.Sqrt(sum / n);
            if (rms < 1e-3) silent.Add($"{start:0.0} s ({20 * Math.Log10(Math.Max(rms, 1e-10)):0} dBFS)");
        }
        Assert.True(silent.Count == 0, "silent half seconds at " + string.Join(", ", silent));
    }

    /// <summary>A 16-bit PCM WAV as the mixer writes it, its channels averaged.</summary>
    private static (float[] Mono, int Rate) ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var channels = BitConverter.ToInt16(bytes, 22);
        var rate = BitConverter.ToInt32(bytes, 24);
        var at = 12;
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data") at += 8 + BitConverter.ToInt32(bytes, at + 4);
        var start = at + 8;
        var frames = (bytes.Length - start) / (2 * channels);
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var s = 0f;
            for (var c = 0; c < channels; c++) s += BitConverter.ToInt16(bytes, start + (f * channels + c) * 2) / 32768f;
            mono[f] = s / channels;
        }
        return (mono, rate);
    }
}
