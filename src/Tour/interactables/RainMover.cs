using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Moves the weather system's rain, a second after being asked, to a fixed place where the player sees it.
/// Every active effect of the name moves; a name that matches none is reported.
/// </summary>
public sealed class RainMover : Component
{
    /// <summary>Name of the particle effect object to move, matched exactly.</summary>
    public string objectName = WeatherSystem.RainObjectName;

    /// <summary>World position the effect is moved to.</summary>
    public Vector3 newPosition = new(-2.31f, 28f, 63.1f);

    public void moveObject() => StartRoutine(MoveLater(), nameof(MoveLater));

    private IEnumerator<Wait> MoveLater()
    {
        yield return Wait.Seconds(1);
        Move();
    }

    private void Move()
    {
        var moved = 0;
        var effects = World.Query<ParticleEffect>();
        foreach (var effect in effects)
        {
            if (!effect.IsActiveAndEnabled || !string.Equals(effect.Owner.Name, objectName, StringComparison.Ordinal)) continue;
            effect.Transform.Position = newPosition;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Moved '{0}' to {1}", effect.Owner.Name, VectorText.Of(newPosition)), this);
            moved++;
        }
        if (moved == 0) Log.Warning("No active ParticleSystem named '" + objectName + "' were found.", this);
    }
}
