using System.Buffers.Binary;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// A look at a TrueType file's table directory and glyph index before the window library parses it: the
/// library trusts the offsets it reads, so a cut-off or damaged file can make it read past the end and crash
/// the process instead of failing.
/// </summary>
public static class FontFileCheck
{
    static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>True when every table the library reads lies inside the file and the glyph index points into the glyph table.</summary>
    public static bool LooksSound(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version != 0x00010000 && version != 0x74727565) return false;   // TrueType outlines ("true" on old Macs)
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || file.Length < 12 + 16 * count) return false;

        Span<(int Offset, int Length)> found = stackalloc (int, int)[Required.Length];
        found.Fill((-1, 0));
        for (var i = 0; i < count; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)file.Length || length > (uint)file.Length - offset) return false;
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var k = Array.IndexOf(Required, tag);
            if (k >= 0) found[k] = ((int)offset, (int)length);
        }
        foreach (var (offset, _) in found) if (offset < 0) return false;

        var head = Table(file, found[1]);
        var maxp = Table(file, found[4]);
        if (head.Length < 54 || maxp.Length < 6) return false;
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var loca = Table(file, found[5]);
        var glyfLength = (uint)found[6].Length;
        var entry = longOffsets ? 4 : 2;
        if (loca.Length < (glyphs + 1) * entry) return false;
        uint previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca[(g * entry)..];
            var glyph = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at) * 2u;
            if (glyph < previous || glyph > glyfLength) return false;
            previous = glyph;
        }
        return true;
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, (int Offset, int Length) t) => file.Slice(t.Offset, t.Length);
}
