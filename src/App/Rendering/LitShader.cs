using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Our surface shader: a directional sun, ambient light, linear distance fog, per-vertex colour × material
/// colour × texture, emission, an unlit switch and a texture-coordinate rectangle (sprite flips).
/// Positions, normals and the sun are in world space. Lit per pixel, or per vertex (the light worked out at
/// the corners and blended across; fog stays per pixel, as large ground triangles would show it): the
/// low-poly meshes are flat-shaded, so that looks nearly the same for less work per pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Uniforms = """
        uniform vec3 towardSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 emissive;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform int unlit;
        uniform int textured;
        float fogAt(vec3 p)
        {
            if (fogOn != 1) return 0.0;
            float d = length(p - viewPosition);
            return clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
        }
        """;

    // What both vertex stages share: the inputs, the corner's place, picture coordinate and colour.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        vec3 corner()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            return normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        }
        """;

    private const string PerPixelVertex = VertexCommon + """
        out vec3 fragNormal;
        void main()
        {
            fragNormal = corner();
        }
        """;

    private const string PerPixelFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        """ + Uniforms + """
        out vec4 finalColor;
        void main()
        {
            vec4 base = (textured == 1 ? texture(texture0, fragTexCoord) : vec4(1.0)) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float lambert = max(dot(n, towardSun), 0.0);
                c = base.rgb * (ambientColour + sunColour * lambert);
            }
            c += emissive;
            c = mix(c, fogColour, fogAt(fragPosition));
            finalColor = vec4(c, base.a);
        }
        """;

    // Light for both sides of the face, so double-sided surfaces are lit on their back as per pixel.
    private const string PerVertexVertex = VertexCommon + Uniforms + """
        out vec3 frontLight;
        out vec3 backLight;
        void main()
        {
            vec3 n = corner();
            float d = dot(n, towardSun);
            frontLight = unlit == 0 ? ambientColour + sunColour * max(d, 0.0) : vec3(1.0);
            backLight = unlit == 0 ? ambientColour + sunColour * max(-d, 0.0) : vec3(1.0);
        }
        """;

    private const string PerVertexFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 frontLight;
        in vec3 backLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        """ + Uniforms + """
        out vec4 finalColor;
        void main()
        {
            vec4 base = (textured == 1 ? texture(texture0, fragTexCoord) : vec4(1.0)) * colDiffuse * fragColor;
            vec3 c = base.rgb * (gl_FrontFacing ? frontLight : backLight) + emissive;
            finalColor = vec4(mix(c, fogColour, fogAt(fragPosition)), base.a);
        }
        """;

    private readonly int _towardSun, _sunColour, _ambient, _emissive, _viewPos, _fogColour, _fogRange, _fogOn, _unlit, _uvRect, _textured;

    public LitShader(bool perVertex = false)
    {
        PerVertex = perVertex;
        Shader = perVertex
            ? Raylib.LoadShaderFromMemory(PerVertexVertex, PerVertexFragment)
            : Raylib.LoadShaderFromMemory(PerPixelVertex, PerPixelFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile.");
        _towardSun = Raylib.GetShaderLocation(Shader, "towardSun");
        _sunColour = Raylib.GetShaderLocation(Shader, "sunColour");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColour");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColour = Raylib.GetShaderLocation(Shader, "fogColour");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
    }

    public Shader Shader { get; }
    public bool PerVertex { get; }

    /// <summary>The light and air for a view; <paramref name="fogRange"/> is where fog starts and where it hides all.</summary>
    public void SetEnvironment(SceneEnvironment env, Vector3 viewPosition, Vector2 fogRange)
    {
        var sun = env.sunColour;
        var k = MathF.Max(0f, env.sunIntensity);
        Raylib.SetShaderValue(Shader, _towardSun, env.TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColour, new Vector3(sun.R * k, sun.G * k, sun.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(env.ambientColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColour, Rgb(env.fogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _fogOn, env.fog ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>The surface of the next draw; an untextured one skips the picture lookup, the costliest step per pixel on a software renderer.</summary>
    public void SetSurface(bool unlit, Colour emissive, Vector4 uvRect, bool textured)
    {
        Raylib.SetShaderValue(Shader, _textured, textured ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _emissive, Rgb(emissive), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
    }

    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
