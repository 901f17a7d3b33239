using System.Diagnostics;
using System.Globalization;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Art;

// Builds each narrated scene a few times in a headless world and prints how long a build takes once the
// shared art is made, and what the scene holds for the renderer: meshes, vertices, triangles, sprites.
var scenes = args.Length > 0 ? args : [
    "DorvaneDesktop/Scenes/Scene 1 (Intro)", "DorvaneDesktop/Scenes/Scene 2 (Trailhead)",
    "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)", "DorvaneDesktop/Scenes/Scene 4 (Transportation) VR",
];
var inv = CultureInfo.InvariantCulture;
foreach (var variant in new[] { TourVariant.Desktop, TourVariant.Headset })
foreach (var path in scenes)
{
    var world = new World();
    if (variant == TourVariant.Headset) world.XR.Device = new SimulatedHeadset();
    world.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
    var first = Stopwatch.StartNew();
    world.Scenes.Load(path);
    world.EndFrame();
    var firstMs = first.Elapsed.TotalMilliseconds;
    var times = new List<double>();
    for (var i = 0; i < 5; i++)
    {
        var clock = Stopwatch.StartNew();
        world.Scenes.Load(path);
        world.EndFrame();
        times.Add(clock.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    long triangles = 0, vertices = 0;
    var meshes = 0;
    foreach (var r in world.Query<MeshRenderer>())
    {
        if (!r.IsActiveAndEnabled || r.mesh is null) continue;
        meshes++;
        triangles += r.mesh.TriangleCount;
        vertices += r.mesh.VertexCount;
    }
    var sprites = world.Query<SpriteRenderer>().Count(s => s.IsActiveAndEnabled);
    Console.WriteLine(string.Format(inv, "{0,-8} {1,-48} first build {2,7:0} ms, later builds median {3,6:0.0} ms; {4} meshes, {5:N0} vertices, {6:N0} triangles, {7} sprites",
        variant, path, firstMs, times[times.Count / 2], meshes, vertices, triangles, sprites));
}
