using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene5>;

namespace DorvaneTour.Tour;

// Scene 5's routines as step tables; the words are in the scene's narration file. Unemphasised lines show
// the neutral face whatever they name (the scene's line operation), so the table names the face shown.
public partial class SubsScene5 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene5> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(0.5, s => { Hide(s.icon); Hide(s.dorvane1); s.ClearSubtitle(); }),
        Line(3.5,  Yes, "neutral",    s => Show(s.pic1)),             // the plant opens
        Line(5.1,  No,  "neutral"),
        Line(3.7,  No,  "neutral"),
        Line(4.7,  Yes, "nerd"),                                      // the size of the plant
        Line(4.2,  No,  "neutral"),
        Line(3.7,  No,  "neutral"),
        Line(4,    No,  "neutral",    s => Hide(s.pic1)),
        Line(3.8,  Yes, "eyesclosed"),                                // the plant closed
        Line(6.23, No,  "neutral",    s => Show(s.pic2)),
        Line(5.5,  No,  "neutral"),
        Line(2.35, No,  "neutral"),
        Line(8.86, No,  "neutral"),
        Line(5.03, No,  "neutral"),
        Line(2.8,  No,  "neutral"),
        Line(6.2,  No,  "neutral"),
        Line(4.9,  Yes, "nerd",       s => Hide(s.pic2)),             // the first public bath
        Closing(s =>
        {
            Hide(s.subsBG);
            s.ClearSubtitle();
            Show(s.dorvane1);
            s.dialogActive = false;
            s.audioPlayed++;
            HideIfPresent(s.dorvaneSpeakerIcon);
            Show(s.icon);
            s.SceneComplete();
        }));

    public static readonly NarrationScript<SubsScene5> CallBack = new(nameof(DorvaneOverHere),
        // Setting the arrow flag first keeps a sign report during the call-back from starting it again.
        Silent(1, s =>
        {
            s.arrowActive = true;
            s.source2.Play();
            Hide(s.dorvane1);
            Show(s.subsBG);
            s.dialogActive = true;
        }),
        Text(1.7),                                                    // follow me
        Silent(0.5, s => Show(s.arrow)),
        Text(3, s => { Show(s.subsBG); s.SetSubtitleTextEnabled(true); Show(s.arrowEmoji); }),  // the arrow prompt
        Closing(s =>
        {
            Show(s.staticPause2);
            s.dialogActive = false;
        }));

    int INarrationScripts.SceneNumber => 5;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);
}
