namespace DorvaneTour.Platform;

/// <summary>A weather setting a scene hands to the weather manager (its look is the App's business).</summary>
public sealed record WeatherType(string Name, float Cloudiness = 0f, float RainRate = 0f, float Wetness = 0f);

/// <summary>
/// The single shared weather manager of a world. Changing the weather starts at once and blends from the
/// current settings to the new ones over the transition on scaled time; nobody waits for it.
/// </summary>
public sealed class WeatherManager : Component
{
    public static readonly WeatherType Clear = new("Clear");

    private WeatherType _from = Clear;
    private float _elapsed;

    /// <summary>The live manager of the world, or null.</summary>
    public static WeatherManager? Of(World world) => world.FindComponent<WeatherManager>();

    public WeatherType Target { get; private set; } = Clear;
    public float TransitionSeconds { get; private set; }

    /// <summary>0 at the start of a change, 1 when the new weather has fully arrived.</summary>
    public float Progress => TransitionSeconds <= 0f ? 1f : Math.Clamp(_elapsed / TransitionSeconds, 0f, 1f);

    public float Cloudiness => Lerp(_from.Cloudiness, Target.Cloudiness);
    public float RainRate => Lerp(_from.RainRate, Target.RainRate);
    public float Wetness => Lerp(_from.Wetness, Target.Wetness);

    public event Action<WeatherType>? Changed;

    public void ChangeWeather(WeatherType weather, float transitionSeconds = 5f)
    {
        ArgumentNullException.ThrowIfNull(weather);
        // Start the blend from wherever the last change had got to.
        _from = new WeatherType("(blend)", Cloudiness, RainRate, Wetness);
        Target = weather;
        TransitionSeconds = Math.Max(0f, transitionSeconds);
        _elapsed = 0f;
        Log.Info($"Weather changing to {weather.Name} over {TransitionSeconds:0.##} s", this);
        Changed?.Invoke(weather);
    }

    protected internal override void OnFrame() => _elapsed += Time.DeltaTime;

    private float Lerp(float a, float b) => a + (b - a) * Progress;
}
