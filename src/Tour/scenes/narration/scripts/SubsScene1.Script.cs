using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

// placeholder until the script lands
public partial class SubsScene1
{
    public IEnumerator<Wait> TheSequence() { yield break; }

    public IEnumerator<Wait> DorvaneOverHere() { yield break; }
}
