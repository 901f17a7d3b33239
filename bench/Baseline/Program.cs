/*
 * Draws a fixed list of meshes for a set number of frames and prints one line of averages. The
 * options come first, then the valley is built in a World and Upload copies its meshes to the
 * graphics card once, so the loop does no more than set culling and draw. The window must be open
 * before the shader, meshes and counters are made, since they need its graphics context. Frames
 * before WarmUp are drawn but left out of the processor and wall times. Fragment counts come from
 * PassCosts if it exists, otherwise from FragmentCounter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

// The floor for drawing a frame of the tour: raylib alone drawing the broken-bridge valley's own meshes from
// the player's spot with one lit shader (sun, ambient, fog, per pixel), no scene, interface or sky. The tour
// at --quality high is measured against it with the same window and frame count (see render-ratio.sh).
//   dorvane-baseline [--window WxH] [--frames N] [--no-msaa] [--screenshot FILE.png] [--pass-costs]
var width = 1280;
var height = 720;
var frames = 300;
var msaa = true;
var passCosts = false;
string? screenshot = null;
// An option with a value moves i on to that value itself, so the loop's own i++ then lands on the
// next option.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--window":
            var wh = args[++i].Split('x');
            (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
            break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--no-msaa": msaa = false; break;
        case "--pass-costs": passCosts = true; break;
        case "--screenshot": screenshot = Path.GetFullPath(args[++i]); break;
        default: Console.Error.WriteLine($"unknown option '{args[i]}'"); return 2;
    }
}
const int WarmUp = 60;

var valley = BridgeValley.Build(new World(), null);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The multisampling hint is read when the window is created, so it has to be set before
// InitWindow.
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(width, height, "Dorvane Tour baseline");
// raylib finds the attributes and matrices by these names, so renaming vertexPosition or mvp would
// leave them unbound. Fog grows evenly from none at 45 units from the eye to full at 330; a
// fragment 187.5 away is half fog. Back faces flip their normal so that two-sided meshes are lit
// on the side being seen.
var shader = Raylib.LoadShaderFromMemory("""
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    in vec4 vertexColor;
    uniform mat4 mvp;
    uniform mat4 matModel;
    uniform mat4 matNormal;
    out vec3 p;
    out vec3 n;
    out vec4 c;
    void main()
    {
        p = vec3(matModel * vec4(vertexPosition, 1.0));
        n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        c = vertexColor;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """, """
    #version 330
    in vec3 p;
    in vec3 n;
    in vec4 c;
    uniform vec3 sun;
    uniform vec3 eye;
    out vec4 finalColor;
    void main()
    {
        vec3 m = normalize(n);
        if (!gl_FrontFacing) m = -m;
        vec3 lit = c.rgb * (vec3(0.44, 0.48, 0.56) + vec3(1.05, 0.97, 0.82) * max(dot(m, sun), 0.0));
        float f = clamp((length(p - eye) - 45.0) / 285.0, 0.0, 1.0);
        finalColor = vec4(mix(lit, vec3(0.80, 0.84, 0.83), f), 1.0);
    }
    """);
var env = valley.Environment;
// Sun and eye stay put for the whole run, so they are set once, with z negated to match the
// mirrored meshes.
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sun"), env.TowardSun * new Vector3(1, 1, -1), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "eye"), valley.PlayerSpot * new Vector3(1, 1, -1), ShaderUniformDataType.Vec3);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;

// Raylib is right-handed: mirror the world's z, which leaves the picture (and the winding of fronts) as it is.
var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
var meshes = new List<(RlMesh Mesh, Matrix4x4 Model, bool TwoSided)>();
var triangles = 0;
foreach (var (name, renderer) in valley.Meshes)
{
    // System.Numerics multiplies row vectors, so the world matrix applies first and the mirror
    // second: a point at z = 5 ends at z = -5. raylib expects the transposed layout.
    meshes.Add((Upload(renderer.mesh!), Matrix4x4.Transpose(renderer.Transform.WorldMatrix * mirror), renderer.material.doubleSided));
    triangles += renderer.mesh!.TriangleCount;
}
// Looking along -Z here is looking along +Z in the unmirrored world.
var eye = valley.PlayerSpot * new Vector3(1, 1, -1);
var camera = new Camera3D(eye, eye - Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
// The tour's own pass costs: clearing, drawing the meshes, and presenting (where the window's multisampling is resolved).
using var passes = passCosts ? PassCosts.Create(WarmUp) : null;
using var fragments = passes is null ? FragmentCounter.Create() : null;
var fragmentRuns = new List<double>();
TimeSpan cpu0 = default;
long wall0 = 0;
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    if (frame == WarmUp) (cpu0, wall0) = (Process.GetCurrentProcess().TotalProcessorTime, Stopwatch.GetTimestamp());
    Raylib.BeginDrawing();
    fragments?.Begin();
    passes?.BeginFrame(width * height, DrawPass.Clear);
    Raylib.ClearBackground(new Color(219, 222, 209, 255));
    passes?.Begin(DrawPass.Opaque);
    Raylib.BeginMode3D(camera);
    Rlgl.SetClipPlanes(0.1, 400.0);
    foreach (var (mesh, model, twoSided) in meshes)
    {
        // Culling is global state, so it is set for every mesh; otherwise one two-sided mesh would
        // leave it off for those that follow.
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, model);
    }
    Raylib.EndMode3D();
    passes?.Begin(DrawPass.Present);
    if (fragments is not null)
    {
        // Whatever still waits in raylib's batch must be drawn before the count ends. A result of
        // 2.00 means that pixels were shaded twice on average.
        Rlgl.DrawRenderBatchActive();
        fragmentRuns.Add(fragments.End() / (double)(width * height));
    }
    if (screenshot is not null && frame == frames - 1)
    {
        // Read before EndDrawing, while the finished picture is still in the back buffer.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    // Ends after EndDrawing so that the present pass includes the buffer swap.
    if (passes is not null) fragmentRuns.Add(passes.EndFrame() / (double)(width * height));
}
var n = Math.Max(1, frames - WarmUp);
var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / n;
var wall = Stopwatch.GetElapsedTime(wall0).TotalMilliseconds / n;
// The fragment figure is the middle of the sorted per-frame values, warm-up included: index 150 of
// 300.
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "baseline: {0} meshes, {1} triangles, {2}x{3}{4}; cpu {5:0.00} ms of processor time per frame in steady state (all threads), {6:0.00} ms wall; fragment shader runs per pixel {7}",
    meshes.Count, triangles, width, height, msaa ? ", 4x multisampling" : "", cpu, wall,
    fragmentRuns.Count > 0 ? fragmentRuns.Order().ElementAt(fragmentRuns.Count / 2).ToString("0.00", CultureInfo.InvariantCulture) : "(not countable)"));
if (passes is not null) Console.WriteLine(passes.Report());
Raylib.CloseWindow();
return 0;

// Indices are stored in 16 bits, so a source mesh may have at most 65,536 vertices.
static unsafe RlMesh Upload(DorvaneTour.Platform.Mesh src)
{
    var m = new RlMesh(src.VertexCount, src.TriangleCount);
    m.AllocVertices();
    m.AllocNormals();
    m.AllocColors();
    m.AllocIndices();
    var v = m.VerticesAs<float>();
    var nrm = m.NormalsAs<float>();
    var c = m.ColorsAs<byte>();
    for (var i = 0; i < src.VertexCount; i++)
    {
        var (p, q) = (src.Positions[i], src.Normals[i]);
        v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
        nrm[i * 3] = q.X; nrm[i * 3 + 1] = q.Y; nrm[i * 3 + 2] = q.Z;
        // White stands in for missing colours, which leaves the light's own colour unchanged in
        // the shader.
        var (r, g, b, a) = src.HasColours ? src.Colours[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
        c[i * 4] = r; c[i * 4 + 1] = g; c[i * 4 + 2] = b; c[i * 4 + 3] = a;
    }
    var ix = m.IndicesAs<ushort>();
    for (var i = 0; i < src.Indices.Length; i++) ix[i] = (ushort)src.Indices[i];
    // UploadMesh writes the buffer ids into m, so it goes by reference and m is returned
    // afterwards.
    Raylib.UploadMesh(ref m, false);
    return m;
}
