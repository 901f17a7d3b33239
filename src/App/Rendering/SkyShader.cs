using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The sky: the colour runs from the horizon to the zenith by elevation. Drawn either under everything,
/// first and without the depth test (<see cref="DrawUnder"/>), or at the far end of the depth range after
/// the opaque surfaces so that only pixels nothing else covered are shaded (<see cref="Draw"/>). Below the
/// horizon it is the horizon's colour throughout, so where the frame was cleared to that colour only the
/// part of the view above the horizon is drawn (<see cref="Outline"/>).
/// </summary>
internal sealed class SkyShader : IDisposable
{
    // Just short of the far plane, so the quad passes the depth test only where the clear depth is left.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 skyFromClip;
        out vec4 skyPoint;
        void main()
        {
            skyPoint = skyFromClip * vec4(vertexPosition.xy, 1.0, 1.0);
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 skyPoint;
        uniform vec3 horizonColour;
        uniform vec3 topColour;
        out vec4 finalColor;
        void main()
        {
            float elevation = normalize(skyPoint.xyz / skyPoint.w).y;
            float t = sqrt(clamp(elevation, 0.0, 1.0));
            finalColor = vec4(mix(horizonColour, topColour, t), 1.0);
        }
        """;

    private readonly int _skyFromClip, _horizon, _top;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile.");
        _skyFromClip = Raylib.GetShaderLocation(Shader, "skyFromClip");
        _horizon = Raylib.GetShaderLocation(Shader, "horizonColour");
        _top = Raylib.GetShaderLocation(Shader, "topColour");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Draws the sky into the current viewport (<paramref name="width"/> × <paramref name="height"/> pixels) for a
    /// view (world → view) and projection (view → clip); <paramref name="clearedToHorizon"/> when the frame
    /// under it holds the horizon's colour already.
    /// </summary>
    public void Draw(in Matrix4x4 view, in Matrix4x4 projection, SceneEnvironment env, int width, int height, bool clearedToHorizon)
        => Draw(view, projection, env, width, height, clearedToHorizon, depthTested: true);

    /// <summary>
    /// Draws the sky into the current viewport before anything else of the view, neither testing nor writing
    /// depth, so what follows covers it. Cheaper than <see cref="Draw"/> on a software rasteriser; it looks the
    /// same except where something stands right at the far plane, which <see cref="Draw"/> covers with sky.
    /// </summary>
    public void DrawUnder(in Matrix4x4 view, in Matrix4x4 projection, SceneEnvironment env, int width, int height, bool clearedToHorizon)
        => Draw(view, projection, env, width, height, clearedToHorizon, depthTested: false);

    private void Draw(in Matrix4x4 view, in Matrix4x4 projection, SceneEnvironment env, int width, int height, bool clearedToHorizon, bool depthTested)
    {
        if (!SkyFromClip(view, projection, out var skyFromClip)) return;
        Span<Vector2> outline = stackalloc Vector2[MaxCorners];
        var corners = clearedToHorizon ? Outline(skyFromClip, width, height, outline) : FullView(outline);
        if (corners < 3) return;
        Rlgl.DrawRenderBatchActive();
        if (!depthTested) Rlgl.DisableDepthTest();
        Raylib.SetShaderValueMatrix(Shader, _skyFromClip, ViewMath.ForRaylib(skyFromClip));
        Raylib.SetShaderValue(Shader, _horizon, Rgb(env.skyHorizonColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _top, Rgb(env.skyTopColour), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(Shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 1; i + 1 < corners; i++)
        {
            Rlgl.Vertex3f(outline[0].X, outline[0].Y, 0f);
            Rlgl.Vertex3f(outline[i].X, outline[i].Y, 0f);
            Rlgl.Vertex3f(outline[i + 1].X, outline[i + 1].Y, 0f);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        if (!depthTested) Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What takes a clip position on the far plane to a direction from the eye, for a view and projection.</summary>
    public static bool SkyFromClip(in Matrix4x4 view, in Matrix4x4 projection, out Matrix4x4 skyFromClip)
    {
        // Directions only: the view's rotation without its translation.
        var rotation = view;
        rotation.Translation = Vector3.Zero;
        return Matrix4x4.Invert(rotation * projection, out skyFromClip);
    }

    /// <summary>Corners an outline can have: the view's four, one more where the horizon cuts one off.</summary>
    public const int MaxCorners = 5;

    /// <summary>How far below the horizon the outline reaches, in pixels, so that no sample of a pixel it crosses is left out.</summary>
    public const float HorizonMargin = 2f;

    /// <summary>
    /// The part of the view (in clip x and y, −1 … 1, counter-clockwise) that looks above the horizon, with
    /// <see cref="HorizonMargin"/> pixels to spare below it; the number of corners, 0 when the whole view is
    /// below it. <paramref name="skyFromClip"/> is <see cref="SkyFromClip"/>'s.
    /// </summary>
    public static int Outline(in Matrix4x4 skyFromClip, int width, int height, Span<Vector2> outline)
    {
        var view = FullView(outline);
        // A direction's height and its w are both linear across the view; the horizon is where the height is 0.
        var m = skyFromClip;
        float Height(Vector2 p) => p.X * m.M12 + p.Y * m.M22 + m.M32 + m.M42;
        float W(Vector2 p) => p.X * m.M14 + p.Y * m.M24 + m.M34 + m.M44;
        var sign = MathF.Sign(W(outline[0]));
        for (var i = 1; i < view; i++)
            if (MathF.Sign(W(outline[i])) != sign) sign = 0;
        // No single side of the eye: keep the whole view rather than guess.
        if (sign == 0) return view;
        var perPixel = new Vector2(m.M12 * 2f / Math.Max(1, width), m.M22 * 2f / Math.Max(1, height)).Length();
        var margin = HorizonMargin * perPixel;

        Span<Vector2> corners = stackalloc Vector2[4];
        outline[..4].CopyTo(corners);
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % 4]);
            var (ha, hb) = (sign * Height(a) + margin, sign * Height(b) + margin);
            if (ha >= 0) outline[count++] = a;
            if ((ha >= 0) != (hb >= 0)) outline[count++] = a + (b - a) * (ha / (ha - hb));
        }
        return count;
    }

    private static int FullView(Span<Vector2> outline)
    {
        outline[0] = new Vector2(-1f, -1f);
        outline[1] = new Vector2(1f, -1f);
        outline[2] = new Vector2(1f, 1f);
        outline[3] = new Vector2(-1f, 1f);
        return 4;
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
