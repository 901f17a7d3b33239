using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// What the headset player sees in the window: the head camera's view, or with --stereo both eyes side by
/// side, each with the active controller's ray drawn as a line to a dot where it hits. Without an XR device
/// this is the plain desktop view.
/// </summary>
internal static class HeadsetView
{
    private static readonly Camera3D Dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    private static readonly Color RayColour = new(235, 245, 255, 230);
    private static readonly Color RayMissColour = new(235, 245, 255, 110);
    private static readonly Color DotColour = new(255, 214, 64, 255);

    /// <summary>How far a ray that hits nothing is drawn, metres.</summary>
    private const float MissLength = 4f;

    public static void Draw(SceneRenderer renderer, World world)
    {
        if (world.XR.Device is null)
        {
            renderer.Draw(world);
            return;
        }
        renderer.PrepareFrame(world);
        if (renderer.Camera is { } head)
        {
            var window = SceneRenderer.Window;
            if (world.XR.Mirror == MirrorLayout.SideBySide)
            {
                var half = Math.Max(1, window.Width / 2);
                for (var side = -1; side <= 1; side += 2)
                {
                    var viewport = new Viewport(side < 0 ? 0 : half, 0, half, window.Height);
                    var view = StereoEyes.ViewMatrix(head, side);
                    var projection = StereoEyes.ProjectionMatrix(head, side, viewport.Aspect);
                    renderer.DrawView(view, projection, viewport);
                    DrawRays(world, view, projection, viewport);
                }
            }
            else
            {
                var view = head.ViewMatrix;
                var projection = head.ProjectionMatrix(window.Aspect);
                renderer.DrawView(view, projection, window);
                DrawRays(world, view, projection, window);
            }
        }
        renderer.DrawOverlays();
    }

    /// <summary>Every pointing ray as a line from the hand, ending in a dot on what it hits (the pointer routing's hit).</summary>
    private static void DrawRays(World world, in Matrix4x4 view, in Matrix4x4 projection, Viewport viewport)
    {
        Raylib.BeginMode3D(Dummy);
        Rlgl.Viewport(viewport.X, Raylib.GetRenderHeight() - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(ViewMath.ForGl(projection)));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
        var rays = world.Query<RayInteractor>();
        for (var i = 0; i < rays.Count; i++)
        {
            var r = rays[i];
            if (!r.IsActiveAndEnabled || !r.IsPointing) continue;
            var ray = r.Ray;
            var hit = world.Pointer.GetPointer(r.pointerId)?.WorldPosition;
            if (hit is { } point)
            {
                Raylib.DrawLine3D(ray.Origin, point, RayColour);
                // A dot of about the same size on screen wherever it lands.
                var distance = Vector3.Distance(ray.Origin, point);
                Raylib.DrawSphereEx(point, 0.008f + 0.006f * distance, 8, 8, DotColour);
            }
            else
            {
                Raylib.DrawLine3D(ray.Origin, ray.At(MathF.Min(MissLength, r.maxDistance)), RayMissColour);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        var window = SceneRenderer.Window;
        Rlgl.Viewport(0, 0, window.Width, window.Height);
    }
}
