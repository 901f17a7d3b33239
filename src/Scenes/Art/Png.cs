/*
 * Writes and reads PNG files in memory, without touching the disk. Encode filters the rows,
 * compresses them with zlib and wraps header, text and pixels in chunks, each closed by a CRC.
 * TryDecode walks the chunks, gathers the compressed data and hands it to Unfilter at IEND, which
 * inflates it and undoes the row filters. Encode uses a single filter, while Unfilter knows all
 * five of the format, so files from other tools load too. The only shared state is two read-only
 * tables, so calls may run in parallel.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// RGBA PNG files, 8 bits a channel, with text entries (name and scale of a baked picture). Decodes what
/// <see cref="Encode"/> writes and any other non-interlaced 8-bit RGBA or RGB file.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Expects w * h * 4 bytes in rgba, rows from the top; a shorter span throws in Slice. Text
    /// characters outside Latin-1 are replaced in the encoding and do not survive a round trip.
    /// </summary>
    public static byte[] Encode(int w, int h, ReadOnlySpan<byte> rgba, IReadOnlyDictionary<string, string>? text = null)
    {
        var stride = w * 4;
        // One extra byte per row holds its filter number: a 2 by 3 picture has a stride of 8 and
        // needs (8 + 1) * 3 = 27 bytes.
        var raw = new byte[(stride + 1) * h];
        // Each row filtered by its left neighbour ("sub"): painted gradients pack much smaller that way.
        for (var y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var o = y * (stride + 1);
            raw[o] = 1;
            // Subtracts the same channel of the pixel to the left, four bytes back, or 0 for the
            // first pixel. The cast wraps: 4 after 250 is stored as 10, and the decoder gets 250 +
            // 10 = 260, which wraps back to 4.
            for (var x = 0; x < stride; x++) raw[o + 1 + x] = (byte)(row[x] - (x >= 4 ? row[x - 4] : 0));
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since disposing writes the last
        // block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        if (text is not null)
            foreach (var (key, value) in text)
                Chunk(png, "tEXt", Encoding.Latin1.GetBytes(key + "\0" + value));
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The pixels as RGBA and the text entries; false when the file is not a PNG this can read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba, out Dictionary<string, string> text)
    {
        // The outputs mean something only when the result is true; a file refused halfway may
        // already have set the size or some text.
        width = height = 0;
        rgba = [];
        text = new Dictionary<string, string>();
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) return false;
        var channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        // Twelve bytes is the smallest chunk: length, type and CRC of four bytes each, with no
        // data.
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length) return false;
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var data = file.Slice(at + 8, length);
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length < 13) return false;
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    channels = data[9] switch { 6 => 4, 2 => 3, _ => 0 };
                    // The product is taken as long so it cannot overflow. The cap of 67,108,864
                    // pixels also keeps the int array sizes in Unfilter in range: the RGBA result
                    // is at most 268,435,456 bytes.
                    if (data[8] != 8 || channels == 0 || data[12] != 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 26) return false;
                    break;
                case "tEXt":
                    var zero = data.IndexOf((byte)0);
                    // Splits at the first zero byte; an entry without one, or with an empty key,
                    // is skipped, and a repeated key keeps its last value.
                    if (zero > 0) text[Encoding.Latin1.GetString(data[..zero])] = Encoding.Latin1.GetString(data[(zero + 1)..]);
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the parts are
                    // joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Zero channels here means that no header came before the end.
                    return channels != 0 && Unfilter(idat, width, height, channels, out rgba);
            }
        }
        return false;
    }

    private static bool Unfilter(MemoryStream idat, int w, int h, int channels, out byte[] rgba)
    {
        rgba = [];
        var stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        try
        {
            // Writing left the position at the end, where the decompressor would find nothing.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            if (z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) != raw.Length) return false;
        }
        catch (InvalidDataException) { return false; }

        // The row above the first counts as zeros. The two buffers swap after each row, so prev
        // holds the finished row above.
        var prev = new byte[stride];
        var line = new byte[stride];
        rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var o = y * (stride + 1);
            var filter = raw[o];
            raw.AsSpan(o + 1, stride).CopyTo(line);
            for (var x = 0; x < stride; x++)
            {
                // The neighbours left, above and above left, as finished values: line is decoded
                // in place, so its earlier bytes are already done.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                line[x] = filter switch
                {
                    0 => line[x],
                    1 => (byte)(line[x] + a),
                    2 => (byte)(line[x] + b),
                    3 => (byte)(line[x] + (a + b) / 2),
                    4 => (byte)(line[x] + Paeth(a, b, c)),
                    _ => line[x],
                };
            }
            // An unknown filter passes through the switch unchanged and is refused here.
            if (filter > 4) return false;
            var dst = rgba.AsSpan(y * w * 4, w * 4);
            if (channels == 4) line.CopyTo(dst);
            else
                for (var x = 0; x < w; x++)
                {
                    dst[x * 4] = line[x * 3]; dst[x * 4 + 1] = line[x * 3 + 1]; dst[x * 4 + 2] = line[x * 3 + 2]; dst[x * 4 + 3] = 255;
                }
            (prev, line) = (line, prev);
        }
        return true;
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c. For 10, 20 and 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode
    /// wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, but the CRC covers type and data, hence the joint body.
    /// The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body.AsSpan(4));
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        s.Write(word);
    }
}
