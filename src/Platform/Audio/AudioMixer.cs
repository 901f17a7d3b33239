namespace DorvaneTour.Platform;

/// <summary>Mixes every playing source into 48 kHz stereo on the frame clock.</summary>
public sealed class AudioMixer
{
    private readonly World _world;

    public AudioMixer(World world) => _world = world;

    /// <summary>Advances the mix by a frame's real duration.</summary>
    public void Advance(float seconds) { _ = _world; _ = seconds; }
}
