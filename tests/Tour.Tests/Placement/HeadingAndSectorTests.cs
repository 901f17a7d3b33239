using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Placement;

public class HeadingAndSectorTests
{
    private static AnglePairList List(params (float A, float B)[] pairs) =>
        new(pairs.Select(p => new AnglePair(p.A, p.B)).ToArray());

    private static (float, float)[] Pairs(AnglePairList list) =>
        (list.anglePairs ?? []).Select(p => (p.angle1, p.angle2)).ToArray();

    // ------------------------------------------------------------------ heading maths, over many headings

    [Fact]
    public void Reduction_and_signed_difference_hold_their_ranges_and_agree_with_the_circle_for_random_headings()
    {
        var rng = new Random(20261223);
        for (var i = 0; i < 20_000; i++)
        {
            var a = (float)(rng.NextDouble() * 4000 - 2000);
            var b = (float)(rng.NextDouble() * 4000 - 2000);

            var r = Headings.Reduce(a);
            Assert.InRange(r, 0f, 360f);
            // Same direction on the circle as the heading it came from.
            Assert.True(SameDirection(a, r), $"Reduce({a}) = {r}");

            var d = Headings.SignedDelta(a, b);
            Assert.True(d > -180f && d <= 180f, $"SignedDelta({a}, {b}) = {d}");
            // Turning from a by d reaches b.
            Assert.True(SameDirection(a + d, b), $"{a} + {d} is not {b}");
            // The other way round is the opposite turn (a half turn stays +180 both ways).
            var back = Headings.SignedDelta(b, a);
            if (MathF.Abs(d) < 179.99f) Assert.Equal(-d, back, 0.01f);
            Assert.Equal(MathF.Abs(d), Headings.UnsignedDelta(a, b));
        }
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]    // across 0 is the short way, not −340
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]    // a half turn is +180
    [InlineData(180f, 0f, 180f)]
    [InlineData(-10f, 10f, 20f)]
    [InlineData(725f, 5f, 0f)]
    public void Signed_difference_examples(float from, float to, float expected) =>
        Assert.Equal(expected, Headings.SignedDelta(from, to), 0.001f);

    [Fact]
    public void Sector_containment_matches_walking_up_from_its_start_for_random_sectors_and_headings()
    {
        var rng = new Random(77);
        for (var i = 0; i < 20_000; i++)
        {
            var a1 = (float)Math.Round(rng.NextDouble() * 360, 1);
            var a2 = (float)Math.Round(rng.NextDouble() * 360, 1);
            var x = (float)(rng.NextDouble() * 1440 - 720);
            var pair = new AnglePair(a1, a2);
            if (a1 == a2)
            {
                Assert.True(pair.Contains(x));
                continue;
            }
            // Reference in double: x lies in the sector when, walking upward from a1, it comes before a2.
            var along = Mod(x - a1);
            var width = Mod(a2 - a1);
            if (Math.Abs(along - width) < 1e-3 || Math.Abs(along) < 1e-3 || Math.Abs(along - 360) < 1e-3) continue; // too near an edge for float
            Assert.True((along <= width) == pair.Contains(x), $"({a1}, {a2}) contains {x}? reference says {along <= width}");
        }
    }

    [Fact]
    public void Free_sectors_and_avoid_sectors_cover_the_circle_once_and_the_closest_search_lands_in_a_free_sector()
    {
        var rng = new Random(4242);
        for (var round = 0; round < 2_000; round++)
        {
            var avoid = RandomAvoidList(rng);
            Assert.False(avoid.HasOverlaps(), avoid.ToString());
            var free = avoid.GetOppositeList();

            var last = 0f;
            foreach (var p in free.anglePairs!)
            {
                Assert.True(p.angle1 < p.angle2, $"free sector {p} wraps or is empty, from {avoid}");
                Assert.True(p.angle1 >= last, $"free sectors out of order from {avoid}");
                last = p.angle2;
            }

            for (var k = 0; k < 20; k++)
            {
                var x = (float)(rng.NextDouble() * 720 - 360);
                if (NearAnyEdge(avoid, x) || NearAnyEdge(free, x)) continue;
                Assert.True(avoid.Contains(x) != free.Contains(x), $"{x}: avoid {avoid} free {free}");

                var current = (float)(rng.NextDouble() * 720 - 360);
                var chosen = free.FindClosestInRange(x, current);
                // An edge at 360 reduces to 0, outside a sector that ends at 360: an edge is where the panel may hold.
                Assert.True(free.Contains(chosen) || NearAnyEdge(free, chosen), $"{chosen} for {x} from {current} is not free in {free}");
                if (free.Contains(x)) Assert.Equal(x, chosen);
            }
        }
    }

    // ------------------------------------------------------------------ sector examples

    [Theory]
    [InlineData(0f, 360f, new[] { 0f, 90f, 359.9f, 360f, -45f, 1000f }, new float[0])]
    [InlineData(90f, 90f, new[] { 0f, 90f, 270f }, new float[0])]                        // equal ends: the whole circle
    [InlineData(350f, 10f, new[] { 355f, 0f, 360f, 10f, -5f, 370f }, new[] { 11f, 349f, 180f })]
    [InlineData(90f, 180f, new[] { 90f, 180f, 135f, 450f, -225f }, new[] { 89.9f, 180.1f, 0f })]
    public void A_sector_holds_its_ends_and_reduces_the_angle_first(float a1, float a2, float[] inside, float[] outside)
    {
        var pair = new AnglePair(a1, a2);
        foreach (var x in inside) Assert.True(pair.Contains(x), $"({a1}, {a2}) should hold {x}");
        foreach (var x in outside) Assert.False(pair.Contains(x), $"({a1}, {a2}) should not hold {x}");
    }

    public static TheoryData<(float, float)[], bool> OverlapRows => new()
    {
        { [(10, 20), (20, 30)], false },       // touching ends pass
        { [(10, 25), (20, 30)], true },
        { [(0, 360), (90, 100)], true },       // equal ends after reduction, in a list of two
        { [(0, 360)], false },                 // a single sector is never reported
        { [(350, 10), (5, 20)], true },        // the wrapping piece overlaps
        { [(350, 10), (10, 20)], false },
        { [(270, 360), (0, 90)], false },      // touching at 0/360 passes, in either order
        { [(0, 90), (270, 360)], false },
        { [(30, 40), (10, 50)], true },        // one inside the other
        { [], false },
    };

    [Theory]
    [MemberData(nameof(OverlapRows))]
    public void Overlap_check(( float, float)[] pairs, bool overlaps) =>
        Assert.Equal(overlaps, List(pairs).HasOverlaps());

    public static TheoryData<(float, float)[], (float, float)[]> OppositeRows => new()
    {
        { [(90, 180)], [(0, 90), (180, 360)] },
        { [(0, 90)], [(90, 360)] },
        { [(270, 360)], [(0, 270)] },
        { [(350, 10)], [(10, 350)] },
        { [(10, 20), (20, 30)], [(0, 10), (30, 360)] },
        { [(20, 30), (10, 20)], [(0, 10), (30, 360)] },     // order of the avoid sectors does not matter
        { [(200, 250), (40, 60)], [(0, 40), (60, 200), (250, 360)] },
        { [], [(0, 360)] },
    };

    [Theory]
    [MemberData(nameof(OppositeRows))]
    public void Free_sectors_of_an_avoid_list((float, float)[] avoid, (float, float)[] free) =>
        Assert.Equal(free, Pairs(List(avoid).GetOppositeList()));

    [Fact]
    public void A_missing_array_is_empty_everywhere()
    {
        var list = new AnglePairList();
        Assert.Equal(0, list.Length());
        Assert.False(list.Contains(10f));
        Assert.False(list.HasOverlaps());
        Assert.Equal(42f, list.FindClosestInRange(42f, 7f));
        Assert.Equal([(0f, 360f)], Pairs(list.GetOppositeList()));
        Assert.Equal("Angle Pairs: ", list.ToString());
    }

    [Fact]
    public void The_text_form_lists_every_pair_with_a_trailing_blank() =>
        Assert.Equal("Angle Pairs: (0, 90) (180.5, 360) ", List((0, 90), (180.5f, 360)).ToString());

    [Theory]
    [InlineData(135f, 60f, 90f)]     // nearest edge to where the panel is, not to the target
    [InlineData(135f, 200f, 180f)]
    [InlineData(100f, 10f, 0f)]      // 0 and 360 are both 10 away: the earlier edge wins
    [InlineData(100f, 370f, 0f)]     // an unbounded current heading is compared on the circle
    [InlineData(45f, 170f, 45f)]     // an allowed target is returned as it is
    public void The_closest_allowed_heading_is_the_edge_nearest_the_panel(float target, float current, float expected) =>
        Assert.Equal(expected, List((0, 90), (180, 360)).FindClosestInRange(target, current));

    // ------------------------------------------------------------------ helpers

    private static double Mod(double x) => ((x % 360) + 360) % 360;

    private static bool SameDirection(float a, float b)
    {
        var d = Mod((double)a - b);
        return d < 1e-3 || d > 360 - 1e-3;
    }

    private static bool NearAnyEdge(AnglePairList list, float x)
    {
        foreach (var p in list.anglePairs ?? [])
            if (Near(p.angle1, x) || Near(p.angle2, x)) return true;
        return false;
    }

    private static bool Near(float edge, float x)
    {
        var d = Mod((double)x - edge);
        return d < 0.01 || d > 360 - 0.01;
    }

    /// <summary>One to four sectors between sorted random cuts, turned by a random offset so some wrap through 0.</summary>
    private static AnglePairList RandomAvoidList(Random rng)
    {
        var n = rng.Next(1, 5);
        var cuts = Enumerable.Range(0, 2 * n).Select(_ => rng.Next(1, 3600) / 10f).Distinct().OrderBy(c => c).ToList();
        if (cuts.Count % 2 == 1) cuts.RemoveAt(cuts.Count - 1);
        var offset = rng.Next(0, 3600) / 10f;
        var pairs = new List<AnglePair>();
        for (var i = 0; i + 1 < cuts.Count; i += 2)
            pairs.Add(new AnglePair(Headings.Reduce(cuts[i] + offset) % 360f, Headings.Reduce(cuts[i + 1] + offset) % 360f));
        return new AnglePairList(pairs.OrderBy(_ => rng.Next()).ToArray());
    }
}
