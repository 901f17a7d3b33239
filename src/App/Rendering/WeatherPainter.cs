using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Draws streak particles (rain) as thin ribbons turned toward the viewer: fading in from the tail, greyed
/// by the scene's fog with distance, never thinner than about a pixel so far rain still reads, and faded
/// out right at the lens so a drop passing the eye does not smear the view. Allocates nothing.
/// </summary>
internal static class WeatherPainter
{
    /// <summary>Ribbon width per metre of distance: about 1.5 pixels at 1080p with a 60° field of view.</summary>
    private const float MinWidthPerMetre = 0.0016f;

    public static void DrawStreaks(ParticleEffect effect, Vector3 eye, SceneEnvironment env)
    {
        var toWorld = effect.ParticleToWorld;
        var fog = env.fogColour;
        // Plain white texels: whatever texture the last surface left bound would tint the rain.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in effect.Particles)
        {
            var head = Vector3.Transform(p.Position, toWorld);
            var tail = Vector3.Transform(p.Position - effect.StreakOf(p), toWorld);
            var mid = (head + tail) * 0.5f;
            var toEye = eye - mid;
            var distance = toEye.Length();
            var side = Vector3.Cross(head - tail, toEye);
            var sideLength = side.Length();
            if (sideLength < 1e-6f) continue;   // seen end-on: nothing to draw
            var width = MathF.Max(p.Size, distance * MinWidthPerMetre);
            side *= width * 0.5f / sideLength;

            var fogged = env.FogAmount(distance);
            var near = Math.Clamp((distance - 0.4f) / 1.6f, 0f, 1f);
            var (r, g, b, _) = Colour.Lerp(p.Colour, fog, fogged).ToBytes();
            var a = (byte)Math.Clamp(MathF.Round(p.Colour.A * (1f - 0.7f * fogged) * near * 255f), 0f, 255f);
            Rlgl.Color4ub(r, g, b, 0);
            Vertex(tail - side);
            Vertex(tail + side);
            Rlgl.Color4ub(r, g, b, a);
            Vertex(head + side);
            Vertex(head - side);
        }
        Rlgl.End();
        // The batch is drawn with the GL state of the moment it is flushed: flush before culling comes back,
        // or the ribbons whose winding faces away are dropped.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
