using DorvaneTour.Platform;
using static DorvaneTour.Tour.ScriptSteps<DorvaneTour.Tour.SubsScene6>;

namespace DorvaneTour.Tour;

// Scene 6's routines as step tables; the words are in the scene's narration file. The script starts its own
// clip, changes the weather twice without waiting for it, and ends with the arrow prompt; the tree routine
// runs beside it from the click.
public partial class SubsScene6 : INarrationScripts
{
    public static readonly NarrationScript<SubsScene6> Sequence = new(nameof(TheSequence),
        //      wait   emph expression   also
        Silent(1.5, s => { Show(s.subsBG); s.dialogActive = true; s.ChangeWeather(s.rain); }),
        Silent(0.48, s => { s.source.Play(); s.ClearSubtitle(); }),
        Line(5.91,  Yes, "neutral"),                                  // waste and a gas
        Line(4.855, Yes, "umbrella"),                                 // acid rain
        Text(2.8),
        Text(3.77),
        Line(3.257, Yes, "umbrella"),                                 // water and air
        Text(4.887),
        Text(5.685),
        Line(2.97,  Yes, "umbrella"),                                 // plants withered
        Text(4),
        // Silent while the rain clears.
        Silent(5, s =>
        {
            s.dialogActive = false;
            s.ClearSubtitle();
            s.ChangeWeather(s.cloudy);
            Hide(s.figure);
            Hide(s.movingButton);
        }),
        Text(3, s =>                                                  // the arrow prompt
        {
            Hide(s.nameTag);
            Hide(s.speakerIcon);
            s.dialogActive = true;
            Show(s.arrowEmoji);
            s.audioPlayed++;
            Show(s.arrow);
        }),
        Closing(s =>
        {
            s.dialogActive = false;
            Show(s.staticButton2);
        }));

    /// <summary>The forest dies 35 s after the click, while the guide tells of the withering plants.</summary>
    public static readonly NarrationScript<SubsScene6> Trees = new(nameof(TreeSequence),
        Silent(35),
        Closing(s =>
        {
            Hide(s.aliveTrees);
            Hide(s.aliveTerrain);
            Show(s.deadTrees);
            Show(s.deadTerrain);
        }));

    int INarrationScripts.SceneNumber => 6;
    IReadOnlyList<INarrationScript> INarrationScripts.NarrationScripts => [Sequence, Trees];

    public IEnumerator<Wait> TheSequence() => Sequence.Run(this);

    public IEnumerator<Wait> TreeSequence() => Trees.Run(this);

    // The transition runs by itself; nothing here waits for it. A scene without weather goes without.
    private void ChangeWeather(WeatherType weather) => WeatherManager.Of(World)?.ChangeWeather(weather);
}
