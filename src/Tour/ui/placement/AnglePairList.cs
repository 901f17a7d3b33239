using System.Text;

namespace DorvaneTour.Tour;

/// <summary>An ordered list of heading sectors. The follower replaces a list; it never edits one in place.</summary>
public sealed class AnglePairList
{
    public AnglePair[]? anglePairs;

    public AnglePairList() { }

    public AnglePairList(params AnglePair[]? anglePairs) => this.anglePairs = anglePairs;

    public int Length() => anglePairs?.Length ?? 0;

    /// <summary>Whether any sector holds the angle (any float; it is reduced first).</summary>
    public bool Contains(float angle)
    {
        var pairs = anglePairs;
        if (pairs is null) return false;
        for (var i = 0; i < pairs.Length; i++)
            if (pairs[i].Contains(angle)) return true;
        return false;
    }

    /// <summary>
    /// The allowed heading for <paramref name="targetAngle"/>: the target itself when a sector holds it, else
    /// the sector edge nearest to <paramref name="currentAngle"/> (ties keep the earlier edge).
    /// </summary>
    public float FindClosestInRange(float targetAngle, float currentAngle)
    {
        var pairs = anglePairs;
        if (pairs is null || pairs.Length == 0 || Contains(targetAngle)) return targetAngle;
        var best = 360f;
        var result = currentAngle;
        for (var i = 0; i < pairs.Length; i++)
        {
            Consider(pairs[i].angle1, currentAngle, ref best, ref result);
            Consider(pairs[i].angle2, currentAngle, ref best, ref result);
        }
        return result;
    }

    private static void Consider(float edge, float currentAngle, ref float best, ref float result)
    {
        var d = Headings.UnsignedDelta(currentAngle, edge);
        if (d < best)
        {
            best = d;
            result = edge;
        }
    }

    /// <summary>
    /// Whether two sectors of an avoid list overlap. A sector that only touches the next (10–20, 20–30) passes;
    /// a sector whose ends are equal after reduction, in a list of two or more, is reported.
    /// </summary>
    public bool HasOverlaps()
    {
        var pairs = anglePairs;
        if (pairs is null || pairs.Length < 2) return false;
        var pieces = new List<(float Start, float End)>(pairs.Length * 2);
        foreach (var p in pairs)
        {
            var start = Remainder360(p.angle1);
            var end = Remainder360(p.angle2);
            if (start == end) return true;
            AddPieces(pieces, start, end, keepZeroWide: true);
        }
        SortPieces(pieces);
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                if (pieces[i].End > pieces[j].Start) return true;
        return false;
    }

    /// <summary>The sectors the list leaves free, as non-wrapping sectors in increasing order; (0, 360) for an empty list.</summary>
    public AnglePairList GetOppositeList()
    {
        var pairs = anglePairs;
        if (pairs is null || pairs.Length == 0) return new AnglePairList(new AnglePair(0f, 360f));
        var pieces = new List<(float Start, float End)>(pairs.Length * 2);
        foreach (var p in pairs)
        {
            var start = Remainder360(p.angle1);
            var end = Remainder360(p.angle2);
            if (start != end) AddPieces(pieces, start, end, keepZeroWide: false);
        }
        SortPieces(pieces);
        var free = new List<AnglePair>(pieces.Count + 1);
        var cursor = 0f;
        foreach (var (start, end) in pieces)
        {
            if (cursor != start) free.Add(new AnglePair(cursor, start));
            cursor = end;
        }
        if (cursor != 360f) free.Add(new AnglePair(cursor, 360f));
        return new AnglePairList(free.ToArray());
    }

    public override string ToString()
    {
        var sb = new StringBuilder("Angle Pairs: ");
        if (anglePairs is not null)
            foreach (var p in anglePairs) sb.Append(p).Append(' ');
        return sb.ToString();
    }

    /// <summary>The floating remainder by 360 moved into [0, 360): 360 becomes 0.</summary>
    private static float Remainder360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }

    private static void AddPieces(List<(float Start, float End)> pieces, float start, float end, bool keepZeroWide)
    {
        if (start < end)
        {
            pieces.Add((start, end));
            return;
        }
        pieces.Add((start, 360f));
        // A sector that ends at 0 leaves a zero-wide piece: the overlap test keeps it, the free list does not.
        if (end > 0f || keepZeroWide) pieces.Add((0f, end));
    }

    // By start, then by end: a zero-wide piece at 0 sorts before a piece that begins at 0, so two sectors that
    // only touch at 0/360 pass whichever order the author listed them in.
    private static void SortPieces(List<(float Start, float End)> pieces) =>
        pieces.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.End.CompareTo(b.End));
}
