/*
 * Asks GL whether the draws between Begin and End left any sample that passed the depth test.
 * Create resolves the entry points through GlFunctions.Proc, and the other members call those
 * stored pointers, so they need a current GL context. A query goes through NewQuery, Begin, the
 * draws, End and later AnyPassed, until Delete releases it.
 */
namespace DorvaneTour.App.Rendering;

/// <summary>Occlusion queries of the current GL context (any samples passed).</summary>
internal sealed unsafe class GlOcclusionQueries : IOcclusionQueries
{
    private const uint AnySamplesPassed = 0x8C2F, QueryResult = 0x8866, QueryResultAvailable = 0x8867, SamplesOfTarget = 0x80A9;

    private readonly delegate* unmanaged<int, uint*, void> _gen, _delete;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, uint*, void> _result;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;

    /// <summary>
    /// Casts by position, so f must keep the order of the names in Create; a swap would call a
    /// function through the wrong signature.
    /// </summary>
    private GlOcclusionQueries(IntPtr[] f)
    {
        _gen = (delegate* unmanaged<int, uint*, void>)f[0];
        _delete = (delegate* unmanaged<int, uint*, void>)f[1];
        _begin = (delegate* unmanaged<uint, uint, void>)f[2];
        _end = (delegate* unmanaged<uint, void>)f[3];
        _result = (delegate* unmanaged<uint, uint, uint*, void>)f[4];
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)f[5];
    }

    /// <summary>Queries for the current context, or null where GL lacks them.</summary>
    public static GlOcclusionQueries? Create()
    {
        var f = new[] { "glGenQueries", "glDeleteQueries", "glBeginQuery", "glEndQuery", "glGetQueryObjectuiv", "glGetIntegerv" }
            .Select(GlFunctions.Proc).ToArray();
        // One missing address rejects the whole set, so the members call their pointers without
        // testing them.
        return f.Any(p => p == 0) ? null : new GlOcclusionQueries(f);
    }

    public uint NewQuery()
    {
        uint q;
        _gen(1, &q);
        return q;
    }

    public void Delete(uint query) => _delete(1, &query);

    public void Begin(uint query) => _begin(AnySamplesPassed, query);

    /// <summary>
    /// GL ends a query by target, not by id, so only one can be open at a time.
    /// </summary>
    public void End() => _end(AnySamplesPassed);

    public bool? AnyPassed(uint query)
    {
        uint ready, any;
        // Availability is read first because fetching the result of an unfinished query would
        // block until the renderer caught up.
        _result(query, QueryResultAvailable, &ready);
        if (ready == 0) return null;
        _result(query, QueryResult, &any);
        return any != 0;
    }

    /// <summary>Samples per pixel of the frame being drawn into.</summary>
    public int Samples()
    {
        int n;
        _getIntegerv(SamplesOfTarget, &n);
        return n;
    }
}
