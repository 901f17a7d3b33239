using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Starts the sound on its own object the first time S goes down; later presses do nothing.</summary>
public sealed class AudioManager : Component
{
    private AudioSource? source;
    private bool started;

    public bool Started => started;

    protected override void OnCreate() => source = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (started || !World.Input.GetKeyDown(Key.S)) return;
        source?.Play();
        started = true;
    }
}
