/*
 * Checks the geometry of the two eyes: how far apart they stand and where each one draws a point.
 * Head makes a camera in a tilted pose, and Ndc sends a point through one eye's matrices, with
 * side -1 for the left and 1 for the right. The test compares both eyes at the convergence
 * distance and beyond it.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.XR;

public class StereoEyesTests
{
    private static Camera Head(float heading)
    {
        var t = new TestWorld();
        var o = t.Create("Head");
        o.Transform.Position = new Vector3(2f, 1.6f, -3f);
        o.Transform.Rotation = MathX.Euler(10f, heading, 0f);
        return o.AddComponent<Camera>(c => c.fieldOfView = 80f);
    }

    private static Vector2 Ndc(Camera head, int side, Vector3 point)
    {
        // Vectors are rows here, so the view comes before the projection. Dividing by W gives a
        // range of -1 to 1 with 0 in the middle of the eye's picture.
        var clip = Vector4.Transform(new Vector4(point, 1f), StereoEyes.ViewMatrix(head, side) * StereoEyes.ProjectionMatrix(head, side, 0.9f));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    public void The_eyes_stand_apart_by_the_ipd_and_agree_at_the_convergence_distance(float heading)
    {
        var head = Head(heading);
        Assert.Equal(StereoEyes.InterpupillaryDistance, Vector3.Distance(StereoEyes.EyePosition(head, -1), StereoEyes.EyePosition(head, 1)), 5);

        var ahead = head.Transform.Position + head.Transform.Forward * StereoEyes.ConvergenceDistance;
        Assert.Equal(Vector2.Zero, Ndc(head, -1, ahead), new ToleranceComparer(1e-4f));
        Assert.Equal(Vector2.Zero, Ndc(head, 1, ahead), new ToleranceComparer(1e-4f));

        // Beyond it, the left eye sees a point left of the middle and the right eye right of it (uncrossed disparity).
        var far = head.Transform.Position + head.Transform.Forward * 50f;
        var left = Ndc(head, -1, far);
        var right = Ndc(head, 1, far);
        Assert.True(left.X < 0f && right.X > 0f);
        Assert.Equal(-left.X, right.X, 4);
        Assert.Equal(left.Y, right.Y, 4);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two values within the tolerance must hash alike, and a hash made from the coordinates
        /// could part them, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
