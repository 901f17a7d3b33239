using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// Tells the player what to do next, in the task hint at the top of the screen and in the guide's speech
/// bubble, from where the scene's narration controller stands.
/// </summary>
public sealed class BridgeTaskHints : Component
{
    public const string ClickGuide = "<color=#DEB638><b>Click Dorvane</b></color> to hear about the bridge.";
    public const string ReadSign = "Now <color=#DEB638><b>click the information sign</b></color> to read more.";
    public const string ListenFirst = "Great! Now <color=#DEB638><b>click Dorvane</b></color> to hear the story.";
    public const string FollowArrow = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string BubbleHello = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\n<color=#DEB638><b>Click me!</b></color>";
    public const string BubbleSign = "Read the <color=#DEB638><b>sign</b></color>\nby the bridge!";

    public SubsScene3? controller;
    public RichTextLabel? hint;
    public RichTextLabel? bubble;

    protected override void OnFrame()
    {
        if (controller is null) return;
        var narrated = controller.audioPlayed > 0;
        var (hintText, bubbleText) = controller.arrowActive ? (FollowArrow, BubbleSign)
            : narrated && !controller.signSeen ? (ReadSign, BubbleSign)
            : !narrated && controller.signSeen ? (ListenFirst, BubbleHello)
            : (ClickGuide, BubbleHello);
        if (hint is not null && hint.text != hintText) hint.text = hintText;
        if (bubble is not null && bubble.text != bubbleText) bubble.text = bubbleText;
    }
}
