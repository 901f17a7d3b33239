using System.Numerics;
using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene4>;

namespace DorvaneTour.Tour;

// Scene 4's routines as step tables; the words are in the scene's narration file. Every line is also
// logged and shows the speaker icon (the scene's line operation).
public partial class SubsScene4 : INarrationScripts
{
    /// <summary>Where the call-back puts the pause menu: beside the guide's second place.</summary>
    public static readonly Vector3 CallBackMenuPosition = new(4f, -1.418f, -4f);
    public const float CallBackMenuYaw = -44f;

    public static readonly NarrationScript<SubsScene4> Sequence = new(nameof(TheSequence),
        //      wait  emph expression    also
        Silent(0.75, s => { s.ClearSubtitle(); Hide(s.ui); }),
        Line(2.7,  Yes, "neutral"),                                   // the last 150 years
        Line(3.45, No,  "eyesclosed"),
        Line(3.06, No,  "eyesclosed"),
        Line(2.65, No,  "neutral"),
        Line(5.8,  No,  "neutral",    s => Show(s.pic1)),
        Line(2.6,  Yes, "neutral"),                                   // before the bridge
        Line(5.6,  No,  "neutral",    s => { Hide(s.pic1); Show(s.pic2); }),
        Line(4.42, No,  "nerd"),
        Line(3.5,  No,  "nerd"),
        Line(6.17, Yes, "eyesclosed"),                                // watching the boats
        Closing(s =>
        {
            Hide(s.pic2);
            s.ClearSubtitle();
            s.dialogActive = false;
            s.audioPlayed++;
            if (s.dorvaneSpeakerIcon is not null)
            {
                Hide(s.dorvaneSpeakerIcon);
                s.Log.Info("[TheSequence] Dorvane speaker icon hidden.", s);
            }
            Show(s.ui);
            s.SceneComplete();
        }));

    public static readonly NarrationScript<SubsScene4> CallBack = new(nameof(DorvaneOverHere),
        Silent(1, s =>
        {
            s.pauseMenu.Transform.SetPositionAndRotation(CallBackMenuPosition, MathX.Euler(0f, CallBackMenuYaw, 0f));
            s.source2.Play();
            s.dialogActive = true;
            s.Log.Info("[DorvaneOverHere] Dorvane is calling the player.", s);
        }),
        Text(1.7),                                                    // follow me
        Silent(0.5, s => s.arrowActive = true),
        // The background is left to the per-frame rule.
        Text(3, s => { s.SetSubtitleTextEnabled(true); Show(s.arrowEmoji); }),  // the arrow prompt
        Closing(s =>
        {
            s.dialogActive = false;
            Show(s.staticPauseButton2);
        }));

    int INarrationScripts.SceneNumber => 4;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, CallBack];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> DorvaneOverHere() => CallBack.Run(this);
}
