using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene1>;

namespace DorvaneTour.Tour;

// Scene 1's routines as step tables; the words are in the scene's narration file.
public partial class SubsScene1 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene1> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(0.3, s => { Hide(s.checklist); s.ClearSubtitle(); })
            .StraightToClosingWhen(s => s.debugMode),
        Line(2.4,  Yes, "neutral"),                                   // welcome home
        Line(1.1,  No,  "eyesclosed", s => Show(s.dorvaneEmoji)),     // the guide's name
        Line(1.7,  No,  "eyesclosed", s => Hide(s.dorvaneEmoji)),
        Line(3,    No,  "eyesclosed"),
        Line(2.2,  No,  "eyesclosed"),
        Line(2.3,  Yes, "neutral",    s => Show(s.pic1)),             // the large house
        Line(2.5,  No,  "neutral"),
        Line(2.85, No,  "neutral"),
        Line(2.8,  Yes, "nerd"),                                      // a green building
        Line(4.1,  No,  "nerd"),
        Line(2.75, No,  "nerd"),
        Line(3.7,  No,  "eyesclosed"),
        Line(6.55, No,  "eyesclosed"),
        Line(4,    Yes, "neutral"),                                   // schools
        Line(3.8,  No,  "neutral"),
        Closing(s =>
        {
            Hide(s.pic1);
            s.ClearSubtitle();
            Hide(s.subsBG);
            Hide(s.dorvane1);
            HideIfPresent(s.dorvaneSpeakerIcon);
            // A scene without the headset tutorial still ends its narration.
            s.tutorial?.NextStage();
            s.dialogActive = false;
            s.audioPlayed++;
            Show(s.sign);
            Show(s.dorvane3);
        }));

    public static readonly NarrationScript<SubsScene1> CallBack = new(nameof(DorvaneOverHere),
        Closing(s =>
        {
            Show(s.dorvane2);
            s.source2.Play();
        }));

    int INarrationScripts.SceneNumber => 1;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    /// <summary>The call-back; the desktop tutorial also starts it by its name.</summary>
    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);
}
