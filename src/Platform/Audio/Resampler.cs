namespace DorvaneTour.Platform;

/// <summary>
/// Converts decoded audio to the mixer's 48 kHz stereo once, at load, so the mixer only ever steps through
/// one format. Band-limited (windowed sinc from a table) so narration at 22.05 kHz gains no metallic images
/// and 96 kHz material does not alias.
/// </summary>
internal static class Resampler
{
    private const int ZeroCrossings = 12;     // half-width of the kernel in source samples at full band
    private const int TableSteps = 512;       // kernel samples per zero crossing
    private const double Rolloff = 0.94;      // cutoff as a share of the lower Nyquist frequency
    private static readonly float[] Kernel = BuildKernel();

    public static float[] ToMixerFormat(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var output = new float[OutputFrames(samples.Length / channels, sampleRate) * 2];
        Convert(samples, channels, sampleRate, output);
        return output;
    }

    /// <summary>
    /// Writes the converted samples into <paramref name="output"/> from its start, in order (a reader that
    /// follows behind sees finished samples), as many as fit.
    /// </summary>
    public static void Convert(ReadOnlySpan<float> samples, int channels, int sampleRate, Span<float> output)
    {
        var frames = samples.Length / channels;
        if (frames == 0) return;
        if (sampleRate == AudioMixer.SampleRate)
        {
            var count = Math.Min(frames, output.Length / 2);
            for (var i = 0; i < count; i++)
            {
                var l = Clean(samples[i * channels]);
                output[2 * i] = l;
                output[2 * i + 1] = channels == 2 ? Clean(samples[i * channels + 1]) : l;
            }
            return;
        }

        var ratio = (double)sampleRate / AudioMixer.SampleRate;   // source samples per output sample
        var outFrames = Math.Min(OutputFrames(frames, sampleRate), output.Length / 2);
        var scale = Math.Min(1.0, 1.0 / ratio) * Rolloff;         // kernel bandwidth in source-sample units
        var halfWidth = ZeroCrossings / scale;
        var tableStep = scale * TableSteps;
        for (var j = 0; j < outFrames; j++)
        {
            var t = j * ratio;
            var first = (int)Math.Ceiling(t - halfWidth);
            var last = (int)Math.Floor(t + halfWidth);
            if (first < 0) first = 0;
            if (last > frames - 1) last = frames - 1;
            double l = 0, r = 0;
            for (var k = first; k <= last; k++)
            {
                var w = Tap(Math.Abs(t - k) * tableStep);
                if (w == 0f) continue;
                var a = samples[k * channels];
                l += w * a;
                r += w * (channels == 2 ? samples[k * channels + 1] : a);
            }
            output[2 * j] = Clean((float)(l * scale));
            output[2 * j + 1] = Clean((float)(r * scale));
        }
    }

    /// <summary>How many frames at the mixer's rate <paramref name="frames"/> at <paramref name="sampleRate"/> become.</summary>
    public static int OutputFrames(int frames, int sampleRate)
    {
        if (frames <= 0) return 0;
        if (sampleRate == AudioMixer.SampleRate) return frames;
        return (int)Math.Max(1, Math.Round(frames / ((double)sampleRate / AudioMixer.SampleRate)));
    }

    private static float Tap(double index)
    {
        var i = (int)index;
        if (i >= Kernel.Length - 1) return 0f;
        var frac = (float)(index - i);
        return Kernel[i] + (Kernel[i + 1] - Kernel[i]) * frac;
    }

    private static float[] BuildKernel()
    {
        var n = ZeroCrossings * TableSteps + 1;
        var k = new float[n + 1];
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / TableSteps;                    // in zero crossings
            var sinc = i == 0 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
            var u = x / ZeroCrossings;                          // Blackman window: deep stopband, 0 at the edge
            var w = 0.42 + 0.5 * Math.Cos(Math.PI * u) + 0.08 * Math.Cos(2 * Math.PI * u);
            k[i] = (float)(sinc * w);
        }
        return k;
    }

    private static float Clean(float v) => float.IsFinite(v) ? v : 0f;
}
