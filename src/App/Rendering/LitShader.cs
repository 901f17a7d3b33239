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
/// <remarks>
/// A software renderer pays for every step of the pixel stage on every pixel, both sides of a branch and
/// each value read from a uniform included. So the pixel stage has no branch and does nothing that could
/// be done once per corner: textured and untextured, opaque and blended, one- and two-sided surfaces are
/// separate programs (an opaque one carries no alpha, a one-sided one no light for its back), the corners
/// carry their colour already multiplied by the ambient light and by the sun (and, untextured, with the
/// emission added), an unlit surface is one under white light with no sun, and no fog is a fog scale of 0.
/// </remarks>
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
        // Fog from the offset to the eye, with the range as a start and 1 / its depth.
        float fogAt(vec3 offset)
        {
            return clamp((length(offset) - fogRange.x) * fogRange.y, 0.0, 1.0);
        }
        // An opaque surface's alpha is never used: its light is carried without one.
        #ifdef OPAQUE
        #define Light vec3
        #define cornerLight(rgb, a) (rgb)
        #define withAlpha(l) vec4(l, 1.0)
        #else
        #define Light vec4
        #define cornerLight(rgb, a) vec4(rgb, a)
        #define withAlpha(l) (l)
        #endif

        """;

    // What both vertex stages share: the inputs, the corner's offset from the eye, picture coordinate and colour.
    private const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        uniform vec4 colDiffuse;
        """ + Uniforms + """
        out vec3 fragOffset;
        out vec2 fragTexCoord;
        vec4 colour;
        vec3 corner()
        {
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            colour = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            return normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        }
        // Without a picture the emission is the same at every pixel, so it joins the corner's light.
        #ifdef TEXTURED
        const float cornerEmission = 0.0;
        #else
        const float cornerEmission = 1.0;
        #endif

        """;

    private const string FragmentCommon = """
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        """ + Uniforms + """
        out vec4 finalColor;
        // The picture's colour over the light worked out so far.
        vec4 surface(vec4 light)
        {
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            return vec4(t.rgb * light.rgb + emissive, t.a * light.a);
        #else
            return light;
        #endif
        }
        void finish(vec4 c)
        {
        #ifdef OPAQUE
            finalColor = vec4(mix(c.rgb, fogColour, fogAt(fragOffset)), 1.0);
        #else
            finalColor = vec4(mix(c.rgb, fogColour, fogAt(fragOffset)), c.a);
        #endif
        }

        """;

    // The colour under ambient light (with its alpha) and the colour the full sun adds.
    private const string PerPixelVertex = VertexCommon + """
        out vec3 fragNormal;
        out Light fragAmbient;
        out vec3 fragSun;
        void main()
        {
            fragNormal = corner();
            fragAmbient = cornerLight(colour.rgb * ambientColour + emissive * cornerEmission, colour.a);
            fragSun = colour.rgb * sunColour;
        }
        """;

    private const string PerPixelFragment = FragmentCommon + """
        in vec3 fragNormal;
        in Light fragAmbient;
        in vec3 fragSun;
        void main()
        {
            vec3 n = normalize(fragNormal);
        #ifdef TWO_SIDED
            n = gl_FrontFacing ? n : -n;
        #endif
            Light l = fragAmbient;
            l.rgb += fragSun * max(dot(n, towardSun), 0.0);
            finish(surface(withAlpha(l)));
        }
        """;

    // Two-sided: light for both sides of the face, so the back is lit as per pixel.
    private const string PerVertexVertex = VertexCommon + """
        out Light frontLight;
        #ifdef TWO_SIDED
        out Light backLight;
        #endif
        void main()
        {
            vec3 n = corner();
            float d = dot(n, towardSun);
            vec3 glow = emissive * cornerEmission;
            frontLight = cornerLight(colour.rgb * (ambientColour + sunColour * max(d, 0.0)) + glow, colour.a);
        #ifdef TWO_SIDED
            backLight = cornerLight(colour.rgb * (ambientColour + sunColour * max(-d, 0.0)) + glow, colour.a);
        #endif
        }
        """;

    private const string PerVertexFragment = FragmentCommon + """
        in Light frontLight;
        #ifdef TWO_SIDED
        in Light backLight;
        #endif
        void main()
        {
        #ifdef TWO_SIDED
            finish(surface(withAlpha(gl_FrontFacing ? frontLight : backLight)));
        #else
            finish(surface(withAlpha(frontLight)));
        #endif
        }
        """;

    private readonly int _towardSun, _sunColour, _ambient, _emissive, _viewPos, _fogColour, _fogRange, _uvRect;
    private Vector3 _sunLight, _ambientLight;
    private bool? _unlit;

    /// <param name="opaque">For surfaces drawn without blending: the alpha is left out.</param>
    /// <param name="twoSided">For lit surfaces seen from both sides; one-sided ones have their backs culled.</param>
    public LitShader(bool perVertex = false, bool textured = false, bool opaque = false, bool twoSided = true)
    {
        var head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (opaque ? "#define OPAQUE\n" : "")
            + (twoSided ? "#define TWO_SIDED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(
            head + (perVertex ? PerVertexVertex : PerPixelVertex), head + (perVertex ? PerVertexFragment : PerPixelFragment));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile.");
        _towardSun = Raylib.GetShaderLocation(Shader, "towardSun");
        _sunColour = Raylib.GetShaderLocation(Shader, "sunColour");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColour");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColour = Raylib.GetShaderLocation(Shader, "fogColour");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
    }

    public Shader Shader { get; }

    /// <summary>The light and air for a view; <paramref name="fogRange"/> is where fog starts and where it hides all.</summary>
    public void SetEnvironment(SceneEnvironment env, Vector3 viewPosition, Vector2 fogRange)
    {
        var sun = env.sunColour;
        var k = MathF.Max(0f, env.sunIntensity);
        _sunLight = new Vector3(sun.R * k, sun.G * k, sun.B * k);
        _ambientLight = Rgb(env.ambientColour);
        _unlit = null;
        Raylib.SetShaderValue(Shader, _towardSun, env.TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColour, Rgb(env.fogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, FogUniform(env.fog, fogRange), ShaderUniformDataType.Vec2);
    }

    /// <summary>The fog's start and 1 / its depth; a scale of 0, no fog at all, when it is off.</summary>
    internal static Vector2 FogUniform(bool on, Vector2 range) =>
        on ? new Vector2(range.X, 1f / MathF.Max(range.Y - range.X, 1e-4f)) : Vector2.Zero;

    /// <summary>The surface of the next draw.</summary>
    public void SetSurface(bool unlit, Colour emissive, Vector4 uvRect)
    {
        if (_unlit != unlit)
        {
            // Unlit: the surface's own colour, as under white light with no sun.
            Raylib.SetShaderValue(Shader, _ambient, unlit ? Vector3.One : _ambientLight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColour, unlit ? Vector3.Zero : _sunLight, ShaderUniformDataType.Vec3);
            _unlit = unlit;
        }
        Raylib.SetShaderValue(Shader, _emissive, Rgb(emissive), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
    }

    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
