using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The two eyes of a head camera: each sits half the interpupillary distance to its side and looks the same
/// way, with a frustum shifted towards the nose so that both see the same picture at the convergence
/// distance (where the panels float) and the eyes' pictures differ only by depth.
/// </summary>
public static class StereoEyes
{
    public const float InterpupillaryDistance = 0.063f;

    /// <summary>Metres ahead at which the two eyes' frustums coincide.</summary>
    public const float ConvergenceDistance = 2f;

    /// <summary>−1 for the left eye, +1 for the right.</summary>
    public static Vector3 EyePosition(Camera head, int side) =>
        head.Transform.Position + head.Transform.Right * (side * InterpupillaryDistance / 2f);

    public static Matrix4x4 ViewMatrix(Camera head, int side) => Camera.ViewMatrixAt(EyePosition(head, side), head.Transform.Rotation);

    /// <summary>The eye's off-axis projection for a viewport of <paramref name="aspect"/>, with the head camera's field of view.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera head, int side, float aspect)
    {
        var up = MathF.Tan(head.fieldOfView * MathF.PI / 360f);
        var right = up * (aspect > 0f ? aspect : 1f);
        // Tangent units: the eye's offset seen from the convergence plane.
        var shift = -side * (InterpupillaryDistance / 2f) / ConvergenceDistance;
        return head.OffAxisProjectionMatrix(-right + shift, right + shift, -up, up);
    }
}
