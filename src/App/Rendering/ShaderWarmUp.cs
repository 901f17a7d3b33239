using System.Numerics;
using DorvaneTour.Platform;
using PlatformCamera = DorvaneTour.Platform.Camera;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// A few throwaway surfaces drawn once into a corner of a loading frame, before the frame is cleared: a
/// software renderer compiles its shaders for each combination of program and state the first time it
/// draws with it, and the first scene frame would otherwise pay for that (50-100 ms on llvmpipe).
/// </summary>
internal static class ShaderWarmUp
{
    /// <summary>Corner drawn into, in pixels: enough for the rasteriser to run, too small to cost anything.</summary>
    public const int Size = 8;

    /// <summary>One of each kind of draw the scenes make: lit opaque and blended, one and two sided, plain and textured, flat and smooth, a sprite.</summary>
    public static World Scene()
    {
        var world = new World();
        var eye = world.CreateObject("Warm-up camera");
        eye.Tag = PlatformCamera.MainTag;
        eye.AddComponent<PlatformCamera>();
        world.CreateObject("Warm-up light").AddComponent<SceneEnvironment>(e => e.fog = true);
        var picture = Sprite.FromPixels("warm-up", 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());
        // Boxes around the camera, so none of them is outside the view.
        // Both a flat box and a smooth ball: the two are lit by different programs.
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, new Vector3(20f));
        var ball = new MeshBuilder();
        ball.AddSphere(Vector3.Zero, 10f, 8, 6);
        foreach (var mesh in new[] { box.ToMesh("warm-up box"), ball.ToMesh("warm-up ball") })
        foreach (var (name, doubleSided, alpha, textured) in new[]
                 { ("lit", false, 1f, false), ("two-sided", true, 1f, false), ("blended", false, 0.5f, false), ("textured", false, 1f, true), ("textured blended", false, 0.5f, true) })
        {
            world.CreateObject($"Warm-up {name}").AddComponent<MeshRenderer>(m =>
            {
                m.mesh = mesh;
                m.material = new Material { name = name, doubleSided = doubleSided, colour = new Colour(1f, 1f, 1f, alpha), texture = textured ? picture : null };
            });
        }
        var sprite = world.CreateObject("Warm-up sprite");
        sprite.Transform.Position = new Vector3(0f, 0f, 2f);
        sprite.AddComponent<SpriteRenderer>(s => s.sprite = picture);
        world.EndFrame();
        return world;
    }

    /// <summary>Draws <paramref name="scene"/> into the window's bottom-left corner; the caller clears the frame after.</summary>
    public static void Draw(SceneRenderer renderer, World scene)
    {
        renderer.PrepareFrame(scene);
        if (PlatformCamera.Main(scene) is not { } camera) return;
        renderer.DrawView(camera.ViewMatrix, camera.ProjectionMatrix(1f), new Viewport(0, 0, Size, Size));
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }
}
