using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Which uploaded resources the graphics card keeps: one handle per key, uploaded on first use and again
/// when the key's version changes; a handle not drawn for <see cref="EvictAfterFrames"/> frames is freed.
/// A handle in use is never freed: only ones unused for that long go. A freed handle is never handed out
/// again, and a handle that is replaced or evicted is freed only at the start of the next frame, after
/// every draw queued with it has been sent. The shared fallback (for a resource that could not be loaded) is
/// never freed here: it belongs to the owner of the cache. Keys that <paramref name="keep"/> picks (art
/// shared by several scenes, drawn again after a scene that does not show it) never age out; a new version
/// of one still replaces its handle.
/// </summary>
internal sealed class GpuResidency<TKey, THandle>(Action<THandle> free, Func<THandle, bool> isShared, int evictAfterFrames = 600,
    Func<TKey, bool>? keep = null, Func<THandle, long>? size = null, int capacity = 0)
    where TKey : class
{
    /// <summary>What the handles held now take on the card, by <paramref name="size"/> (0 without one).</summary>
    public long Bytes { get; private set; }

    /// <summary>Uploads so far, the fallback's included.</summary>
    public long Uploads { get; private set; }

    public int EvictAfterFrames { get; } = evictAfterFrames;

    // Kept in the table itself: a class would be an allocation for every upload (a mesh's handle is large).
    private struct Entry
    {
        public THandle Handle;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<TKey, Entry> _entries = new(capacity, ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _stale = new();
    private readonly List<THandle> _retired = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Starts a frame: frees what was retired last frame, then retires what has gone unused too long.</summary>
    public void BeginFrame()
    {
        _frame++;
        foreach (var h in _retired) Free(h);
        _retired.Clear();
        if (_frame % EvictAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries) if (_frame - e.LastUsed >= EvictAfterFrames && keep?.Invoke(key) != true) _stale.Add(key);
        foreach (var key in _stale)
        {
            // Nothing drew it since the last frame ended, so it can go at once.
            if (_entries.Remove(key, out var e) && !isShared(e.Handle)) Free(e.Handle);
        }
    }

    /// <summary>The handle for <paramref name="key"/> at <paramref name="version"/>, uploading it when it is missing or old.</summary>
    public THandle Use(TKey key, int version, Func<TKey, THandle> upload)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == version) return entry.Handle;
            Retire(entry.Handle);
        }
        // Written anew rather than through the reference: an upload could in principle reach this table.
        var handle = Upload(key, upload);
        _entries[key] = new Entry { Handle = handle, Version = version, LastUsed = _frame };
        return handle;
    }

    private THandle Upload(TKey key, Func<TKey, THandle> upload)
    {
        var handle = upload(key);
        Uploads++;
        if (!isShared(handle)) Bytes += size?.Invoke(handle) ?? 0;
        return handle;
    }

    private void Free(THandle handle)
    {
        Bytes -= size?.Invoke(handle) ?? 0;
        free(handle);
    }

    private void Retire(THandle handle)
    {
        if (!isShared(handle)) _retired.Add(handle);
    }

    /// <summary>Frees everything but the shared fallback.</summary>
    public void Clear()
    {
        foreach (var h in _retired) Free(h);
        _retired.Clear();
        foreach (var e in _entries.Values) if (!isShared(e.Handle)) Free(e.Handle);
        _entries.Clear();
    }
}
