namespace DorvaneTour.Tour;

/// <summary>
/// Headings: yaw about world up in degrees, 0 along world forward, 90 along world right. The followers keep
/// their own heading unbounded and compare headings only through these two operations.
/// </summary>
public static class Headings
{
    /// <summary>An angle reduced into the turn, [0, 360]; the clamp only catches rounding.</summary>
    public static float Reduce(float degrees)
    {
        var r = degrees - MathF.Floor(degrees / 360f) * 360f;
        return r < 0f ? 0f : r > 360f ? 360f : r;
    }

    /// <summary>The signed difference from <paramref name="from"/> to <paramref name="to"/>, in (−180, 180].</summary>
    public static float SignedDelta(float from, float to)
    {
        var d = Reduce(to - from);
        return d > 180f ? d - 360f : d;
    }

    public static float UnsignedDelta(float from, float to) => MathF.Abs(SignedDelta(from, to));
}
