using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene3>;

namespace DorvaneTour.Tour;

// Scene 3's routines as step tables; the words are in the scene's narration file. Unemphasised lines show
// the neutral face whatever they name (the scene's line operation), so the table names the face shown.
public partial class SubsScene3 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene3> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(1, s => { Hide(s.ui); s.ClearSubtitle(); }),
        Line(2,    Yes, "neutral"),                                   // the broken bridge
        Line(5.3,  No,  "neutral",    s => Show(s.pic1)),
        Line(3,    No,  "neutral"),
        Line(1.9,  No,  "neutral"),
        Line(3.4,  No,  "neutral"),
        Line(4,    Yes, "nerd",       s => Hide(s.pic1)),             // a fun fact
        Line(6.5,  No,  "neutral"),
        Line(6.2,  Yes, "crying"),                                    // the train jumped the track
        Line(5.5,  No,  "neutral",    s => Show(s.pic2)),
        Line(6.6,  No,  "neutral",    s => Hide(s.pic2)),
        Line(3,    No,  "neutral"),
        Closing(s =>
        {
            Hide(s.subsBG);
            s.ClearSubtitle();
            s.dialogActive = false;
            s.audioPlayed++;
            s.SceneComplete();
        }));

    public static readonly NarrationScript<SubsScene3> CallBack = new(nameof(DorvaneOverHere),
        Silent(1.6, s =>
        {
            s.source2.Play();
            HideIfPresent(s.dorvaneSpeakerIcon);
            s.dialogActive = true;
        }),
        Line(2,    Yes, "neutral"),                                   // come with me
        Silent(1.8, s => { Show(s.arrow); s.arrowActive = true; }),
        Line(3,    No,  "neutral",    s => { Show(s.subsBG); s.SetSubtitleTextEnabled(true); Show(s.arrowEmoji); }),  // the arrow prompt
        Closing(s =>
        {
            s.dialogActive = false;
            Show(s.staticPauseButton2);
        }));

    int INarrationScripts.SceneNumber => 3;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);
}
