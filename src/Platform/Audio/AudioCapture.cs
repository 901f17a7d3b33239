namespace DorvaneTour.Platform;

/// <summary>
/// Keeps everything mixed in memory, so tests and tools can measure what would be heard.
/// Positions are in sample frames (one left and one right sample) from the moment it was attached.
/// </summary>
public sealed class AudioCapture : IAudioOutput
{
    private float[] _samples = new float[AudioMixer.SampleRate * AudioMixer.Channels];
    private int _count;

    public int Frames => _count / AudioMixer.Channels;
    public double Seconds => (double)Frames / AudioMixer.SampleRate;

    /// <summary>Interleaved left/right samples.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_count + interleavedStereo.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
        interleavedStereo.CopyTo(_samples.AsSpan(_count));
        _count += interleavedStereo.Length;
    }

    public void Clear() => _count = 0;

    /// <summary>Root mean square over both channels of frames [from, from + count), clamped to what was captured.</summary>
    public double Rms(int fromFrame = 0, int frameCount = int.MaxValue)
    {
        var span = Range(fromFrame, frameCount);
        if (span.IsEmpty) return 0;
        double sum = 0;
        foreach (var s in span) sum += (double)s * s;
        return Math.Sqrt(sum / span.Length);
    }

    public double RmsBetween(double fromSeconds, double toSeconds) =>
        Rms(ToFrame(fromSeconds), Math.Max(0, ToFrame(toSeconds) - ToFrame(fromSeconds)));

    /// <summary>The largest absolute sample over frames [from, from + count).</summary>
    public float Peak(int fromFrame = 0, int frameCount = int.MaxValue)
    {
        var peak = 0f;
        foreach (var s in Range(fromFrame, frameCount)) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>The first frame at or after <paramref name="fromFrame"/> with a sample above the threshold, or -1.</summary>
    public int FirstAbove(float threshold, int fromFrame = 0)
    {
        var s = Samples;
        for (var i = Math.Max(0, fromFrame) * 2; i < s.Length; i++)
            if (Math.Abs(s[i]) > threshold) return i / 2;
        return -1;
    }

    /// <summary>The last frame with a sample above the threshold, or -1.</summary>
    public int LastAbove(float threshold)
    {
        var s = Samples;
        for (var i = s.Length - 1; i >= 0; i--)
            if (Math.Abs(s[i]) > threshold) return i / 2;
        return -1;
    }

    private ReadOnlySpan<float> Range(int fromFrame, int frameCount)
    {
        var from = Math.Clamp(fromFrame, 0, Frames);
        var count = (int)Math.Clamp((long)frameCount, 0, Frames - from);
        return Samples.Slice(from * 2, count * 2);
    }

    private static int ToFrame(double seconds) => (int)Math.Round(seconds * AudioMixer.SampleRate);
}
