/*
 * Reads character widths and line height straight from TrueType files, so text can be measured
 * without a window. Each Face parses its font once in the constructor, keeping values as fractions
 * of the em, and the public methods only pick a face and multiply by the size. Parsing goes from
 * the table directory to the head, hhea and hmtx tables for widths, then through cmap to tie
 * characters to glyphs.
 */
using System.Buffers.Binary;
using DorvaneTour.Platform;

namespace DorvaneTour.Testing;

/// <summary>
/// The bundled fonts' real advances read from their files (character map and horizontal metrics), so layout
/// tests measure text as the window draws it. The line box is the App's: ascent plus descent.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly Face _regular;
    private readonly Face _bold;

    public TrueTypeMetrics(string regularPath, string boldPath)
    {
        _regular = new Face(File.ReadAllBytes(regularPath));
        _bold = new Face(File.ReadAllBytes(boldPath));
    }

    /// <summary>DejaVu Sans and its bold from the assets folder under <paramref name="assetsRoot"/>.</summary>
    public static TrueTypeMetrics DejaVu(string assetsRoot) =>
        new(Path.Combine(assetsRoot, "fonts", "DejaVuSans.ttf"), Path.Combine(assetsRoot, "fonts", "DejaVuSans-Bold.ttf"));

    public float Advance(char c, float size, bool bold) => (bold ? _bold : _regular).Advance(c) * size;

    /// <summary>
    /// The regular face sets the line height for bold text too, so mixing weights does not change
    /// the line spacing.
    /// </summary>
    public float LineHeight(float size) => _regular.LineBox * size;

    private sealed class Face
    {
        private readonly Dictionary<char, float> _advance = new();
        /// <summary>
        /// Width of glyph 0, used for a character the font does not map.
        /// </summary>
        private readonly float _missing;
        public float LineBox { get; }

        public Face(byte[] font)
        {
            var tables = new Dictionary<string, int>();
            var count = U16(font, 4);
            for (var i = 0; i < count; i++)
            {
                // The directory follows a 12-byte header in 16-byte records: the tag comes first
                // and the table's offset 8 bytes in.
                var at = 12 + i * 16;
                tables[System.Text.Encoding.ASCII.GetString(font, at, 4)] = (int)U32(font, at + 8);
            }
            var head = tables["head"];
            var unitsPerEm = (float)U16(font, head + 18);
            var hhea = tables["hhea"];
            // The descender is normally negative, so subtracting it adds its depth: 1900 and -500
            // at 2048 units per em give about 1.17.
            LineBox = (S16(font, hhea + 4) - S16(font, hhea + 6)) / unitsPerEm;
            var metrics = U16(font, hhea + 34);
            var hmtx = tables["hmtx"];
            // Glyphs past the last full record share its advance: with 100 records, glyph 250
            // reads record 99.
            float AdvanceOf(int glyph) => U16(font, hmtx + 4 * Math.Min(glyph, metrics - 1)) / unitsPerEm;
            _missing = AdvanceOf(0);

            // The Unicode BMP map (format 4).
            var cmap = tables["cmap"];
            var subtables = U16(font, cmap + 2);
            var map = -1;
            for (var i = 0; i < subtables; i++)
            {
                var at = cmap + 4 + i * 8;
                var platform = U16(font, at);
                var encoding = U16(font, at + 2);
                var offset = cmap + (int)U32(font, at + 4);
                // Takes the first format 4 table that is marked as Unicode; other formats are
                // passed over because the code below reads only this layout.
                if (U16(font, offset) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { map = offset; break; }
            }
            if (map < 0) throw new InvalidDataException("the font has no Unicode character map");
            var segments = U16(font, map + 6) / 2;
            var ends = map + 14;
            // The extra 2 skips a padding field between the end codes and the start codes.
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                var delta = S16(font, deltas + 2 * s);
                var range = U16(font, ranges + 2 * s);
                // 0xFFFF is left out, as it only marks the closing segment.
                for (var c = start; c <= end && c < 0xFFFF; c++)
                {
                    int glyph;
                    // The mask wraps the sum to 16 bits: character 0x41 with delta -29 gives glyph
                    // 36.
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own position in the file, so the
                        // address starts at this segment's entry.
                        var at = ranges + 2 * s + range + 2 * (c - start);
                        glyph = U16(font, at);
                        // A 0 here means no glyph, so the delta must not turn it into one.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) _advance[(char)c] = AdvanceOf(glyph);
                }
            }
        }

        public float Advance(char c) => _advance.TryGetValue(c, out var a) ? a : _missing;

        /// <summary>
        /// TrueType numbers are big-endian; a read past the end of the data throws.
        /// </summary>
        private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
        private static short S16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));
        private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
    }
}
