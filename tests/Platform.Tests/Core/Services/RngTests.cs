/*
 * Checks the ranges, the spread and the repeatability of Rng. Float ranges include both ends,
 * while int ranges leave out the upper one. The seeds are fixed, so each run draws the same
 * numbers and the statistical checks give the same result each time.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Core;

public class RngTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, 0.1f)]
    [InlineData(0.9f, 1.1f)]
    [InlineData(5f, 2f)]            // reversed bounds mean the same range
    public void Float_range_stays_closed_and_reaches_both_ends(float a, float b)
    {
        var rng = new Rng(1234);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 100_000; i++)
        {
            var v = rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        var span = hi - lo;
        // With 100,000 draws the extremes should lie far closer to the ends than a thousandth of
        // the span. For -0.1 to 0.1 the span is 0.2, so the allowed gap is 0.0002.
        Assert.True(min - lo < span * 1e-3f, $"lowest {min}");
        Assert.True(hi - max < span * 1e-3f, $"highest {max}");
    }

    [Fact]
    public void Float_range_of_a_single_point_is_that_point()
    {
        var rng = new Rng(1);
        for (var i = 0; i < 100; i++) Assert.Equal(2.5f, rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_stretch_toward_the_top_end_keeps_the_mean_in_the_middle()
    {
        var rng = new Rng(99);
        double sum = 0;
        const int n = 200_000;
        for (var i = 0; i < n; i++) sum += rng.Value;
        // The mean of 200,000 even draws strays by about 0.0006, so a band of 0.005 either side
        // leaves ample room but still shows a skew.
        Assert.InRange(sum / n, 0.495, 0.505);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void Int_range_gives_every_value_from_min_up_to_but_not_including_max(int min, int maxExclusive)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var v = rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        // The second argument is a count: -2 and 2 give four values, -2 to 1. The set has no order
        // of its own, so it is sorted first.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min), seen.Order());
    }

    /// <summary>
    /// Reversed int bounds are not swapped as float bounds are: 5 and 1 give 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    public void Empty_int_range_gives_min(int min, int maxExclusive) =>
        Assert.Equal(min, new Rng(1).Range(min, maxExclusive));

    [Fact]
    public void Same_seed_same_sequence_and_reseed_restarts_it()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        // ToList makes the draws now. Left lazy, they would be drawn again at each comparison,
        // from a generator that had moved on.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0f, 10f)));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new Rng(43).Range(0f, 10f)));
    }
}
