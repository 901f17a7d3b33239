namespace DorvaneTour.Platform;

/// <summary>
/// The single shared weather manager of a world. Changing the weather starts at once and blends from
/// wherever the weather is to the new profile over the transition, on scaled time; nobody waits for it.
/// The weather system on the same object turns the blend into sky, light, rain and sound.
/// </summary>
public sealed class WeatherManager : Component
{
    public static readonly WeatherType Clear = WeatherType.Clear;

    private WeatherState _from;
    private WeatherState _scene;
    private float _elapsed;
    private bool _changed;

    public WeatherManager()
    {
        _scene = WeatherState.Of(new SceneEnvironment());
        _from = _scene;
    }

    /// <summary>The live manager of the world, or null.</summary>
    public static WeatherManager? Of(World world) => world.FindComponent<WeatherManager>();

    public WeatherType Target { get; private set; } = Clear;
    public float TransitionSeconds { get; private set; }

    /// <summary>0 at the start of a change, 1 when the new weather has fully arrived.</summary>
    public float Progress => TransitionSeconds <= 0f ? 1f : Math.Clamp(_elapsed / TransitionSeconds, 0f, 1f);

    /// <summary>The scene's own look, which profiles build on. Set by the weather system when it starts.</summary>
    public WeatherState SceneLook
    {
        get => _scene;
        set
        {
            // Before any change the weather is the scene's own clear look.
            if (!_changed) _from = value;
            _scene = value;
        }
    }

    /// <summary>The weather right now, along the blend.</summary>
    public WeatherState Current => WeatherState.Lerp(_from, WeatherState.Resolve(Target, _scene), Progress);

    /// <summary>True once any change of weather has been asked for; until then the scene keeps its own look.</summary>
    public bool HasChanged => _changed;

    public float Cloudiness => Current.Cloudiness;
    public float RainRate => Current.RainRate;
    public float Wetness => Current.Wetness;

    public event Action<WeatherType>? Changed;

    /// <summary>Blends to <paramref name="weather"/> over the given seconds, or the profile's own transition.</summary>
    public void ChangeWeather(WeatherType weather, float? transitionSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(weather);
        // Start the blend from wherever the last change had got to.
        _from = Current;
        Target = weather;
        var seconds = transitionSeconds ?? weather.TransitionSeconds;
        TransitionSeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        _elapsed = 0f;
        _changed = true;
        Log.Info($"Weather changing to {weather.Name} over {TransitionSeconds:0.##} s", this);
        Changed?.Invoke(weather);
    }

    protected internal override void OnFrame()
    {
        if (_elapsed < TransitionSeconds) _elapsed += Time.DeltaTime;
    }
}
