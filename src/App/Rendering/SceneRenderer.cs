using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;
using PlatformMesh = DorvaneTour.Platform.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Draws the world each frame: sky, opaque surfaces, particles, transparent surfaces and sprites back to
/// front, world canvases in 3D, then the screen overlays. Allocates nothing per frame once warmed up.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int SkyBands = 24;

    private enum ItemKind { Mesh, Sprite }

    private struct Blended
    {
        public float Distance;
        public ItemKind Kind;
        public int Order;
        public Component Renderer;
    }

    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate on every call.
    private static readonly Comparison<Blended> FarthestFirst = static (a, b) =>
    {
        var c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private readonly LitShader _shader = new();
    private readonly GpuCache _gpu;
    private readonly List<Blended> _blended = new();
    private readonly Log _log;
    private RlMaterial _material;
    private Camera3D _dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    public SceneRenderer(string assetsFolder, Log log)
    {
        _log = log;
        _gpu = new GpuCache(assetsFolder, log);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        Fonts = new FontSet(assetsFolder);
        Interface = new InterfacePainter(Fonts, _gpu);
    }

    public FontSet Fonts { get; }
    public InterfacePainter Interface { get; }

    public void Draw(World world)
    {
        _gpu.BeginFrame();
        Interface.Collect(world);
        var env = SceneEnvironment.Of(world);
        Raylib.ClearBackground(ToRaylib(env.clearColour));
        var camera = Platform.Camera.Main(world);
        if (camera is not null)
        {
            DrawSky(world, camera, env);
            Draw3D(world, camera, env);
        }
        Interface.DrawOverlays();
    }

    /// <summary>Horizontal bands from the zenith colour to the horizon colour, following the camera's pitch.</summary>
    private static void DrawSky(World world, Camera camera, SceneEnvironment env)
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        var x = w * 0.5f;
        var band = h / (float)SkyBands;
        for (var i = 0; i < SkyBands; i++)
        {
            var y0 = i * band;
            var y1 = (i + 1) * band;
            var top = ViewMath.SkyAt(env, camera.ScreenPointToRay(new Vector2(x, y0)).Direction.Y);
            var bottom = ViewMath.SkyAt(env, camera.ScreenPointToRay(new Vector2(x, y1)).Direction.Y);
            Raylib.DrawRectangleGradientV(0, (int)y0, w, (int)MathF.Ceiling(y1) - (int)y0, ToRaylib(top), ToRaylib(bottom));
        }
    }

    private void Draw3D(World world, Camera camera, SceneEnvironment env)
    {
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var view = ViewMath.View(camPos, camRot);
        var projection = ViewMath.Projection(camera.fieldOfView, world.Screen.Aspect, camera.nearClip, camera.farClip);

        Raylib.BeginMode3D(_dummy);
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(projection));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
        _shader.SetEnvironment(env, camPos);

        _blended.Clear();
        var order = 0;
        var meshes = world.Query<MeshRenderer>();
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsShown) continue;
            if (r.material.IsBlended)
            {
                _blended.Add(new Blended { Distance = Vector3.Distance(camPos, r.WorldBounds.Center), Kind = ItemKind.Mesh, Order = order++, Renderer = r });
                continue;
            }
            DrawMeshRenderer(r);
        }
        Rlgl.EnableBackfaceCulling();

        var sprites = world.Query<SpriteRenderer>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.IsShown) continue;
            _blended.Add(new Blended { Distance = Vector3.Distance(camPos, s.Transform.Position), Kind = ItemKind.Sprite, Order = s.sortingOrder, Renderer = s });
        }

        DrawParticles(world, camera);

        _blended.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            if (item.Kind == ItemKind.Mesh) DrawMeshRenderer((MeshRenderer)item.Renderer);
            else DrawSprite((SpriteRenderer)item.Renderer, camera);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Interface.DrawWorldCanvases();
        Raylib.EndMode3D();
    }

    private void DrawMeshRenderer(MeshRenderer r)
    {
        var m = r.material;
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        _shader.SetSurface(m.unlit, m.emissive, LitShader.FullUv);
        _material.Maps[0].Color = ToRaylib(m.colour);
        _material.Maps[0].Texture = _gpu.TextureOf(m.texture);
        Raylib.DrawMesh(_gpu.MeshOf(r.mesh!), _material, ViewMath.ForRaylib(r.Transform.WorldMatrix));
    }

    private void DrawSprite(SpriteRenderer s, Camera camera)
    {
        Rlgl.DisableBackfaceCulling();
        var (tl, br) = s.UvRect;
        _shader.SetSurface(unlit: true, Colour.Black, new Vector4(tl, br.X - tl.X, br.Y - tl.Y));
        _material.Maps[0].Color = ToRaylib(s.colour);
        _material.Maps[0].Texture = _gpu.TextureOf(s.sprite);
        Raylib.DrawMesh(_gpu.MeshOf(PlatformMesh.Quad), _material, ViewMath.ForRaylib(s.DrawMatrix(camera)));
    }

    /// <summary>Streaks as lines (rain), everything else as small camera-facing squares, drawn with alpha.</summary>
    private static void DrawParticles(World world, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DisableDepthMask();
        var effects = world.Query<ParticleEffect>();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled || effect.ParticleCount == 0) continue;
            var toWorld = effect.ParticleToWorld;
            var particles = effect.Particles;
            if (effect.stretchByVelocity)
            {
                Rlgl.Begin(DrawMode.Lines);
                foreach (ref readonly var p in particles)
                {
                    var (r, g, b, a) = p.Colour.ToBytes();
                    var head = Vector3.Transform(p.Position, toWorld);
                    var tail = Vector3.Transform(p.Position - effect.StreakOf(p), toWorld);
                    Rlgl.Color4ub(r, g, b, 0);
                    Rlgl.Vertex3f(tail.X, tail.Y, tail.Z);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.Vertex3f(head.X, head.Y, head.Z);
                }
                Rlgl.End();
            }
            else
            {
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var p in particles)
                {
                    var (r, g, b, a) = p.Colour.ToBytes();
                    var c = Vector3.Transform(p.Position, toWorld);
                    var dx = right * (p.Size * 0.5f);
                    var dy = up * (p.Size * 0.5f);
                    Rlgl.Color4ub(r, g, b, a);
                    Vertex(c - dx + dy);
                    Vertex(c - dx - dy);
                    Vertex(c + dx - dy);
                    Vertex(c + dx + dy);
                }
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public static Color ToRaylib(Colour c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        Interface.Dispose();
        Fonts.Dispose();
        _gpu.Dispose();
        _shader.Dispose();
    }
}
