using System.IO.Compression;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

// Writes every picture the art kit draws as a PNG, to look at them outside the App.
var folder = args.Length > 0 ? args[0] : "pictures";
Directory.CreateDirectory(folder);
var faces = GuideArt.DrawFaces();
var sprites = new List<Sprite>(faces.All)
{
    GuideArt.DrawEmoji(), GuideArt.DrawSpeakerIcon(), GuideArt.DrawArrowIcon(), GuideArt.DrawInfoIcon(), GuideArt.DrawCoalIcon(),
};
sprites.AddRange(BridgePictures.DrawAll());
foreach (var s in sprites)
{
    var file = Path.Combine(folder, s.Name.Replace(' ', '-') + ".png");
    File.WriteAllBytes(file, Png.Encode(s.Width, s.Height, s.Pixels));
    Console.WriteLine($"{file} {s.Width}x{s.Height}");
}

// A contact sheet of the faces and icons over a checker, to judge edges and transparency at a glance.
{
    const int cell = 256;
    var sheet = new byte[cell * 5 * cell * 2 * 4];
    int sw = cell * 5, sh = cell * 2;
    for (var y = 0; y < sh; y++)
    for (var x = 0; x < sw; x++)
    {
        var g = ((x / 16 + y / 16) & 1) == 0 ? (byte)170 : (byte)120;
        var i = (y * sw + x) * 4;
        sheet[i] = (byte)(g * 0.8); sheet[i + 1] = g; sheet[i + 2] = (byte)(g * 0.7); sheet[i + 3] = 255;
    }
    var items = sprites.Take(10).ToList();
    for (var n = 0; n < items.Count; n++)
    {
        var s = items[n];
        var step = s.Width / cell;
        int ox = (n % 5) * cell, oy = (n / 5) * cell;
        var px = s.Pixels;
        for (var y = 0; y < cell; y++)
        for (var x = 0; x < cell; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < step; dy++)
            for (var dx = 0; dx < step; dx++)
            {
                var j = ((y * step + dy) * s.Width + x * step + dx) * 4;
                var al = px[j + 3] / 255f;
                r += px[j] * al; g += px[j + 1] * al; b += px[j + 2] * al; a += al;
            }
            var k = step * step;
            a /= k;
            var i = ((oy + y) * sw + ox + x) * 4;
            if (a <= 0) continue;
            sheet[i] = (byte)(r / k + sheet[i] * (1 - a));
            sheet[i + 1] = (byte)(g / k + sheet[i + 1] * (1 - a));
            sheet[i + 2] = (byte)(b / k + sheet[i + 2] * (1 - a));
        }
    }
    File.WriteAllBytes(Path.Combine(folder, "sheet.png"), Png.Encode(sw, sh, sheet));
}

// What the valley costs to draw, mesh by mesh.
{
    var world = new World();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var valley = BridgeValley.Build(world, null);
    var built = clock.Elapsed.TotalMilliseconds;
    int vertices = 0, triangles = 0;
    foreach (var (name, r) in valley.Meshes)
    {
        Console.WriteLine($"{name,-16} {r.mesh!.VertexCount,7} vertices {r.mesh.TriangleCount,7} triangles");
        vertices += r.mesh.VertexCount;
        triangles += r.mesh.TriangleCount;
    }
    var arrow = ArrowArt.Mesh;
    Console.WriteLine($"{"valley total",-16} {vertices,7} vertices {triangles,7} triangles; built in {built:0} ms");
    Console.WriteLine($"{"arrow",-16} {arrow.VertexCount,7} vertices {arrow.TriangleCount,7} triangles");
    Console.WriteLine(string.Join(", ", valley.Counts.Select(kv => $"{kv.Value} {kv.Key}")));
}

/// <summary>A plain RGBA PNG: one IDAT, no filters.</summary>
internal static class Png
{
    public static byte[] Encode(int w, int h, ReadOnlySpan<byte> rgba)
    {
        var raw = new byte[(w * 4 + 1) * h];
        for (var y = 0; y < h; y++) rgba.Slice(y * w * 4, w * 4).CopyTo(raw.AsSpan(y * (w * 4 + 1) + 1));
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
