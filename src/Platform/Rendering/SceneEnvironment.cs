using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The light and air of a scene, which the App renders: the sun, ambient light, distance fog, the sky
/// gradient and the clear colour. A scene places one on any object; <see cref="Of"/> finds it.
/// </summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>The direction the sunlight travels (from the sun toward the ground), world space.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Colour sunColour = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1f;
    public Colour ambientColour = new(0.42f, 0.45f, 0.52f);

    public bool fog = true;
    public Colour fogColour = new(0.72f, 0.80f, 0.88f);
    /// <summary>Distances from the camera where fog begins and where it hides everything.</summary>
    public float fogStart = 40f;
    public float fogEnd = 220f;

    public Colour skyTopColour = new(0.30f, 0.52f, 0.85f);
    public Colour skyHorizonColour = new(0.75f, 0.84f, 0.92f);

    /// <summary>What the frame is cleared to before the sky is drawn.</summary>
    public Colour clearColour = new(0.75f, 0.84f, 0.92f);

    /// <summary>Unit vector toward the sun (the opposite of the light's travel).</summary>
    public Vector3 TowardSun => sunDirection.LengthSquared() < 1e-12f ? Vector3.UnitY : -Vector3.Normalize(sunDirection);

    /// <summary>How much fog covers a point at this distance from the camera, 0 … 1.</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        if (fogEnd <= fogStart) return distance >= fogEnd ? 1f : 0f;
        return MathX.Clamp01((distance - fogStart) / (fogEnd - fogStart));
    }

    /// <summary>
    /// The enabled environment on an active object, first created first; without one, the world's default
    /// environment (one per world, not in any scene, so changes to it stay in that world).
    /// </summary>
    public static SceneEnvironment Of(World world)
    {
        // Indexed: this runs every frame, and a foreach over the list would box its enumerator.
        var all = world.Query<SceneEnvironment>();
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return all[i];
        return world.GetOrAddState(static _ => new SceneEnvironment());
    }
}
