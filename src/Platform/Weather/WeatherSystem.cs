using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The single shared weather system of a world: it turns the weather manager's blend into the scene's sky,
/// sun, ambient light and fog, a cloud deck, falling rain, wet ground and foliage, and its own sounds. Its
/// audio runs through three mixer groups (weather sounds, ambience, music), each with an exposed decibel
/// parameter, and it keeps a linear volume setting per group for the scene's volume controls.
/// A scene places one (with a <see cref="WeatherManager"/> beside it) and hands it its clips.
/// </summary>
public sealed class WeatherSystem : Component
{
    /// <summary>The object name of the rain effect, for components that look it up by name.</summary>
    public const string RainObjectName = "Weather Rain";

    public const string WeatherVolumeParameter = "WeatherVolume";
    public const string AmbienceVolumeParameter = "AmbienceVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SoundsGroupName = "Weather Sounds";

    /// <summary>Volume setting for the weather sounds (rain, wind, thunder), 0..1.</summary>
    public float weatherVolume = 1f;
    /// <summary>Volume setting for the time-of-day ambience, 0..1.</summary>
    public float ambienceVolume = 1f;
    /// <summary>Volume setting for the time-of-day music, 0..1.</summary>
    public float musicVolume = 1f;

    public AudioClip? ambienceClip;
    public AudioClip? musicClip;
    public AudioClip? rainClip;
    public AudioClip? windClip;
    /// <summary>Distant rolls, one picked at random each time.</summary>
    public AudioClip[] thunderClips = [];

    /// <summary>Streaks per second at full rain.</summary>
    public float maxRainRate = 7000f;
    /// <summary>The rain falls over this area (x by z), centred on the rain object.</summary>
    public Vector2 rainArea = new(44f, 44f);
    /// <summary>How far above the player the rain object is placed when the scene starts.</summary>
    public float rainHeight = 12f;
    /// <summary>Fall speed in units per second (real drops fall at about 9).</summary>
    public float rainSpeed = 10f;
    public Colour rainColour = new(0.80f, 0.84f, 0.90f, 0.6f);
    /// <summary>Streak width in world units.</summary>
    public float rainWidth = 0.018f;
    /// <summary>How far the ambience (birds) drops under full rain, 0..1.</summary>
    public float rainHushesAmbience = 0.65f;
    /// <summary>
    /// The level of the rain, wind and thunder within the weather group, in dB: their clips are mastered for
    /// headroom, and a storm wants to stand out over the scene's ambience at the group's usual level.
    /// </summary>
    public float soundsGainDb;
    /// <summary>How far a lightning flash lifts the sky and the light towards white, 0..1; 0 for no flashes.</summary>
    public float lightning = 0.45f;

    public readonly List<AudioSource> weatherSounds = new();

    private readonly List<WetSurface> _wet = new();
    private readonly List<(SpriteRenderer Renderer, Colour Clear)> _clouds = new();
    private WeatherManager _manager = null!;
    private AudioSource? _rainSound, _windSound, _thunderSound;
    private MeshRenderer _deck = null!;
    private float _thunderIn = -1f;
    private AudioClip? _roll;
    private float _rollIn, _rollVolume;
    private float _flashAt = -1f;
    private bool _placed;

    /// <summary>The live weather system of the world, or null.</summary>
    public static WeatherSystem? Of(World world) => world.FindComponent<WeatherSystem>();

    /// <summary>The mixer the weather's groups live in (the world's).</summary>
    public AudioMixer audioMixer => World.Audio;

    public MixerGroup WeatherGroup { get; private set; } = null!;
    /// <summary>The rain, wind and thunder, inside <see cref="WeatherGroup"/>, at <see cref="soundsGainDb"/>.</summary>
    public MixerGroup SoundsGroup { get; private set; } = null!;
    public MixerGroup AmbienceGroup { get; private set; } = null!;
    public MixerGroup MusicGroup { get; private set; } = null!;

    public AudioSource? timeOfDayAmbience { get; private set; }
    public AudioSource? timeOfDayMusic { get; private set; }

    /// <summary>The rain effect, on its own object named <see cref="RainObjectName"/>.</summary>
    public ParticleEffect Rain { get; private set; } = null!;

    public WeatherManager Manager => _manager;

    /// <summary>The weather state applied at the last frame.</summary>
    public WeatherState Applied { get; private set; }

