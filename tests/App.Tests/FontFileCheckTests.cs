/*
 * Damages a sound font file in one way at a time and checks that FontFileCheck.Problem names that
 * damage, while the bundled faces give null. The helpers work on the TrueType layout: a 12-byte
 * header with the table count at byte 4, then 16-byte records of tag, checksum, offset and length,
 * all big-endian. Each helper changes a copy, so one kind of damage does not hide behind another.
 * Further tests rasterise the faces through FontGlyphs and check the advance widths and the bounds
 * of the atlas.
 */
using System.Buffers.Binary;
using DorvaneTour.App.Rendering;
using Xunit;

namespace DorvaneTour.App.Tests;

public class FontFileCheckTests
{
    static byte[] Regular() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));

    /// <summary>
    /// Each row pairs a kind of damage with a part of the message expected for it. A new row needs
    /// its own arm in the switch below, since an unmatched name falls through to the glyph index
    /// damage.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "it is too short to be a font" },
        { "cut after the directory", "runs past the end of the file" },
        { "cut mid-file", "runs past the end of the file" },
        { "wrong magic", "it is not a TrueType font" },
        { "table past the end", "its table 'glyf' runs past the end of the file" },
        { "a bit flipped in the outlines", "its table 'glyf' fails its checksum" },
        { "glyph index past the glyphs", "its glyph index points outside its glyphs" },
        { "a table count too high", "its table '0x" },
    };

    // Rasterised on the processor, as the app does before its window shows them.
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void A_no_break_space_is_as_wide_as_a_space(string face)
    {
        var glyphs = FontGlyphs.Rasterise(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", face), [' ', 0xA0, 'a']);
        Assert.Null(glyphs.Problem);
        // Without this, two missing glyphs of zero width would pass as equal.
        Assert.True(glyphs.AdvanceOf(' ') > 0);
        Assert.Equal(glyphs.AdvanceOf(' '), glyphs.AdvanceOf(0xA0));
    }

    [Fact]
    public void The_bundled_faces_pass()
    {
        Assert.Null(FontFileCheck.Problem(Regular()));
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"))));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_face_is_caught_before_the_library_reads_it(string damage, string problem)
    {
        // Read afresh for each case; the arms either slice it or change a clone.
        var font = Regular();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // The first cut keeps the header and all records but no table data, so the directory reads
        // well and the tables do not. The moved 'glyf' starts 8 bytes before the end and claims
        // 64, so it runs 56 bytes over; its checksum is left stale, so the bounds have to be
        // reported first.
        byte[] bad = damage switch
        {
            "empty" => [],
            "cut after the directory" => font[..(12 + 16 * tables)],
            "cut mid-file" => font[..(font.Length / 2)],
            "wrong magic" => Flip(font, 0),
            "table past the end" => WithRecord(font, "glyf", (uint)font.Length - 8, 64),
            "a table count too high" => WithTableCount(font, tables + 1),
            "a bit flipped in the outlines" => Flip(font, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, "glyf") + 8)) + 100),
            _ => WithLocaEntry(font),
        };
        Assert.Contains(problem, FontFileCheck.Problem(bad));
    }

    // one more record than the directory holds: the next bytes are read as a table of no name
    static byte[] WithTableCount(byte[] font, int count)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(4), (ushort)count);
        return copy;
    }

    /// <summary>
    /// Inverts all eight bits, so the byte is sure to differ from what it was.
    /// </summary>
    static byte[] Flip(byte[] font, int at) { var copy = (byte[])font.Clone(); copy[at] ^= 0xFF; return copy; }

    /// <summary>
    /// Gives the position of the table's record in the directory, not of its data: the data's
    /// offset is read from 8 bytes into the record. A missing tag throws, so a test cannot go on
    /// with a wrong position.
    /// </summary>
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
        // The 16-bit field at byte 50 of 'head' tells the width of the index entries: zero means 2
        // bytes each, otherwise 4. Entry 1 is therefore at byte 2 or byte 4 of 'loca'.
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(head + 50)) != 0;
        // the second glyph's start far beyond the glyph table
        if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(loca + 4), 0x7FFFFFF0);
        else BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(loca + 2), 0xFFF0);
        // sealed again, so only the index itself is wrong
        var r = Record(copy, "loca");
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(r + 12));
        uint sum = 0;
        for (var i = 0; i < length; i += 4)
        {
            uint word = 0;
            // A table checksum adds big-endian 32-bit words, with zeros standing in for bytes past
            // the table's length: two last bytes 12 34 count as 0x12340000. The sum wraps at 32
            // bits.
            for (var k = 0; k < 4; k++) word = (word << 8) | (i + k < length ? copy[loca + i + k] : 0u);
            sum += word;
        }
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(r + 4), sum);
        return copy;
    }
}

/// <summary>
/// Rasterises all the codepoints of FontSet into one atlas per face and compares the glyph boxes
/// with the atlas size.
/// </summary>
public class FontAtlasTests
{
    // The atlas is cut to the rows it fills: every glyph with its padding inside, no empty band below the last.
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_atlas_holds_every_glyph_and_ends_below_the_last(string face)
    {
        var glyphs = FontGlyphs.Rasterise(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", face), FontSet.Codepoints());
        Assert.Null(glyphs.Problem);
        var (width, height) = glyphs.AtlasSize;
        var boxes = glyphs.GlyphBoxes();
        Assert.All(boxes, b =>
        {
            Assert.True(b.X >= 0 && b.Y >= 0, $"{b} starts outside the atlas");
            Assert.True(b.X + b.Width <= width && b.Y + b.Height <= height, $"{b} runs past the {width}x{height} atlas");
        });
        var bottom = boxes.Max(b => b.Y + b.Height);
        // Up to 8 spare rows are allowed under the lowest box; a negative gap fails as well.
        Assert.InRange(height - bottom, 0, 8);
    }
}
