using System.Buffers.Binary;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// A look at a TrueType file before the window library parses it: the library trusts the offsets it reads,
/// so a cut-off or altered file can make it read past the end and crash the process instead of failing.
/// </summary>
public static class FontFileCheck
{
    static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>Null when the file is fit to hand over, else what is wrong with it, in words.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || file.Length < 12 + 16 * count) return "its table directory is cut off";

        Span<(int Offset, int Length)> found = stackalloc (int, int)[Required.Length];
        found.Fill((-1, 0));
        for (var i = 0; i < count; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            var tag = Tag(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)file.Length || length > (uint)file.Length - offset) return $"its table '{tag}' runs past the end of the file";
            // A flipped bit inside the outlines passes every bound but can still trip the reader.
            if (Checksum(file.Slice((int)offset, (int)length), tag == "head") != BinaryPrimitives.ReadUInt32BigEndian(record[4..]))
                return $"its table '{tag}' fails its checksum";
            var k = Array.IndexOf(Required, tag);
            if (k >= 0) found[k] = ((int)offset, (int)length);
        }
        for (var k = 0; k < Required.Length; k++)
            if (found[k].Offset < 0) return $"it has no '{Required[k]}' table";

        var head = Table(file, found[1]);
        var maxp = Table(file, found[4]);
        if (head.Length < 54 || maxp.Length < 6) return "its header is cut off";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var loca = Table(file, found[5]);
        var glyfLength = (uint)found[6].Length;
        var entry = longOffsets ? 4 : 2;
        if (loca.Length < (glyphs + 1) * entry) return "its glyph index is cut off";
        uint previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca[(g * entry)..];
            var glyph = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at) * 2u;
            if (glyph < previous || glyph > glyfLength) return "its glyph index points outside its glyphs";
            previous = glyph;
        }
        return null;
    }

    // A damaged directory can hold tags of control bytes, which would print as nothing.
    static string Tag(ReadOnlySpan<byte> raw)
    {
        foreach (var b in raw) if (b is < 0x20 or > 0x7E) return $"0x{Convert.ToHexString(raw)}";
        return System.Text.Encoding.ASCII.GetString(raw);
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, (int Offset, int Length) t) => file.Slice(t.Offset, t.Length);

    // The table as big-endian words, zero-padded; the head table counts its adjustment field as 0.
    static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            if (head && i == 8) word = 0;
            sum += word;
        }
        return sum;
    }
}
