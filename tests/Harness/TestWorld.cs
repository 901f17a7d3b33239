using DorvaneTour.Platform;

namespace DorvaneTour.Testing;

/// <summary>
/// A playing world on a fixed step with scripted input and a captured log: build a small scene, step
/// frames, assert on objects, logs and sound.
/// </summary>
public sealed class TestWorld
{
    public const float DefaultStep = 1f / 60f;

    public TestWorld(bool playing = true, float step = DefaultStep)
    {
        World = new World(playing);
        Step = step;
        World.Input.Source = Input;
        World.Log.AddSink(Log);
    }

    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public CaptureLogSink Log { get; } = new();
    public float Step { get; set; }

    public SceneObject Create(string name, SceneObject? parent = null) => World.CreateObject(name, parent);

    /// <summary>Runs whole frames.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Step(Step);
    }

    /// <summary>Runs frames until at least this much real (unscaled) time has passed.</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Step - 1e-6);
        Frames(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 120)
    {
        var limit = (int)Math.Ceiling(maxSeconds / Step);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            World.Step(Step);
        }
        return condition();
    }

    public IEnumerable<string> Errors => Log.OfLevel(LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Log.OfLevel(LogLevel.Warning).Select(e => e.Message);
}
