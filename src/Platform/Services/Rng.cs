namespace DorvaneTour.Platform;

/// <summary>The world's random numbers; seedable so tests and recordings repeat.</summary>
public sealed class Rng
{
    private Random _random;

    public Rng(int? seed = null) => _random = seed is null ? new Random() : new Random(seed.Value);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0, 1); stretch it so that max itself can come out.
        var t = _random.NextDouble() * (1.0 + 1.0 / int.MaxValue);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
