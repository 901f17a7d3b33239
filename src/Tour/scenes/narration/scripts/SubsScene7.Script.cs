using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene7>;

namespace DorvaneTour.Tour;

// Scene 7's routines as step tables; the words are in the scene's narration file. Every line also shows the
// speaker icon unless the closing call has suppressed it (the scene's line operation); the subtitles show
// while subsActive is set.
public partial class SubsScene7 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene7> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(0.45, s =>
        {
            s.suppressIconForSecondDialogue = false;
            Hide(s.ui);
            s.ClearSubtitle();
            s.subsActive = true;
        }).EndWhen(s => s.skipDialog, s =>
        {
            s.dialogActive = false;
            s.audioPlayed++;
            s.SceneComplete();
        }),
        Line(4.7,  Yes, "neutral"),                                   // the smelting stopped
        Line(3.7,  No,  "neutral",    s => Show(s.pic1)),
        Line(5,    No,  "nerd"),
        Line(6.54, No,  "nerd"),
        Line(4.4,  No,  "crying",     s => Hide(s.pic1)),
        Line(3.6,  No,  "crying"),
        Line(5.7,  No,  "neutral"),
        Line(4.8,  No,  "crying",     s => Show(s.pic2)),
        Line(3.7,  No,  "crying"),
        Line(3.9,  No,  "crying",     s => Hide(s.pic2)),
        Line(7.3,  No,  "eyesclosed", s => Show(s.pic3)),
        Line(2.9,  No,  "eyesclosed"),
        Line(2.45, No,  "eyesclosed"),
        Line(3.3,  No,  "eyesclosed", s => Hide(s.pic3)),
        Line(3.2,  No,  "neutral"),
        Line(6.7,  No,  "neutral",    s => Show(s.pic4)),
        Line(3.2,  No,  "neutral",    s => Hide(s.pic4)),
        Line(4.9,  No,  "crying"),
        Line(3.75, No,  "neutral",    s => Show(s.pic5)),
        Line(4.65, No,  "neutral"),
        Line(2.36, No,  "neutral"),
        Line(2.89, No,  "neutral"),
        Line(6,    No,  "neutral",    s => Hide(s.pic5)),
        Closing(s =>
        {
            s.subsActive = false;
            s.ClearSubtitle();
            HideIfPresent(s.dorvaneSpeakerIcon);
            Show(s.ui);
            Show(s.dorvane1);
            s.dialogActive = false;
            s.audioPlayed++;
            s.SceneComplete();
        }));

    /// <summary>The end of the tour: the prompt to the last arrow, without the speaker icon.</summary>
    public static readonly NarrationScript<SubsScene7> CallBack = new(nameof(DorvaneOverHere),
        Silent(1.5, s => s.suppressIconForSecondDialogue = true),
        Text(3.5, s =>                                                // the end-of-tour prompt
        {
            HideIfPresent(s.dorvaneSpeakerIcon);
            s.source2.Play();
            Show(s.arrowEmoji);
            s.subsActive = true;
        }),
        Closing(s =>
        {
            s.subsActive = false;
            HideIfPresent(s.dorvaneSpeakerIcon);
        }));

    int INarrationScripts.SceneNumber => 7;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);
}
