namespace DorvaneTour.Platform;

/// <summary>
/// A weather profile a scene hands to the weather manager. Every look value left null keeps the scene's own
/// (the light and sky its environment had when the weather system started), so the clear profile is simply
/// the scene as its author lit it.
/// </summary>
public sealed record WeatherType(string Name, float Cloudiness = 0f, float RainRate = 0f, float Wetness = 0f)
{
    /// <summary>Wind strength 0..1: the wind's loudness and how far the rain slants.</summary>
    public float Wind { get; init; }

    /// <summary>Distant thunder 0..1: 0 never, 1 a roll every few seconds.</summary>
    public float Thunder { get; init; }

    /// <summary>The blend's length when the caller names none, in seconds of scaled time.</summary>
    public float TransitionSeconds { get; init; } = 10f;

    public Colour? SkyTop { get; init; }
    public Colour? SkyHorizon { get; init; }
    public Colour? SunColour { get; init; }
    public float? SunIntensity { get; init; }
    public Colour? Ambient { get; init; }
    public Colour? FogColour { get; init; }
    public float? FogStart { get; init; }
    public float? FogEnd { get; init; }

    /// <summary>The scene as lit by its author: no clouds, no rain, dry.</summary>
    public static readonly WeatherType Clear = new("Clear");

    /// <summary>Overcast and still: a flat grey sky, soft light, the ground a little damp.</summary>
    public static readonly WeatherType Cloudy = new("Cloudy", Cloudiness: 0.8f, Wetness: 0.35f)
    {
        Wind = 0.2f,
        TransitionSeconds = 5f,
        SkyTop = new Colour(0.46f, 0.50f, 0.56f),
        SkyHorizon = new Colour(0.70f, 0.72f, 0.73f),
        SunColour = new Colour(0.85f, 0.86f, 0.88f),
        SunIntensity = 0.45f,
        Ambient = new Colour(0.50f, 0.52f, 0.56f),
        FogColour = new Colour(0.68f, 0.70f, 0.72f),
        FogStart = 35f,
        FogEnd = 260f,
    };

    /// <summary>Steady rain under a dark sky, wind and distant thunder; the ground soaks through.</summary>
    public static readonly WeatherType Rain = new("Rain", Cloudiness: 1f, RainRate: 1f, Wetness: 1f)
    {
        Wind = 0.6f,
        Thunder = 0.5f,
        TransitionSeconds = 10f,
        SkyTop = new Colour(0.28f, 0.31f, 0.35f),
        SkyHorizon = new Colour(0.50f, 0.53f, 0.56f),
        SunColour = new Colour(0.75f, 0.78f, 0.82f),
        SunIntensity = 0.22f,
        Ambient = new Colour(0.40f, 0.43f, 0.47f),
        FogColour = new Colour(0.47f, 0.50f, 0.53f),
        FogStart = 12f,
        FogEnd = 150f,
    };
}

/// <summary>Everything the weather sets, resolved to numbers: one end of a blend, or a point along it.</summary>
public readonly record struct WeatherState(
    Colour SkyTop, Colour SkyHorizon, Colour SunColour, float SunIntensity, Colour Ambient,
    Colour FogColour, float FogStart, float FogEnd,
    float Cloudiness, float RainRate, float Wetness, float Wind, float Thunder)
{
    /// <summary>The look of a scene environment, clear and dry.</summary>
    public static WeatherState Of(SceneEnvironment env) => new(
        env.skyTopColour, env.skyHorizonColour, env.sunColour, env.sunIntensity, env.ambientColour,
        env.fogColour, env.fogStart, env.fogEnd, 0f, 0f, 0f, 0f, 0f);

    /// <summary>A profile on top of a scene's own look: what the profile leaves open stays as the scene had it.</summary>
    public static WeatherState Resolve(WeatherType t, in WeatherState scene) => new(
        t.SkyTop ?? scene.SkyTop, t.SkyHorizon ?? scene.SkyHorizon, t.SunColour ?? scene.SunColour,
        t.SunIntensity ?? scene.SunIntensity, t.Ambient ?? scene.Ambient, t.FogColour ?? scene.FogColour,
        t.FogStart ?? scene.FogStart, t.FogEnd ?? scene.FogEnd,
        Unit(t.Cloudiness), Unit(t.RainRate), Unit(t.Wetness), Unit(t.Wind), Unit(t.Thunder));

    public static WeatherState Lerp(in WeatherState a, in WeatherState b, float t)
    {
        // The ends exactly: a finished blend is the profile itself, not a rounding away from it.
        if (!(t > 0f)) return a;
        if (t >= 1f) return b;
        return new(
            Colour.Lerp(a.SkyTop, b.SkyTop, t), Colour.Lerp(a.SkyHorizon, b.SkyHorizon, t), Colour.Lerp(a.SunColour, b.SunColour, t),
            Mix(a.SunIntensity, b.SunIntensity, t), Colour.Lerp(a.Ambient, b.Ambient, t), Colour.Lerp(a.FogColour, b.FogColour, t),
            Mix(a.FogStart, b.FogStart, t), Mix(a.FogEnd, b.FogEnd, t),
            Mix(a.Cloudiness, b.Cloudiness, t), Mix(a.RainRate, b.RainRate, t), Mix(a.Wetness, b.Wetness, t),
            Mix(a.Wind, b.Wind, t), Mix(a.Thunder, b.Thunder, t));
    }

    /// <summary>Writes the sky, light and fog into a scene environment.</summary>
    public void ApplyTo(SceneEnvironment env)
    {
        env.skyTopColour = SkyTop;
        env.skyHorizonColour = SkyHorizon;
        env.clearColour = SkyHorizon;
        env.sunColour = SunColour;
        env.sunIntensity = SunIntensity;
        env.ambientColour = Ambient;
        env.fogColour = FogColour;
        env.fogStart = FogStart;
        env.fogEnd = FogEnd;
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
