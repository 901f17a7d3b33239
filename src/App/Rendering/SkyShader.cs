using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The sky as one quad at the far end of the depth range, drawn after the opaque surfaces so that only
/// pixels nothing else covered are shaded: the colour runs from the horizon to the zenith by elevation.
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

    /// <summary>Draws the sky into the current viewport for a view (world → view) and projection (view → clip).</summary>
    public void Draw(in Matrix4x4 view, in Matrix4x4 projection, SceneEnvironment env)
    {
        // Directions only: the view's rotation without its translation.
        var rotation = view;
        rotation.Translation = Vector3.Zero;
        if (!Matrix4x4.Invert(rotation * projection, out var skyFromClip)) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValueMatrix(Shader, _skyFromClip, ViewMath.ForRaylib(skyFromClip));
        Raylib.SetShaderValue(Shader, _horizon, Rgb(env.skyHorizonColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _top, Rgb(env.skyTopColour), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(Shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
