/*
 * Runs in one of two modes, picked by the first argument. With --bake it encodes the entries of
 * Pictures.All in parallel, then compares and writes them one at a time, and returns before the
 * code below. Otherwise it collects sprites in one list, saves each to the output folder, and
 * blends the head of that list into a contact sheet. It ends by building the bridge valley twice
 * and printing its times and mesh sizes.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Art;

// Bakes the pictures the scenes read (--bake, into assets/pictures), or writes every picture the art kit
// paints as a PNG to a folder to look at outside the App.
if (args.Length > 0 && args[0] == "--bake")
{
    // Must come before the first Paint call, so that a bake doesn't take its pictures from the
    // files it is about to replace.
    Picture.UseBakedFiles = false;
    var folder = Path.Combine(AssetPaths.Root, Picture.Folder);
    Directory.CreateDirectory(folder);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var baked = new byte[Pictures.All.Count][];
    // Each index fills only its own slot, so the workers need no lock; files and console lines
    // wait for the ordered loop below.
    Parallel.For(0, Pictures.All.Count, i => baked[i] = Picture.Bake(Pictures.All[i].Paint()));
    for (var i = 0; i < baked.Length; i++)
    {
        var file = Path.Combine(folder, Pictures.All[i].File + ".png");
        // A file with identical bytes is left untouched, so a repeated bake changes only the
        // pictures that differ.
        var same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(baked[i]);
        if (!same) File.WriteAllBytes(file, baked[i]);
        Console.WriteLine($"{file} {(same ? "unchanged" : "written")}, {baked[i].Length / 1024} KB");
    }
    Console.WriteLine($"{baked.Length} pictures painted in {clock.Elapsed.TotalMilliseconds:0} ms");
    return;
}
var folderOut = args.Length > 0 ? args[0] : "pictures";
Directory.CreateDirectory(folderOut);
var drawClock = System.Diagnostics.Stopwatch.StartNew();
var faces = GuideArt.DrawFaces();
Console.WriteLine($"five faces drawn in {drawClock.Elapsed.TotalMilliseconds:0} ms");
var sprites = new List<Sprite>(faces.All)
{
    GuideArt.DrawEmoji(), GuideArt.DrawSpeakerIcon(), GuideArt.DrawArrowIcon(), GuideArt.DrawInfoIcon(), GuideArt.DrawCoalIcon(),
};
sprites.AddRange(BridgePictures.DrawAll());
foreach (var s in sprites)
{
    var file = Path.Combine(folderOut, s.Name.Replace(' ', '-') + ".png");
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
    // List order matters: the faces and icons were added before the bridge pictures, so the first
    // ten fill the 5 by 2 grid.
    var items = sprites.Take(10).ToList();
    for (var n = 0; n < items.Count; n++)
    {
        var s = items[n];
        // Source pixels per sheet pixel along each axis: a 1024-wide sprite gives 4, so 16 pixels
        // are averaged into one.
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
                // Colour is weighted by alpha so that hidden colour in transparent pixels can't
                // tint the edges.
                r += px[j] * al; g += px[j + 1] * al; b += px[j + 2] * al; a += al;
            }
            var k = step * step;
            a /= k;
            var i = ((oy + y) * sw + ox + x) * 4;
            if (a <= 0) continue;
            // r / k already carries the alpha, so only the background is scaled. With half the
            // block opaque at 200, a is 0.5 and a background of 170 becomes 100 + 85 = 185.
            sheet[i] = (byte)(r / k + sheet[i] * (1 - a));
            sheet[i + 1] = (byte)(g / k + sheet[i + 1] * (1 - a));
            sheet[i + 2] = (byte)(b / k + sheet[i + 2] * (1 - a));
        }
    }
    File.WriteAllBytes(Path.Combine(folderOut, "sheet.png"), Png.Encode(sw, sh, sheet));
}

// What the valley costs to draw, mesh by mesh.
{
    var world = new World();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var valley = BridgeValley.Build(world, null);
    var built = clock.Elapsed.TotalMilliseconds;
    clock.Restart();
    // A fresh world repeats the whole build, but without first-call costs such as JIT compilation.
    BridgeValley.Build(new World(), null);
    var again = clock.Elapsed.TotalMilliseconds;
    int vertices = 0, triangles = 0;
    foreach (var (name, r) in valley.Meshes)
    {
        Console.WriteLine($"{name,-16} {r.mesh!.VertexCount,7} vertices {r.mesh.TriangleCount,7} triangles");
        vertices += r.mesh.VertexCount;
        triangles += r.mesh.TriangleCount;
    }
    var arrow = ArrowArt.Mesh;
    Console.WriteLine($"{"valley total",-16} {vertices,7} vertices {triangles,7} triangles; built in {built:0} ms, again in {again:0} ms");
    Console.WriteLine($"{"arrow",-16} {arrow.VertexCount,7} vertices {arrow.TriangleCount,7} triangles");
    Console.WriteLine(string.Join(", ", valley.Counts.Select(kv => $"{kv.Value} {kv.Key}")));
}
