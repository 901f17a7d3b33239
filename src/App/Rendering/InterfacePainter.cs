using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Paints the interface's draw list: world canvases as quads in 3D at their canvas matrix, screen overlays
/// in window pixels on top of everything. Text is drawn glyph by glyph from the font atlas.
/// </summary>
internal sealed class InterfacePainter : IDisposable
{
    private readonly List<InterfaceDrawCommand> _commands = new();
    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;
    private Matrix4x4 _toWorld;
    private bool _inWorld;

    public InterfacePainter(FontSet fonts, GpuCache gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
        Metrics = new RaylibFontMetrics(fonts);
    }

    public IFontMetrics Metrics { get; }

    /// <summary>Takes this frame's draw list; call once before drawing.</summary>
    public void Collect(World world) => InterfaceDrawList.Collect(world, Metrics, _commands);

    /// <summary>World canvases, inside the 3D pass: depth-tested against the scene, not writing depth.</summary>
    public void DrawWorldCanvases()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Paint(overlays: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Screen overlays, after the 3D pass, in window pixels.</summary>
    public void DrawOverlays()
    {
        Paint(overlays: true);
        Rlgl.DrawRenderBatchActive();
    }

    private void Paint(bool overlays)
    {
        var drawing = false;
        for (var i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            switch (c.Kind)
            {
                case InterfaceDrawKind.Canvas:
                    drawing = c.IsOverlay == overlays;
                    _inWorld = !c.IsOverlay;
                    _toWorld = c.CanvasToWorld;
                    break;
                case InterfaceDrawKind.Rect when drawing:
                    var r = c.Rect;
                    var colour = SceneRenderer.ToRaylib(c.Colour);
                    var solid = IsSolid(c.Sprite, colour);
                    if (solid) Blending(false);
                    Quad(_gpu.TextureOf(c.Sprite), r.Min, r.Max, Vector2.Zero, Vector2.One, colour);
                    if (solid) Blending(true);
                    break;
                case InterfaceDrawKind.Text when drawing:
                    Text(c);
                    break;
            }
        }
    }

    /// <summary>
    /// Whether a panel hides what is under it wholly (a plain colour at full opacity), so that drawing it
    /// unblended gives the same pixels without the renderer reading the frame back.
    /// </summary>
    internal static bool IsSolid(Sprite? sprite, Color colour) => sprite is null && colour.A == 255;

    private static void Blending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void Text(in InterfaceDrawCommand c)
    {
        var face = _fonts.Face(c.Bold);
        var k = RaylibFontMetrics.PixelScale(c.FontSize);
        var size = FontSet.BaseSize * k;
        var colour = SceneRenderer.ToRaylib(c.Colour);
        var pen = c.Position;
        // Whole pixels on screen keep small overlay text from shimmering between pixels.
        if (!_inWorld) pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
        foreach (var ch in c.TextSpan)
        {
            if (face.GlyphQuad(ch, pen, size, out var tl, out var br, out var uv0, out var uv1))
                Quad(face.Texture, tl, br, uv0, uv1, colour);
            pen.X += face.Advance(ch) * k;
        }
    }

    /// <summary>An axis-aligned quad in canvas pixels, carried into the world for a world canvas.</summary>
    private void Quad(Texture2D texture, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color colour)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(new Vector2(min.X, min.Y), new Vector2(uv0.X, uv0.Y));
        Corner(new Vector2(min.X, max.Y), new Vector2(uv0.X, uv1.Y));
        Corner(new Vector2(max.X, max.Y), new Vector2(uv1.X, uv1.Y));
        Corner(new Vector2(max.X, min.Y), new Vector2(uv1.X, uv0.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (_inWorld)
        {
            var w = Vector3.Transform(new Vector3(p, 0f), _toWorld);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() => _commands.Clear();
}
