using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Our surface shader: a directional sun, ambient light, linear distance fog, per-vertex colour × material
/// colour × texture, emission, an unlit switch and a texture-coordinate rectangle (sprite flips).
/// Positions, normals and the sun are in world space; only the view matrix knows about the z mirror.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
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
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 towardSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 emissive;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float lambert = max(dot(n, towardSun), 0.0);
                c = base.rgb * (ambientColour + sunColour * lambert);
            }
            c += emissive;
            if (fogOn == 1)
            {
                float d = length(fragPosition - viewPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
                c = mix(c, fogColour, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    private readonly int _towardSun, _sunColour, _ambient, _emissive, _viewPos, _fogColour, _fogRange, _fogOn, _unlit, _uvRect;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
    }

    public Shader Shader { get; }

    public void SetEnvironment(SceneEnvironment env, Vector3 viewPosition)
    {
        var sun = env.sunColour;
        var k = MathF.Max(0f, env.sunIntensity);
        Raylib.SetShaderValue(Shader, _towardSun, env.TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColour, new Vector3(sun.R * k, sun.G * k, sun.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(env.ambientColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColour, Rgb(env.fogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(env.fogStart, env.fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _fogOn, env.fog ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetSurface(bool unlit, Colour emissive, Vector4 uvRect)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _emissive, Rgb(emissive), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
    }

    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
