/*
 * Runs the scene's narration from two static step tables, whose steps receive the running scene as
 * s and change only that instance. Sequence goes through the timed lines, and its closing clears
 * the dialogue flag, enables the rocks and reports the scene complete. CallBack sets the same flag
 * in its first step, plays the second clip, turns the arrow on before prompting for it, and clears
 * the flag at the end.
 */
using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene2>;

namespace DorvaneTour.Tour;

// Scene 2's routines as step tables; the words are in the scene's narration file.
public partial class SubsScene2 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene2> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(0.3, s => { Show(s.subsBG); s.ClearSubtitle(); }),
        Line(1.2,  Yes, "neutral"),                                   // oh look!
        Text(2.4),
        Line(2.1,  Yes, "nerd"),                                      // zinc
        Line(2.5,  No,  "eyesclosed"),
        Line(3.1,  No,  "neutral"),
        Text(1.9),
        Line(2.9,  Yes, "nerd"),                                      // mining and smelting
        Text(2.5),
        Text(3.8),
        Line(2.9,  Yes, "neutral"),                                   // the company nearby
        Line(3.6,  No,  "eyesclosed"),
        Line(7.1,  Yes, "neutral"),
        Line(3.4,  Yes, "eyesclosed"),
        Line(3.2,  Yes, "neutral",    s => Show(s.rockEmoji)),        // the coal prompt
        Closing(s =>
        {
            Hide(s.rockEmoji);
            s.ClearSubtitle();
            Show(s.bubble);
            s.dialogActive = false;
            s.audioPlayed++;
            // The flag is set only once a panel has been shown, so a repeated run does not show it
            // again and a scene without one leaves the flag alone.
            if (!s.rockTutorialShown && s.rockTutorialUI is not null)
            {
                Show(s.rockTutorialUI);
                s.rockTutorialShown = true;
            }
            // The rocks can be picked up from now on.
            EnableGrab(s.grab1);
            EnableGrab(s.grab2);
            EnableGrab(s.grab3);
            EnableGrab(s.grab4);
            Hide(s.subsBG);
            s.SceneComplete();
        }));

    /// <summary>
    /// The waits add up to 6.2 s (1 + 1.7 + 0.5 + 3) before the closing step.
    /// </summary>
    public static readonly NarrationScript<SubsScene2> CallBack = new(nameof(DorvaneOverHere),
        Silent(1, s =>
        {
            Hide(s.nameTag);
            Hide(s.speakerIcon);
            s.dialogActive = true;
            Show(s.subsBG);
            s.source2.Play();
        }),
        Text(1.7),                                                    // follow me
        Silent(0.5, s => s.arrowActive = true),
        Text(3, s => { Show(s.subsBG); s.SetSubtitleTextEnabled(true); Show(s.arrowEmoji); }),  // the arrow prompt
        Closing(s =>
        {
            Show(s.staticPause2);
            s.dialogActive = false;
        }));

    int INarrationScripts.SceneNumber => 2;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);

    /// <summary>
    /// An unset rock is skipped, so a scene with fewer than four still gets through the closing to
    /// SceneComplete.
    /// </summary>
    private static void EnableGrab(GrabInteractable? grab)
    {
        if (grab is not null) grab.Enabled = true;
    }
}
