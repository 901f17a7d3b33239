namespace DorvaneTour.Tour;

/// <summary>The headset guide: its interface button calls <see cref="TriggerDialogue"/> on a click.</summary>
public sealed class DorvaneVR : GuideTalkTrigger
{
    public void TriggerDialogue() => StartNarrationOnce();

    // The headset scenes share the sign wiring of the desktop ones; there is no camera to hold still here.
    public void SignOpen() { }
    public void SignClose() { }
}
