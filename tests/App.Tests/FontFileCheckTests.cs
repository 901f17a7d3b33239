using System.Buffers.Binary;
using DorvaneTour.App.Rendering;
using Xunit;

namespace DorvaneTour.App.Tests;

public class FontFileCheckTests
{
    static byte[] Regular() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));

    public static TheoryData<string> Damages() => ["empty", "cut after the directory", "cut mid-file", "wrong magic", "table past the end", "glyph index past the glyphs"];

    [Fact]
    public void The_bundled_faces_pass()
    {
        Assert.True(FontFileCheck.LooksSound(Regular()));
        Assert.True(FontFileCheck.LooksSound(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"))));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_face_is_caught_before_the_library_reads_it(string damage)
    {
        var font = Regular();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        byte[] bad = damage switch
        {
            "empty" => [],
            "cut after the directory" => font[..(12 + 16 * tables)],
            "cut mid-file" => font[..(font.Length / 2)],
            "wrong magic" => Flip(font, 0),
            "table past the end" => WithRecord(font, "glyf", (uint)font.Length - 8, 64),
            _ => WithLocaEntry(font),
        };
        Assert.False(FontFileCheck.LooksSound(bad));
    }

    static byte[] Flip(byte[] font, int at) { var copy = (byte[])font.Clone(); copy[at] ^= 0xFF; return copy; }

    static int Record(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException(tag);
    }

    static byte[] WithRecord(byte[] font, string tag, uint offset, uint length)
    {
        var copy = (byte[])font.Clone();
        var r = Record(copy, tag);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(r + 8), offset);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(r + 12), length);
        return copy;
    }

    static byte[] WithLocaEntry(byte[] font)
    {
        var copy = (byte[])font.Clone();
        var loca = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(Record(copy, "loca") + 8));
        var head = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(Record(copy, "head") + 8));
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(head + 50)) != 0;
        // the second glyph's start far beyond the glyph table
        if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(loca + 4), 0x7FFFFFF0);
        else BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(loca + 2), 0xFFF0);
        return copy;
    }
}
