using System.Runtime.InteropServices;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Counts the fragment shader runs of a frame with a pipeline-statistics query, for --stats: the work a
/// software renderer spends most of its time on. Not available on every driver; then <see cref="Create"/>
/// gives null.
/// </summary>
internal sealed unsafe class FragmentCounter : IDisposable
{
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;
    private const uint Extensions = 0x1F03, NumExtensions = 0x821D;

    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _result;
    private readonly delegate* unmanaged<int, uint*, void> _delete;
    private uint _query;
    private bool _running;

    private FragmentCounter(IntPtr begin, IntPtr end, IntPtr result, IntPtr delete, uint query)
    {
        _begin = (delegate* unmanaged<uint, uint, void>)begin;
        _end = (delegate* unmanaged<uint, void>)end;
        _result = (delegate* unmanaged<uint, uint, ulong*, void>)result;
        _delete = (delegate* unmanaged<int, uint*, void>)delete;
        _query = query;
    }

    /// <summary>A counter for the current GL context, or null where the query or its functions are missing.</summary>
    public static FragmentCounter? Create()
    {
        IntPtr gen = GlFunctions.Proc("glGenQueries"), begin = GlFunctions.Proc("glBeginQuery"), end = GlFunctions.Proc("glEndQuery"),
            result = GlFunctions.Proc("glGetQueryObjectui64v"), delete = GlFunctions.Proc("glDeleteQueries"),
            getStringi = GlFunctions.Proc("glGetStringi"), getIntegerv = GlFunctions.Proc("glGetIntegerv");
        if (gen == 0 || begin == 0 || end == 0 || result == 0 || delete == 0 || getStringi == 0 || getIntegerv == 0) return null;

        int count;
        ((delegate* unmanaged<uint, int*, void>)getIntegerv)(NumExtensions, &count);
        var found = false;
        for (uint i = 0; i < count && !found; i++)
        {
            var name = ((delegate* unmanaged<uint, uint, IntPtr>)getStringi)(Extensions, i);
            found = name != 0 && Marshal.PtrToStringAnsi(name) == "GL_ARB_pipeline_statistics_query";
        }
        if (!found) return null;
        uint query;
        ((delegate* unmanaged<int, uint*, void>)gen)(1, &query);
        return query == 0 ? null : new FragmentCounter(begin, end, result, delete, query);
    }

    public void Begin()
    {
        _begin(FragmentShaderInvocations, _query);
        _running = true;
    }

    /// <summary>Ends the count and waits for it: the frame's fragment shader runs.</summary>
    public ulong End()
    {
        if (!_running) return 0;
        _end(FragmentShaderInvocations);
        _running = false;
        ulong n;
        _result(_query, QueryResult, &n);
        return n;
    }

    public void Dispose()
    {
        if (_query == 0) return;
        var q = _query;
        _delete(1, &q);
        _query = 0;
    }
}
