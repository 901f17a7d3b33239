/*
 * Checks Sectors.Merge on lists of angle pairs written as text, comparing the result in order and
 * then asking AnglePairList whether overlaps remain.
 */
using DorvaneTour.Scenes.Rigs;

namespace DorvaneTour.Scenes.Tests.Rigs;

public sealed class SectorsTests
{
    /// <summary>Sectors as "start-end" pairs, merged into what a follower avoids, also as "start-end" (a wrapping one ends below its start).</summary>
    [Theory]
    [InlineData("10-30", "10-30")]
    [InlineData("10-30 50-70", "10-30 50-70")]
    [InlineData("50-70 10-30", "10-30 50-70")]
    [InlineData("10-30 20-40", "10-40")]
    [InlineData("10-30 30-40", "10-40")]
    [InlineData("10-30 15-20", "10-30")]
    [InlineData("350-370", "350-10")]
    [InlineData("5-20 340-370", "340-20")]
    [InlineData("0-200 190-365", "0-359.5")]
    public void Sectors_that_overlap_or_touch_become_one(string given, string expected)
    {
        // The split on '-' rules out negative angles, so a sector across zero is given with an end
        // above 360, as in 350-370.
        static (float, float) Pair(string s)
        {
            var parts = s.Split('-');
            return (float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        // With 5-20 and 340-370 the second ends at 10 once wrapped, which lies inside the first,
        // so they join as 340-20.
        var merged = Sectors.Merge(given.Split(' ').Select(Pair).ToList());
        Assert.Equal(expected, string.Join(" ", merged.Select(p => FormattableString.Invariant($"{p.angle1}-{p.angle2}"))));
        Assert.False(new DorvaneTour.Tour.AnglePairList(merged).HasOverlaps());
    }
}
