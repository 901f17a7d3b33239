using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Feedback;

/// <summary>
/// Tests that create a sound player share its class-wide <see cref="UIAudioManager.Instance"/>, so they run
/// one at a time. Other tests never create one and so never hear another test's player.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedSoundPlayer
{
    public const string Name = "Shared sound player";
}

/// <summary>Constant-level clips: the RMS of what is heard is the level times the gains, easy to read.</summary>
internal static class Clips
{
    public static AudioClip Level(float level, double seconds, string name = "level")
    {
        var s = new float[(int)Math.Round(seconds * AudioMixer.SampleRate) * 2];
        Array.Fill(s, level);
        return AudioClip.FromSamples(name, s);
    }

    public static int Frames(double seconds) => (int)Math.Round(seconds * AudioMixer.SampleRate);
}

/// <summary>
/// A playing world whose mix is captured, with a screen-overlay button under a scripted mouse. The button
/// covers window pixels 150..250 in x and y at rest.
/// </summary>
internal sealed class DesktopRig
{
    public static readonly Vector2 Inside = new(200, 200);
    public static readonly Vector2 Outside = new(900, 700);

    public readonly TestWorld T;
    public readonly AudioCapture Capture = new();

    public DesktopRig(float step = TestWorld.DefaultStep)
    {
        T = new TestWorld(step: step);
        T.World.Random.Reseed(1234);
        T.World.Audio.AddOutput(Capture);
        T.Input.Pointer = Outside;
    }

    public World World => T.World;

    /// <summary>An overlay canvas with one button object carrying a rectangle and an image; components are added by the caller.</summary>
    public SceneObject Button(string name = "Button", Colour? colour = null)
    {
        var canvas = T.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var b = T.Create(name, canvas);
        b.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, Inside, new Vector2(100, 100)));
        b.AddComponent<Image>(i => i.colour = colour ?? new Colour(0.2f, 0.4f, 0.6f));
        return b;
    }

    public UIAudioManager SoundPlayer(AudioClip? hover, AudioClip? click, float pitchVariation = 0f, float storedVolume = 0.5f)
    {
        World.Settings.SetFloat(TourSettings.VolumeKey, storedVolume);
        return T.Create("UI Audio").AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = hover;
            m.clickSound = click;
            m.pitchVariation = pitchVariation;
        });
    }

    // One action per frame, as a player's hand would do them.
    public void Hover() { T.Input.Pointer = Inside; T.Frames(1); }
    public void Leave() { T.Input.Pointer = Outside; T.Frames(1); }
    public void Press() { T.Input.Hold(MouseButton.Left); T.Frames(1); }
    public void Release() { T.Input.Release(MouseButton.Left); T.Frames(1); }

    /// <summary>Runs a script of H (hover), L (leave), P (press), R (release), one frame each.</summary>
    public void Play(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "H": Hover(); break;
                case "L": Leave(); break;
                case "P": Press(); break;
                case "R": Release(); break;
                default: throw new ArgumentException($"Unknown step '{step}'.");
            }
        }
    }

    public int Mark => Capture.Frames;

    /// <summary>The RMS heard over <paramref name="seconds"/> from a mark, after running that long.</summary>
    public double HeardFrom(int mark, double seconds)
    {
        if (Capture.Frames < mark + Clips.Frames(seconds)) T.RunFor(seconds);
        return Capture.Rms(mark, Clips.Frames(seconds));
    }
}

/// <summary>
/// A headset rig: the XR interface input module, a controller object ("Right Controller", with or without a
/// pulse player) whose child ray interactor (pointer id 2) looks along +z from the origin, and a 1 m world
/// canvas 2 m ahead whose centre half is a button.
/// </summary>
internal sealed class HeadsetRig
{
    public readonly TestWorld T = new();
    public readonly XRInterfaceInputModule Module;
    public readonly SceneObject Controller;
    public readonly RayInteractor Ray;
    public readonly HapticImpulsePlayer? Player;

    public HeadsetRig(bool withPlayer = true, bool installModule = true)
    {
        Module = new XRInterfaceInputModule(T.World);
        if (installModule) T.World.Pointer.CurrentInputModule = Module;
        Controller = T.Create("Right Controller");
        if (withPlayer) Player = Controller.AddComponent<HapticImpulsePlayer>();
        Ray = T.Create("Ray Interactor", Controller).AddComponent<RayInteractor>(r => r.pointerId = 2);
        AimAway();
    }

    public SceneObject Button(string name = "Button")
    {
        var canvas = T.Create("Panel");
        canvas.Transform.Position = new Vector3(0, 0, 2);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.AddComponent<RectTransform>(r => r.size = new Vector2(100, 100));
        canvas.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        var b = T.Create(name, canvas);
        b.AddComponent<RectTransform>(r => r.size = new Vector2(50, 50));
        b.AddComponent<Image>();
        return b;
    }

    public void AimAt() { Controller.Transform.Rotation = Quaternion.Identity; T.Frames(1); }
    public void AimAway() => Controller.Transform.Rotation = MathX.Euler(0, 60, 0);
    public void Leave() { AimAway(); T.Frames(1); }
    public void Press() { Ray.SelectHeld = true; T.Frames(1); }
    public void Release() { Ray.SelectHeld = false; T.Frames(1); }

    public IReadOnlyList<HapticImpulsePlayer.Pulse> Pulses => Player?.Sent ?? Array.Empty<HapticImpulsePlayer.Pulse>();

    /// <summary>The log lines that start with the prefix, with their level.</summary>
    public List<(LogLevel Level, string Message)> Lines(string prefix) =>
        T.Log.Entries.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => (e.Level, e.Message)).ToList();
}