    /// <summary>Darkens a surface's colour as it gets wet; 0.3 is damp earth, foliage wants less.</summary>
    public void AddWetSurface(MeshRenderer renderer, float darkening)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _wet.Add(new WetSurface(renderer, Math.Clamp(darkening, 0f, 1f)));
    }

    /// <summary>A cloud the weather greys as the sky closes in.</summary>
    public void AddCloud(SpriteRenderer cloud)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        _clouds.Add((cloud, cloud.colour));
    }

    protected internal override void OnCreate()
    {
        _manager = GetComponent<WeatherManager>() ?? Owner.AddComponent<WeatherManager>();
        var mixer = World.Audio;
        WeatherGroup = Group(mixer, "Weather", WeatherVolumeParameter, weatherVolume);
        AmbienceGroup = Group(mixer, "Ambience", AmbienceVolumeParameter, ambienceVolume);
        MusicGroup = Group(mixer, "Music", MusicVolumeParameter, musicVolume);
        SoundsGroup = mixer.FindGroup(SoundsGroupName) is { } sounds && sounds.Parent == WeatherGroup ? sounds : mixer.CreateGroup(SoundsGroupName, WeatherGroup);
        SoundsGroup.GainDb = soundsGainDb;

        timeOfDayAmbience = Loop("Time Of Day Ambience", ambienceClip, AmbienceGroup, 1f);
        timeOfDayMusic = Loop("Time Of Day Music", musicClip, MusicGroup, 1f);
        _rainSound = Loop("Rain Sound", rainClip, SoundsGroup, 0f);
        _windSound = Loop("Wind Sound", windClip, SoundsGroup, 0f);
        if (thunderClips.Length > 0)
        {
            _thunderSound = Owner.CreateChild("Thunder Sound").AddComponent<AudioSource>(s =>
            {
                s.playOnStart = false;
                s.outputGroup = SoundsGroup;
            });
        }
        foreach (var s in (ReadOnlySpan<AudioSource?>)[_rainSound, _windSound, _thunderSound])
            if (s is not null) weatherSounds.Add(s);

        var rainObject = World.CreateObject(RainObjectName, Owner);
        Rain = rainObject.AddComponent<ParticleEffect>(p =>
        {
            p.emissionRate = 0f;
            p.shape = EmitterShape.Box;
            p.worldSpace = true;
            p.stretchByVelocity = true;
            p.startColour = p.endColour = rainColour;
            p.startSize = p.endSize = rainWidth;
        });
        ShapeRain();

        _deck = World.CreateObject("Cloud Deck", Owner).AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Plane;
            r.castShadows = false;
            r.material = new Material { name = "cloud deck", unlit = true, transparent = true, doubleSided = true, texture = CloudTexture.Value, colour = Colour.Clear };
        });
        _deck.Owner.Transform.LocalScale = new Vector3(90f, 1f, 90f);
        _deck.Owner.SetActive(false);
    }

    protected internal override void OnStart()
    {
        _manager.SceneLook = WeatherState.Of(SceneEnvironment.Of(World));
        Place();
        Applied = _manager.Current;
    }

    protected internal override void OnFrame()
    {
        var s = _manager.Current;
        Applied = s;
        if (_manager.HasChanged) s.ApplyTo(SceneEnvironment.Of(World));

        ShapeRain();
        var wind = s.Wind * 3.5f;
        Rain.minVelocity = new Vector3(wind - 0.25f, -rainSpeed * 1.08f, -0.25f);
        Rain.maxVelocity = new Vector3(wind + 0.25f, -rainSpeed * 0.92f, 0.25f);
        Rain.emissionRate = s.RainRate * maxRainRate;
        var rainTint = RainLight(s);
        Rain.startColour = Rain.endColour = rainTint;

        foreach (var w in _wet) w.Apply(s.Wetness);
        var storm = Colour.Lerp(s.SkyHorizon, new Colour(0.36f, 0.38f, 0.42f), 0.6f);
        foreach (var (r, clear) in _clouds) r.colour = Colour.Lerp(clear, storm with { A = clear.A }, s.Cloudiness);
        var deckShown = s.Cloudiness > 0.01f;
        if (_deck.Owner.ActiveSelf != deckShown) _deck.Owner.SetActive(deckShown);
        if (deckShown)
            _deck.material.colour = Colour.Lerp(new Colour(0.92f, 0.93f, 0.95f), new Colour(0.42f, 0.44f, 0.48f), s.RainRate)
                with { A = MathF.Min(1f, s.Cloudiness * 1.1f) };

        if (_rainSound is not null) _rainSound.volume = s.RainRate;
        if (_windSound is not null) _windSound.volume = s.Wind;
        if (timeOfDayAmbience is not null) timeOfDayAmbience.volume = 1f - rainHushesAmbience * s.RainRate;
        Thunder(s.Thunder);
        Flash();
    }

    /// <summary>Lit like the scene: the rain takes the ambient and a share of the sun, as thin water would.</summary>
    private Colour RainLight(in WeatherState s)
    {
        var sun = s.SunColour;
        var k = 0.5f * s.SunIntensity;
        return new Colour(
            rainColour.R * MathF.Min(1f, s.Ambient.R + sun.R * k) + 0.1f,
            rainColour.G * MathF.Min(1f, s.Ambient.G + sun.G * k) + 0.1f,
            rainColour.B * MathF.Min(1f, s.Ambient.B + sun.B * k) + 0.1f,
            rainColour.A);
    }

    /// <summary>True while a lightning flash lights the scene.</summary>
    public bool Flashing => _flashAt >= 0f;

    private void Thunder(float amount)
    {
        if (_thunderSound is null || thunderClips.Length == 0) return;
        if (_roll is not null)
        {
            // Light first, the roll after it as from a few hundred metres away.
            _rollIn -= Time.DeltaTime;
            if (_rollIn > 0f) return;
            _thunderSound.PlayOnce(_roll, _rollVolume);
            _roll = null;
        }
        if (amount < 0.01f)
        {
            _thunderIn = -1f;
            return;
        }
        // Paused weather sounds stay quiet: no new roll over a held rain.
        if (_rainSound is { IsPaused: true }) return;
        if (_thunderIn < 0f) _thunderIn = World.Random.Range(3f, 8f);
        _thunderIn -= Time.DeltaTime;
        if (_thunderIn > 0f) return;
        _roll = thunderClips[World.Random.Range(0, thunderClips.Length)];
        _rollVolume = (0.5f + 0.5f * amount) * World.Random.Range(0.6f, 1f);
        _rollIn = World.Random.Range(0.4f, 1.4f);
        if (lightning > 0f) _flashAt = 0f;
        _thunderIn = World.Random.Range(6f, 16f) / MathF.Max(amount, 0.1f);
    }

    /// <summary>A flash in two strokes, over in under half a second; it lifts what the weather wrote this frame.</summary>
    private void Flash()
    {
        if (_flashAt < 0f) return;
        var t = _flashAt;
        var k = t < 0.07f ? 1f : t < 0.13f ? 0.25f : t < 0.2f ? 0.8f : MathF.Max(0f, 0.8f - (t - 0.2f) * 4f);
        _flashAt = k > 0f ? t + Time.UnscaledDeltaTime : -1f;
        if (k <= 0f) return;
        var env = SceneEnvironment.Of(World);
        var white = new Colour(0.92f, 0.94f, 1f);
        var a = lightning * k;
        env.skyTopColour = Colour.Lerp(env.skyTopColour, white, a);
        env.skyHorizonColour = Colour.Lerp(env.skyHorizonColour, white, a);
        env.clearColour = env.skyHorizonColour;
        env.ambientColour = Colour.Lerp(env.ambientColour, white, a * 0.6f);
    }

    /// <summary>The rain and the cloud deck go over the player once, when the scene starts; later moves are the scene's.</summary>
    private void Place()
    {
        if (_placed) return;
        _placed = true;
        var camera = Camera.Main(World);
        var at = camera?.Transform.Position ?? Transform.Position;
        Rain.Transform.Position = at + new Vector3(0f, rainHeight, 0f);
        _deck.Transform.Position = at + new Vector3(0f, 50f, 0f);
    }

    private void ShapeRain()
    {
        var fall = MathF.Max(1f, rainSpeed);
        // Long enough to fall from wherever the rain now hangs (a scene may move it) to a little below the
        // player. The density in the air does not depend on it: a taller column only holds more streaks.
        var above = rainHeight;
        if (Camera.Main(World) is { } camera) above = MathF.Max(1f, Rain.Transform.Position.Y - camera.Transform.Position.Y);
        var life = (above + 6f) / fall;
        Rain.shapeSize = new Vector3(rainArea.X, 1f, rainArea.Y);
        Rain.minLifetime = Rain.maxLifetime = life;
        Rain.stretch = 0.07f;
        Rain.startSize = Rain.endSize = rainWidth;
        var capacity = (int)MathF.Ceiling(MathF.Max(0f, maxRainRate) * life * 1.05f) + 16;
        if (Rain.maxParticles != capacity) Rain.maxParticles = capacity;
    }

    private static MixerGroup Group(AudioMixer mixer, string name, string parameter, float volume)
    {
        // The mixer outlives scenes: a second weather system takes over the groups of the first.
        var g = mixer.FindGroup(name) ?? mixer.CreateGroup(name);
        mixer.ExposeParameter(parameter, g);
        g.GainDb = MixerGroup.LinearToDecibels(volume);
        return g;
    }

    private AudioSource? Loop(string name, AudioClip? clip, MixerGroup group, float volume)
    {
        if (clip is null) return null;
        return Owner.CreateChild(name).AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.loop = true;
            s.volume = volume;
            s.outputGroup = group;
        });
    }

    private sealed class WetSurface(MeshRenderer renderer, float darkening)
    {
        private readonly Colour _dry = renderer.material.colour;
        private float _wetness = -1f;

        public void Apply(float wetness)
        {
            if (wetness == _wetness) return;
            _wetness = wetness;
            var k = 1f - darkening * wetness;
            renderer.material.colour = new Colour(_dry.R * k, _dry.G * k, _dry.B * k, _dry.A);
        }
    }

    private static readonly Lazy<Sprite> CloudTexture = new(() => CloudNoise.Draw(128, seed: 5));
}
