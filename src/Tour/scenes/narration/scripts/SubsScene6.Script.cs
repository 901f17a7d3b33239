using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

// placeholder until the script lands
public partial class SubsScene6
{
    public IEnumerator<Wait> TheSequence() { yield break; }

    public IEnumerator<Wait> TreeSequence() { yield break; }
}
