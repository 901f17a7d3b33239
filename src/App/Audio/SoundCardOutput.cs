using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App;

/// <summary>
/// Hands the mixer's sound to the sound card through a Raylib audio stream. The mixer writes into a ring
/// on the frame clock; <see cref="Pump"/>, called once per frame on the main thread, refills whichever of
/// the stream's buffers the card has used up. Without a sound card <see cref="Opening.Take"/> says so in one
/// information line and returns null; the mixer keeps time without it.
/// </summary>
public sealed unsafe class SoundCardOutput : IDisposable
{
    private const int StreamBufferFrames = 1024;             // ~21 ms per stream buffer; the stream has two
    private const int MaxQueuedFrames = 4 * StreamBufferFrames; // more than this waiting means we drifted ahead
    private const string NoCardMessage = "No sound card: sound is mixed without one (use --audio-out FILE.wav to hear it).";

    private readonly AudioMixer _mixer;
    private readonly SampleRing _ring = new(8 * StreamBufferFrames);
    private readonly short[] _chunk = new short[StreamBufferFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _open;

    private SoundCardOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _open = true;
        mixer.AddOutput(_ring);
    }

    /// <summary>
    /// Starts opening the audio device on the thread pool: it needs no window, and a sound server can take a
    /// while to answer, so the loading screen and the first scene need not wait for it.
    /// </summary>
    public static Opening OpenInBackground(AudioMixer mixer, Log log) => new(mixer, log, Task.Run(OpenStream));

    /// <summary>The card being opened; taken on the main thread, where the mixer and the log are used.</summary>
    public sealed class Opening : IDisposable
    {
        private readonly AudioMixer _mixer;
        private readonly Log _log;
        private readonly Task<AudioStream?> _stream;
        private SoundCardOutput? _card;
        private bool _taken;

        internal Opening(AudioMixer mixer, Log log, Task<AudioStream?> stream) => (_mixer, _log, _stream) = (mixer, log, stream);

        /// <summary>Waits for the device and attaches it to the mixer; null (with one information line) when there is no card.</summary>
        public SoundCardOutput? Take()
        {
            if (_taken) return _card;
            _taken = true;
            if (_stream.Result is not { } stream)
            {
                _log.Info(NoCardMessage);
                return null;
            }
            _log.Info($"Sound card opened: {AudioMixer.SampleRate} Hz stereo.");
            return _card = new SoundCardOutput(_mixer, stream);
        }

        /// <summary>Closes the device, whether or not it was taken.</summary>
        public void Dispose()
        {
            if (_taken) _card?.Dispose();
            else if (_stream.Result is { } stream) Close(stream);
            _taken = true;
            _card = null;
        }
    }

    /// <summary>The playing stream on a newly opened device, or null when there is no card (the device closed again).</summary>
    private static AudioStream? OpenStream()
    {
        // Without a card the sound system prints dozens of lines of its own; our one line says it all.
        QuietSoundSystem();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return stream;
    }

    private static void Close(AudioStream stream)
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    // ALSA reports through a handler that prints to stderr; one that says nothing silences it for the process.
    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void SayNothing(nint file, int line, nint function, int error, nint format) { }

    private static bool _quieted;

    private static void QuietSoundSystem()
    {
        if (_quieted || !OperatingSystem.IsLinux()) return;
        _quieted = true;
        try { snd_lib_error_set_handler(&SayNothing); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }

    /// <summary>Frames the card was given as silence because the mix was late, and frames dropped because it was early.</summary>
    public long Underruns => _ring.Underrun;
    public long Dropped => _ring.Dropped;

    /// <summary>Feeds the stream; call once per frame after the world's frame has mixed its sound.</summary>
    public void Pump()
    {
        if (!_open) return;
        _ring.TrimTo(MaxQueuedFrames);
        // At most two buffers can be waiting for data; each refill turns one of them back to "not processed".
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _ring.Read(_chunk);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, StreamBufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _mixer.RemoveOutput(_ring);
        Close(_stream);
    }
}
