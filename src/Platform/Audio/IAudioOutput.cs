namespace DorvaneTour.Platform;

/// <summary>
/// Receives everything the mixer mixes: interleaved left/right float samples at 48 kHz, in order, not yet
/// clipped (a sink clips when it converts to its own format). The span is only valid during the call.
/// </summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> interleavedStereo);
}
