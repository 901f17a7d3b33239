/*
 * Picks a hint and bubble pair from three values on the scene's controller, keeping no state, so
 * each call to For reflects the scene at that moment.
 */
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>What the task hint at the top of the screen and the guide's speech bubble say, from where scene 3 stands.</summary>
public static class BridgeTaskHints
{
    public const string ClickGuide = "<color=#DEB638><b>Click Dorvane</b></color> to hear about the bridge.";
    public const string ReadSign = "Now <color=#DEB638><b>click the info sign</b></color> to read more.";
    public const string ListenFirst = "Now <color=#DEB638><b>click Dorvane</b></color> to hear the story.";
    public const string FollowArrow = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string BubbleHello = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\n<color=#DEB638><b>Click me!</b></color>";
    public const string BubbleSign = "Now read the\n<color=#DEB638><b>info sign</b></color>!";

    /// <summary>
    /// Holds the four hints For can return, without the bubble texts; a hint added there belongs
    /// here too.
    /// </summary>
    public static IReadOnlyList<string> All => [ClickGuide, ReadSign, ListenFirst, FollowArrow];

    public static (string Hint, string Bubble) For(SubsScene3 controller)
    {
        var narrated = controller.audioPlayed > 0;
        // The arrow is tested first, so it overrides the rest. The last case covers both nothing
        // done and, while the arrow is inactive, story and sign both done.
        return controller.arrowActive ? (FollowArrow, BubbleSign)
            : narrated && !controller.signSeen ? (ReadSign, BubbleSign)
            : !narrated && controller.signSeen ? (ListenFirst, BubbleHello)
            : (ClickGuide, BubbleHello);
    }
}
