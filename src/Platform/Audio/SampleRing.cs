namespace DorvaneTour.Platform;

/// <summary>
/// A queue of 16-bit stereo frames between the mixer (which writes on the frame clock) and a sound card
/// (which reads on its own clock). It holds at most <see cref="Capacity"/> frames: when the writer runs
/// ahead the oldest frames go, so the delay stays bounded; when the reader runs ahead it gets silence.
/// </summary>
public sealed class SampleRing : IAudioOutput
{
    private readonly short[] _data;
    private int _read;      // frame index of the oldest queued frame
    private int _count;     // frames queued

    public SampleRing(int capacityFrames)
    {
        if (capacityFrames <= 0) throw new ArgumentOutOfRangeException(nameof(capacityFrames));
        Capacity = capacityFrames;
        _data = new short[capacityFrames * AudioMixer.Channels];
    }

    public int Capacity { get; }
    public int Count => _count;

    /// <summary>Frames dropped because the writer was ahead, and silent frames handed out because it was behind.</summary>
    public long Dropped { get; private set; }
    public long Underrun { get; private set; }

    /// <summary>Queues mixed samples, hard-clipped to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / AudioMixer.Channels;
        if (frames > Capacity)
        {
            Dropped += frames - Capacity;
            interleavedStereo = interleavedStereo[((frames - Capacity) * AudioMixer.Channels)..];
            frames = Capacity;
        }
        var overflow = _count + frames - Capacity;
        if (overflow > 0) Discard(overflow);
        var write = (_read + _count) % Capacity;
        for (var i = 0; i < frames; i++)
        {
            var at = (write + i) % Capacity * 2;
            _data[at] = Pcm16.FromFloat(interleavedStereo[2 * i]);
            _data[at + 1] = Pcm16.FromFloat(interleavedStereo[2 * i + 1]);
        }
        _count += frames;
    }

    /// <summary>Fills <paramref name="destination"/> (interleaved) from the oldest frames, silence where there are none.</summary>
    public void Read(Span<short> destination)
    {
        var frames = destination.Length / AudioMixer.Channels;
        var take = Math.Min(frames, _count);
        for (var i = 0; i < take; i++)
        {
            var at = (_read + i) % Capacity * 2;
            destination[2 * i] = _data[at];
            destination[2 * i + 1] = _data[at + 1];
        }
        destination[(take * 2)..].Clear();
        Underrun += frames - take;
        _read = (_read + take) % Capacity;
        _count -= take;
    }

    /// <summary>Drops the oldest frames until at most <paramref name="frames"/> are queued.</summary>
    public void TrimTo(int frames)
    {
        if (_count > frames) Discard(_count - Math.Max(0, frames));
    }

    private void Discard(int frames)
    {
        frames = Math.Min(frames, _count);
        _read = (_read + frames) % Capacity;
        _count -= frames;
        Dropped += frames;
    }
}
