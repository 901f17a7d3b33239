using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// A narration clip is laid out on its routine's clock (clip time 0 is the routine's start). A controller that
/// plays it only at a later step would put every line that late behind its subtitle; started from the
/// beginning, the clip is moved on to the routine time at which it was started. A clip resumed midway, or
/// replayed from a line, is left where it is.
/// </summary>
public sealed class ClipFromRoutineTime : Component
{
    public AudioSource? source;

    /// <summary>The routine time, in seconds, of the step that plays the clip.</summary>
    public float lead;

    private bool _wasPlaying;

    protected override void OnAfterFrame()
    {
        if (source is null) return;
        var playing = source.IsPlaying;
        // Mixing happens after the frame, so nothing of the clip's start has been heard yet.
        if (playing && !_wasPlaying && lead > 0f && source.PlaybackPosition < 1e-3f) source.PlaybackPosition = lead;
        _wasPlaying = playing;
    }

    /// <summary>The routine time at which step <paramref name="step"/> starts: the sum of the waits before it.</summary>
    public static float StartOf(Tour.NarrationText? narration, string routine, int step) =>
        narration is null ? 0f : narration[routine].Steps.Take(step).Sum(s => s.Wait ?? 0f);
}
