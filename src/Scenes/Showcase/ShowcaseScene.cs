using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Showcase;

/// <summary>A small scene that exercises the renderer: ground, lit shapes, a sprite, a world panel and overlay.</summary>
public static class ShowcaseScene
{
    public const string Path = "Scenes/Showcase";

    public static readonly Vector3 CameraPosition = new(0f, 2.2f, -7f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 0f);

    /// <summary>The shapes and their colours, by object name, for checks on what is drawn.</summary>
    public static readonly (string Name, PrimitiveShape Shape, Vector3 Position, Colour Colour)[] Props =
    [
        ("Red Box", PrimitiveShape.Box, new Vector3(-3f, 0.5f, 0f), new Colour(0.85f, 0.20f, 0.18f)),
        ("Blue Sphere", PrimitiveShape.Sphere, new Vector3(-1f, 0.6f, 0.5f), new Colour(0.20f, 0.40f, 0.90f)),
        ("Yellow Cylinder", PrimitiveShape.Cylinder, new Vector3(1f, 0.6f, 0.5f), new Colour(0.95f, 0.80f, 0.15f)),
        ("Purple Cone", PrimitiveShape.Cone, new Vector3(3f, 0.6f, 0f), new Colour(0.60f, 0.25f, 0.75f)),
    ];

    public static void Build(World world, TourVariant variant)
    {
        _ = variant;
        var env = world.CreateObject("Environment").AddComponent<SceneEnvironment>();
        env.sunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.8f));
        env.skyTopColour = new Colour(0.18f, 0.38f, 0.78f);
        env.skyHorizonColour = new Colour(0.78f, 0.86f, 0.93f);
        env.fogColour = env.skyHorizonColour;
        env.fogStart = 25f;
        env.fogEnd = 120f;

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);

        var ground = Shapes.Create(world, PrimitiveShape.Plane, "Ground", colour: new Colour(0.35f, 0.58f, 0.30f));
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f); // reaches past the fog, so it fades into the horizon

        foreach (var (name, shape, position, colour) in Props)
        {
            var o = Shapes.Create(world, shape, name, colour: colour);
            o.Transform.Position = position;
            o.Transform.LocalScale = shape == PrimitiveShape.Box ? Vector3.One : new Vector3(1.2f);
            if (shape == PrimitiveShape.Box) o.Transform.Rotation = MathX.Euler(new Vector3(0f, 30f, 0f));
        }

        var sprite = world.CreateObject("Sun Sprite");
        sprite.Transform.Position = new Vector3(4.5f, 3.2f, 4f);
        sprite.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = SunPicture();
            s.billboard = Billboard.FaceCamera;
        });
    }

    /// <summary>A soft orange disc with a see-through rim, made in code.</summary>
    private static Sprite SunPicture()
    {
        const int size = 128;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp((1f - d) * 8f, 0f, 1f);
            var i = (y * size + x) * 4;
            px[i] = 250; px[i + 1] = 140; px[i + 2] = 30; px[i + 3] = (byte)(a * 255);
        }
        return Sprite.FromPixels("Sun", size, size, px, pixelsPerUnit: 128f);
    }
}
