namespace DorvaneTour.Platform;

/// <summary>One clip playing on a source: the source's main clip or a one-shot. Pooled by the mixer.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public double Position;        // in clip frames; fractional when the pitch is not 1
    public float Pitch;            // one-shots keep the pitch they were started with
    public float VolumeScale;
    public bool OneShot;
    public bool Paused;
    public float LastGain;         // the gain at the end of the previous buffer; NaN before the first
    public int Slot = -1;          // index in the mixer's list of voices; -1 when free

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        Position = 0;
        Pitch = 1f;
        VolumeScale = 1f;
        OneShot = false;
        Paused = false;
        LastGain = float.NaN;
        Slot = -1;
    }
}
