using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Bench.Tour;

/// <summary>
/// The narration's placed interface on the headset: a subtitle panel, a speaker icon and a pause button on a
/// smart follower with two forbidden sectors, around a head that sweeps side to side and nods, so every frame
/// some follower rests, starts, catches up or holds at a sector edge.
/// </summary>
public sealed class FollowerScene
{
    /// <summary>One sweep of the head, in frames (6 s at 60 frames a second).</summary>
    public const int LapFrames = 360;

    public readonly TestWorld T = new();
    public readonly Transform Head;
    public readonly SubtitleFollower Subtitles;
    public readonly SpeakerIconFollower Speaker;
    public readonly SmartFollower PauseButton;
    private int _frame;

    public FollowerScene(bool withFollowers = true)
    {
        var rig = T.Create("Rig");
        Head = T.Create("Head Camera", rig).Transform;
        Head.LocalPosition = new Vector3(0f, 1.6f, 0f);
        if (!withFollowers)
        {
            // The same head and world without the followers: what the frame costs around them.
            Subtitles = null!;
            Speaker = null!;
            PauseButton = null!;
            T.Frames(1);
            return;
        }
        Subtitles = T.Create("Subtitle Follower").AddComponent<SubtitleFollower>(f => f.playerCamera = Head);
        Speaker = T.Create("Speaker Icon").AddComponent<SpeakerIconFollower>(f => f.playerCamera = Head);
        PauseButton = T.Create("Pause Follower").AddComponent<SmartFollower>(f =>
        {
            f.playerCamera = Head;
            f.avoidAnglePairs = new AnglePairList(new AnglePair(100f, 150f), new AnglePair(330f, 20f));
        });
        T.Frames(1);
    }

    /// <summary>Turns the head on its sweep and runs one frame.</summary>
    public void Frame()
    {
        var phase = (_frame++ % LapFrames) / (float)LapFrames * MathF.Tau;
        Head.Rotation = MathX.Euler(10f * MathF.Sin(phase * 3f), 160f * MathF.Sin(phase), 0f);
        T.World.Step(T.Step);
    }
}
