using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;
using Raylib_cs;
using PlatformMesh = DorvaneTour.Platform.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace DorvaneTour.App.Rendering;

/// <summary>A rectangle of the window in pixels, origin top left, y down.</summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;
}

/// <summary>
/// Draws the world: <see cref="PrepareFrame"/> gathers the frame's lists once, <see cref="DrawView"/> draws
/// them for one view (at High the sky first, under everything; opaque surfaces nearest first, leaving out
/// pieces out of view; at Low then the sky where nothing else is; particles, transparent surfaces and sprites back to front, world canvases), as often as
/// there are views, and <see cref="DrawOverlays"/> puts the screen overlays over the whole window. Large
/// meshes are drawn as pieces (<see cref="MeshChunks"/>). Allocates nothing per frame once warmed up.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private enum ItemKind { Mesh, Sprite }

    private struct Blended
    {
        public Vector3 Centre;
        public float Distance;
        public ItemKind Kind;
        public int Order;
        public Component Renderer;
        public PlatformMesh? Piece;
    }

    /// <summary>An opaque mesh, or a piece of a large one, with its world box.</summary>
    private struct Opaque
    {
        public MeshRenderer Renderer;
        public PlatformMesh Piece;
        public AxisBox Box;
        public float Distance;
        public HiddenPieces.Piece State;
    }

    // Nearest first: the depth test then turns away hidden pixels before they are shaded. Settled pieces
    // come before those that moved lately, which so cannot uncover what was found hidden behind them.
    private static readonly Comparison<Opaque> NearestFirst = static (a, b) =>
        a.State.Settled != b.State.Settled ? (a.State.Settled ? -1 : 1) : a.Distance.CompareTo(b.Distance);

    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate on every call.
    private static readonly Comparison<Blended> FarthestFirst = static (a, b) =>
    {
        var c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    /// <summary>How far Low draws, as a share of the camera's own far plane; the fog closes in to match.</summary>
    public const float LowDrawDistance = 0.6f;

    // Made on first use, as [per vertex * 8 + textured * 4 + opaque * 2 + two-sided].
    private readonly LitShader?[] _shaders = new LitShader?[16];
    private bool _perVertex;
    private readonly SkyShader _sky = new();
    private readonly FlatShading _flat = new();
    private readonly GlOcclusionQueries? _queries = GlOcclusionQueries.Create();
    private readonly HiddenPieces _hidden;
    private readonly GpuCache _gpu;
    private readonly List<Opaque> _opaque = new();
    private readonly List<Opaque> _visible = new();
    private readonly List<Blended> _blended = new();
    private readonly List<ParticleEffect> _particles = new();
    private RlMaterial _material;
    private Texture2D _puff;
    private Camera3D _dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    private SceneEnvironment? _env;
    private Vector3 _eye;
    private Vector2 _fog;
    private Matrix4x4 _viewProjection;
    private Vector2 _viewportSize;

    public SceneRenderer(string assetsFolder, Log log)
    {
        _gpu = new GpuCache(assetsFolder, log);
        _hidden = new HiddenPieces(_queries);
        _material = Raylib.LoadMaterialDefault();
        _puff = MakePuff();
        Fonts = new FontSet(assetsFolder, log);
        Interface = new InterfacePainter(Fonts, _gpu);
    }

    /// <summary>
    /// High lights per pixel over the camera's full distance; Low per vertex, over a shorter one. High too
    /// lights flat-shaded meshes per vertex: with one normal per face that gives the same pixels.
    /// </summary>
    public GraphicsQuality Quality
    {
        get => _perVertex ? GraphicsQuality.Low : GraphicsQuality.High;
        set => _perVertex = value == GraphicsQuality.Low;
    }

    /// <summary>The program for a surface, made the material's for the next draw.</summary>
    /// <param name="flat">A flat-shaded surface, which the per-vertex program lights exactly as the per-pixel one.</param>
    /// <param name="twoSided">A surface seen from both sides; unlit ones look the same from either and need not say.</param>
    private LitShader Use(bool textured, bool opaque, bool flat, bool twoSided)
    {
        var shader = Program(textured, opaque, flat, twoSided);
        _material.Shader = shader.Shader;
        return shader;
    }

    private LitShader Program(bool textured, bool opaque, bool flat, bool twoSided)
    {
        var perVertex = _perVertex || flat;
        var i = (perVertex ? 8 : 0) + (textured ? 4 : 0) + (opaque ? 2 : 0) + (twoSided ? 1 : 0);
        if (_shaders[i] is not { } shader)
        {
            shader = _shaders[i] = new LitShader(perVertex, textured, opaque, twoSided);
            if (_env is { } env) shader.SetEnvironment(env, _eye, _fog);
        }
        return shader;
    }

    /// <summary>False draws every piece in view, also those found hidden behind others (for comparing).</summary>
    public bool LeaveOutHidden
    {
        get => _hidden.Enabled;
        set => _hidden.Enabled = value;
    }

    /// <summary>Opaque pieces in view left out of the last frame as hidden behind others.</summary>
    public int PiecesLeftOut => _hidden.Skipped;

    /// <summary>Where each pass's cost is measured, for --pass-costs.</summary>
    public PassCosts? Passes { get; set; }

    /// <summary>Triangles drawn since the last <see cref="PrepareFrame"/> (meshes and sprites; not particles or text).</summary>
    public long Triangles { get; private set; }

    /// <summary>What the meshes uploaded now take on the graphics card.</summary>
    public long MeshBytes => _gpu.MeshBytes;

    /// <summary>Meshes sent to the graphics card so far (each new version counts again).</summary>
    public long MeshUploads => _gpu.MeshUploads;

    /// <summary>Pictures sent to the graphics card so far.</summary>
    public long PictureUploads => _gpu.TextureUploads;

    /// <summary>Sends a drawing piece to the graphics card now, ahead of the first frame that shows it.</summary>
    public void Upload(PlatformMesh piece) => _gpu.MeshOf(piece);

    public FontSet Fonts { get; }
    public InterfacePainter Interface { get; }

    /// <summary>The main camera found by the last <see cref="PrepareFrame"/>, if any.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The whole window, in pixels.</summary>
    public static Viewport Window => new(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    /// <summary>The main camera's view over the whole window, then the overlays.</summary>
    public void Draw(World world)
    {
        PrepareFrame(world);
        if (Camera is { } camera)
        {
            var window = Window;
            DrawView(camera.ViewMatrix, camera.ProjectionMatrix(window.Aspect), window);
        }
        DrawOverlays();
    }

    /// <summary>
    /// Gets a scene just loaded ready for drawing, in its load frame: its large meshes cut into pieces and
    /// every piece known, shown or not yet, so that what the scene shows later costs no frame of play that work.
    /// </summary>
    public void PrepareScene(World world)
    {
        if (world.Query<SpriteRenderer>().Count > 0)
        {
            Program(textured: true, opaque: false, flat: true, twoSided: false);
            Program(textured: false, opaque: false, flat: true, twoSided: false);
        }
        var meshes = world.Query<MeshRenderer>();
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.mesh is not { } mesh) continue;
            if (mesh.TriangleCount <= MeshChunks.MaxTriangles) Know(r, mesh);
            else
                foreach (var chunk in MeshChunks.Of(mesh)) Know(r, chunk.Mesh);
        }
    }

    private void Know(MeshRenderer r, PlatformMesh piece)
    {
        var m = r.material;
        // The programs it will be drawn with are made now too: making one allocates and compiles.
        Program(m.texture is not null, !m.IsBlended, _flat.IsFlat(piece), m.doubleSided && !m.unlit);
        if (!m.IsBlended) _hidden.Know(r, piece);
    }

    /// <summary>Clears the window and gathers what is shown this frame; call once per frame before any view.</summary>
    public void PrepareFrame(World world)
    {
        _gpu.BeginFrame();
        Triangles = 0;
        Interface.Collect(world);
        _env = SceneEnvironment.Of(world);
        Camera = Platform.Camera.Main(world);
        Raylib.ClearBackground(ToRaylib(_env.clearColour));

        _opaque.Clear();
        _blended.Clear();
        _particles.Clear();
        _hidden.BeginFrame();
        var order = 0;
        var meshes = world.Query<MeshRenderer>();
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsShown) continue;
            var mesh = r.mesh!;
            var blended = r.material.IsBlended;
            if (mesh.TriangleCount <= MeshChunks.MaxTriangles)
            {
                if (blended) _blended.Add(new Blended { Centre = r.WorldBounds.Center, Kind = ItemKind.Mesh, Order = order++, Renderer = r, Piece = mesh });
                else _opaque.Add(new Opaque { Renderer = r, Piece = mesh, Box = r.WorldBounds, State = _hidden.Track(r, mesh, r.Transform.WorldMatrix) });
                continue;
            }
            var toWorld = r.Transform.WorldMatrix;
            foreach (var chunk in MeshChunks.Of(mesh))
            {
                var box = chunk.Bounds.Transformed(toWorld);
                if (blended) _blended.Add(new Blended { Centre = box.Center, Kind = ItemKind.Mesh, Order = order++, Renderer = r, Piece = chunk.Mesh });
                else _opaque.Add(new Opaque { Renderer = r, Piece = chunk.Mesh, Box = box, State = _hidden.Track(r, chunk.Mesh, toWorld) });
            }
        }
        _hidden.EndTracking();
        var sprites = world.Query<SpriteRenderer>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.IsShown)
                _blended.Add(new Blended { Centre = s.Transform.Position, Kind = ItemKind.Sprite, Order = s.sortingOrder, Renderer = s });
        }
        var effects = world.Query<ParticleEffect>();
        for (var i = 0; i < effects.Count; i++)
            if (effects[i].IsActiveAndEnabled && effects[i].ParticleCount > 0) _particles.Add(effects[i]);
    }

    /// <summary>
    /// Draws the prepared frame for one view into a part of the window. <paramref name="view"/> and
    /// <paramref name="projection"/> are in <see cref="Platform.Camera"/>'s conventions (its
    /// <see cref="Platform.Camera.ViewMatrix"/>, <see cref="Platform.Camera.ProjectionMatrix"/> or
    /// <see cref="Platform.Camera.OffAxisProjectionMatrix"/>).
    /// </summary>
    public void DrawView(in Matrix4x4 view, in Matrix4x4 projection, Viewport viewport)
    {
        var env = _env ?? throw new InvalidOperationException("PrepareFrame comes before DrawView.");
        var (eye, right, up) = ViewMath.Pose(view);
        var fog = new Vector2(env.fogStart, env.fogEnd);
        var drawn = projection;
        if (Quality == GraphicsQuality.Low)
        {
            var far = ViewMath.ClipPlanes(projection).Far * LowDrawDistance;
            drawn = ViewMath.WithFar(projection, far);
            // Things fade into the haze before the far plane cuts them, rather than popping off.
            if (fog.Y > far) fog = new Vector2(fog.X * far / fog.Y, far);
        }

        Raylib.BeginMode3D(_dummy);
        Rlgl.Viewport(viewport.X, Raylib.GetRenderHeight() - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(ViewMath.ForGl(drawn)));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
        (_eye, _fog) = (eye, fog);
        foreach (var shader in _shaders) shader?.SetEnvironment(env, eye, fog);

        _viewProjection = view * ViewMath.ForGl(drawn);
        _viewportSize = new Vector2(viewport.Width, viewport.Height);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(view * drawn, planes);
        _visible.Clear();
        for (var i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            if (ViewMath.IsOutside(planes, o.Box)) continue;
            o.Distance = ViewMath.Distance(eye, o.Box);
            _visible.Add(o);
        }
        _visible.Sort(NearestFirst);
        var clearedToHorizon = env.clearColour.ToBytes() == env.skyHorizonColour.ToBytes();
        // High sees to the camera's own far plane, where nothing stands, so the sky can go under everything
        // at once. Low's nearer limit cuts through the scenery: there the sky must cover only what is left.
        var skyUnder = Quality == GraphicsQuality.High;
        if (skyUnder)
        {
            Passes?.Begin(DrawPass.Sky);
            _sky.DrawUnder(view, drawn, env, viewport.Width, viewport.Height, clearedToHorizon);
        }
        Passes?.Begin(DrawPass.Opaque);
        // Opaque surfaces replace what is behind them: without blending the renderer need not read it back.
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        _hidden.BeginView(view, drawn, viewport, Raylib.GetRenderHeight(), _queries?.Samples() ?? 0);
        for (var i = 0; i < _visible.Count; i++)
        {
            var o = _visible[i];
            if (_hidden.LeavesOut(o.State))
            {
                _gpu.MeshOf(o.Piece); // kept on the graphics card for when it shows again
                continue;
            }
            var asked = _hidden.BeginDraw(o.State);
            DrawMesh(o.Renderer, o.Piece, opaque: true);
            if (asked) _hidden.EndDraw();
        }
        _hidden.EndView();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();

        if (!skyUnder)
        {
            Passes?.Begin(DrawPass.Sky);
            _sky.Draw(view, drawn, env, viewport.Width, viewport.Height, clearedToHorizon);
        }
        Passes?.Begin(DrawPass.Particles);
        DrawParticles(eye, right, up);
        Passes?.Begin(DrawPass.Transparent);

        for (var i = 0; i < _blended.Count; i++)
        {
            var b = _blended[i];
            b.Distance = Vector3.Distance(eye, b.Centre);
            _blended[i] = b;
        }
        _blended.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            if (item.Kind == ItemKind.Mesh) DrawMesh((MeshRenderer)item.Renderer, item.Piece!, opaque: false);
            else DrawSprite((SpriteRenderer)item.Renderer);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Passes?.Begin(DrawPass.WorldCanvases);
        Interface.DrawWorldCanvases();
        Raylib.EndMode3D();
        var window = Window;
        Rlgl.Viewport(0, 0, window.Width, window.Height);
    }

    /// <summary>Screen overlays over the whole window, after the views.</summary>
    public void DrawOverlays()
    {
        Passes?.Begin(DrawPass.Overlays);
        Interface.DrawOverlays();
    }

    private void DrawMesh(MeshRenderer r, PlatformMesh piece, bool opaque)
    {
        var m = r.material;
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        Use(m.texture is not null, opaque, _flat.IsFlat(piece), m.doubleSided && !m.unlit).SetSurface(m.unlit, m.emissive, LitShader.FullUv);
        _material.Maps[0].Color = ToRaylib(m.colour);
        _material.Maps[0].Texture = _gpu.TextureOf(m.texture);
        Raylib.DrawMesh(_gpu.MeshOf(piece), _material, ViewMath.ForRaylib(r.Transform.WorldMatrix));
        Triangles += piece.TriangleCount;
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var (tl, br) = s.UvRect;
        var toWorld = s.DrawMatrix(Camera);
        var uv = new Vector4(tl, br.X - tl.X, br.Y - tl.Y);
        if (s.sprite is { } sprite && OpaqueBox(sprite) is var (known, box))
        {
            // Not one texel with any opacity: nothing to draw.
            if (known && box is null) return;
            if (box is { } b && TexelsPerPixel(toWorld, sprite, br - tl) is { } density)
            {
                var (part, partUv) = SpriteTrim.Part(b, SpriteTrim.Margin(density), sprite.Width, sprite.Height, tl, br);
                (toWorld, uv) = (part * toWorld, partUv);
            }
        }
        Rlgl.DisableBackfaceCulling();
        Use(s.sprite is not null, opaque: false, flat: true, twoSided: false).SetSurface(unlit: true, Colour.Black, uv);
        _material.Maps[0].Color = ToRaylib(s.colour);
        _material.Maps[0].Texture = _gpu.TextureOf(s.sprite);
        Raylib.DrawMesh(_gpu.MeshOf(PlatformMesh.Quad), _material, ViewMath.ForRaylib(toWorld));
        Triangles += 2;
    }

    private readonly VersionedCache<Sprite, (int X0, int Y0, int X1, int Y1)?> _boxes =
        new(static s => s.Version, static s => SpriteTrim.AlphaBox(s.Pixels, s.Width, s.Height));

    /// <summary>The texels of a picture made by code that have any opacity (known: false for a picture from a file, whose pixels are not at hand).</summary>
    private (bool Known, (int X0, int Y0, int X1, int Y1)? Box) OpaqueBox(Sprite sprite)
    {
        if (sprite.Pixels.Length != sprite.Width * sprite.Height * 4 || sprite.Pixels.Length == 0) return (false, null);
        return (true, _boxes.Of(sprite));
    }

    /// <summary>
    /// About how many texels fall on a pixel across the sprite in the current view: its picture's size over
    /// the shorter of each pair of its sides on screen. Null where the quad reaches behind the eye or runs
    /// far into the distance, where so rough a figure would not do.
    /// </summary>
    private float? TexelsPerPixel(in Matrix4x4 toWorld, Sprite sprite, Vector2 uvSpan)
    {
        var m = toWorld * _viewProjection;
        Span<Vector2> corner = stackalloc Vector2[4];
        float nearest = float.MaxValue, farthest = 0f;
        for (var i = 0; i < 4; i++)
        {
            // Top left, bottom left, bottom right, top right, as the quad's texture runs.
            var local = new Vector4(i < 2 ? -0.5f : 0.5f, i is 0 or 3 ? 0.5f : -0.5f, 0f, 1f);
            var c = Vector4.Transform(local, m);
            if (c.W < 1e-3f) return null;
            (nearest, farthest) = (MathF.Min(nearest, c.W), MathF.Max(farthest, c.W));
            corner[i] = new Vector2(c.X / c.W * _viewportSize.X, c.Y / c.W * _viewportSize.Y) * 0.5f;
        }
        if (farthest > nearest * 1.5f) return null;
        var across = MathF.Min(Vector2.Distance(corner[0], corner[3]), Vector2.Distance(corner[1], corner[2]));
        var down = MathF.Min(Vector2.Distance(corner[0], corner[1]), Vector2.Distance(corner[3], corner[2]));
        if (across < 1e-3f || down < 1e-3f) return null;
        return MathF.Max(sprite.Width * MathF.Abs(uvSpan.X) / across, sprite.Height * MathF.Abs(uvSpan.Y) / down);
    }


    /// <summary>
    /// A soft round puff, white and fading out from the middle: smoke drawn as plain squares read as
    /// blocks of grey, most of all where many overlap.
    /// </summary>
    private static Texture2D MakePuff()
    {
        const int size = 64;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var t = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(255f * t * t));
            }
        fixed (Color* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>Streaks (rain) by the weather painter, everything else as soft puffs facing the viewer, drawn with alpha.</summary>
    private void DrawParticles(Vector3 eye, Vector3 right, Vector3 up)
    {
        Rlgl.DisableDepthMask();
        for (var e = 0; e < _particles.Count; e++)
        {
            var effect = _particles[e];
            var toWorld = effect.ParticleToWorld;
            var particles = effect.Particles;
            if (effect.stretchByVelocity) WeatherPainter.DrawStreaks(effect, eye, _env!);
            else
            {
                Rlgl.SetTexture(_puff.Id);
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var p in particles)
                {
                    var (r, g, b, a) = p.Colour.ToBytes();
                    var c = Vector3.Transform(p.Position, toWorld);
                    var dx = right * (p.Size * 0.5f);
                    var dy = up * (p.Size * 0.5f);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(0f, 0f); Vertex(c - dx + dy);
                    Rlgl.TexCoord2f(0f, 1f); Vertex(c - dx - dy);
                    Rlgl.TexCoord2f(1f, 1f); Vertex(c + dx - dy);
                    Rlgl.TexCoord2f(1f, 0f); Vertex(c + dx + dy);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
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
        Raylib.UnloadTexture(_puff);
        _sky.Dispose();
        _hidden.Dispose();
        foreach (var shader in _shaders) shader?.Dispose();
    }
}
