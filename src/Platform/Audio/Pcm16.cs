namespace DorvaneTour.Platform;

/// <summary>The sinks' conversion from mixed floats to 16-bit samples: a hard clip at ±1, NaN as silence.</summary>
public static class Pcm16
{
    public static short FromFloat(float s)
    {
        if (float.IsNaN(s)) return 0;
        if (s >= 1f) return short.MaxValue;
        if (s <= -1f) return -short.MaxValue;
        return (short)MathF.Round(s * short.MaxValue);
    }

    public static void FromFloat(ReadOnlySpan<float> source, Span<short> destination)
    {
        var n = Math.Min(source.Length, destination.Length);
        for (var i = 0; i < n; i++) destination[i] = FromFloat(source[i]);
    }
}
