using System.Runtime.CompilerServices;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// A value worked out from an object once per version of it, and kept no longer than the object lives
/// (a mesh's flat shading, a picture's opaque box).
/// </summary>
internal sealed class VersionedCache<TKey, TValue>(Func<TKey, int> version, Func<TKey, TValue> compute) where TKey : class
{
    private sealed class Entry
    {
        public int Version = -1;
        public TValue Value = default!;
    }

    private readonly ConditionalWeakTable<TKey, Entry> _entries = new();

    public TValue Of(TKey key)
    {
        var e = _entries.GetValue(key, static _ => new Entry());
        var v = version(key);
        if (e.Version != v)
        {
            e.Value = compute(key);
            e.Version = v;
        }
        return e.Value;
    }
}
