using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Switches a group of objects off and back on, bringing back exactly those that were on when it switched them
/// off. It starts switched on.
/// </summary>
public sealed class TemporaryDisable : Component
{
    /// <summary>Objects you want to temporarily disable in your scene.</summary>
    public SceneObject?[] objects = [];

    private bool[] status = [];
    private bool enabled = true;

    /// <summary>The group counts as switched on.</summary>
    public bool GroupEnabled => enabled;

    protected override void OnStart() => Record();

    public void Toggle()
    {
        if (enabled)
        {
            Record();
            foreach (var o in objects) o?.SetActive(false);
            Log.Info("Disabled objects");
            enabled = false;
            return;
        }
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o is null || i >= status.Length || !status[i]) continue;
            o.SetActive(true);
            Log.Info("Enabled " + o.Name);
        }
        enabled = true;
    }

    private void Record()
    {
        if (status.Length != objects.Length) status = new bool[objects.Length];
        for (var i = 0; i < objects.Length; i++) status[i] = objects[i]?.ActiveSelf ?? false;
    }
}
