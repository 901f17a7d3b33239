using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Placement;

/// <summary>A head at standing eye height that the test turns, and followers placed around it.</summary>
internal sealed class FollowerRig
{
    public static readonly Vector3 Eye = new(1f, 1.6f, -2f);

    public readonly TestWorld T;
    public readonly SceneObject Head;

    public FollowerRig(bool playing = true, float heading = 0f)
    {
        T = new TestWorld(playing);
        Head = T.Create("Head Camera");
        Head.Transform.Position = Eye;
        Turn(heading);
    }

    /// <summary>Sets the head's heading (and a pitch, which the followers must ignore).</summary>
    public void Turn(float heading, float pitch = 0f) => Head.Transform.Rotation = MathX.Euler(pitch, heading, 0f);

    public TF Follower<TF>(Action<TF>? configure = null) where TF : Component, new() =>
        T.Create(typeof(TF).Name).AddComponent<TF>(f =>
        {
            switch (f)
            {
                case SmartFollower s: s.playerCamera = Head.Transform; break;
                case HeadingFollower h: h.playerCamera = Head.Transform; break;
            }
            configure?.Invoke(f);
        });

    /// <summary>The heading of an object as seen from the eye, in [0, 360).</summary>
    public static float HeadingFromEye(Transform t)
    {
        var d = t.Position - Eye;
        return MathX.Heading(new Vector3(d.X, 0f, d.Z));
    }
}
