namespace DorvaneTour.Tour;

/// <summary>
/// A heading sector from <see cref="angle1"/> upwards to <see cref="angle2"/>, both ends inside. When angle1
/// is above angle2 it wraps through 360/0; when the two are equal it is the whole circle.
/// </summary>
public sealed class AnglePair
{
    /// <summary>Start of the sector, 0..360.</summary>
    public float angle1;

    /// <summary>End of the sector, 0..360.</summary>
    public float angle2;

    public AnglePair() { }

    public AnglePair(float angle1, float angle2)
    {
        this.angle1 = angle1;
        this.angle2 = angle2;
    }

    public bool Contains(float angle)
    {
        if (angle1 == angle2) return true;
        var a = Headings.Reduce(angle);
        return angle1 < angle2
            ? a >= angle1 && a <= angle2
            : a >= angle1 || a <= angle2;
    }

    public override string ToString() => FormattableString.Invariant($"({angle1}, {angle2})");
}
