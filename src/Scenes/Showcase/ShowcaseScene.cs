/*
 * Fills an otherwise empty world with one example of each kind of thing the renderer draws, all
 * made in code. Build sets up light, sky, fog and camera, then the ground, the shapes from the
 * Props table, a sprite, a transparent ball and particles. It ends with BuildPanel for a board
 * standing in the world and BuildOverlay for a caption and a black cover on the screen. The scene
 * has no logic of its own afterwards; only the cover changes, driven by a FadeIn component.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Showcase;

/// <summary>A small scene that exercises the renderer: ground, lit shapes, a sprite, a world panel and overlay.</summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Registered in the catalogue beside the build order, not in it, so IsTourScene is false for
    /// this path.
    /// </summary>
    public const string Path = "Scenes/Showcase";

    /// <summary>
    /// BuildPanel also reads this to turn the panel, so moving the camera turns the board with it.
    /// </summary>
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

    public static void Build(World world)
    {
        var env = world.CreateObject("Environment").AddComponent<SceneEnvironment>();
        // Normalised because the raw vector is about 1.37 long.
        env.sunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.8f));
        env.skyTopColour = new Colour(0.18f, 0.38f, 0.78f);
        env.skyHorizonColour = new Colour(0.78f, 0.86f, 0.93f);
        // Copied from the horizon so distant ground melts into the sky; it must come after the
        // line that sets the horizon colour.
        env.fogColour = env.skyHorizonColour;
        // The props all stand within about 14 units of the camera, so fog leaves them clear and
        // touches just the far ground.
        env.fogStart = 25f;
        env.fogEnd = 120f;

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.Transform.Position = CameraPosition;
        // Comes after the position is set, because the turn is worked out from where the camera
        // stands.
        cam.Transform.LookAt(CameraTarget);

        var ground = Shapes.Create(world, PrimitiveShape.Plane, "Ground", colour: new Colour(0.35f, 0.58f, 0.30f));
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f); // reaches past the fog, so it fades into the horizon

        foreach (var (name, shape, position, colour) in Props)
        {
            var o = Shapes.Create(world, shape, name, colour: colour);
            o.Transform.Position = position;
            // The heights in Props are half of these scales, 0.5 for the box and 0.6 for the rest,
            // so a new scale needs a new height there.
            o.Transform.LocalScale = shape == PrimitiveShape.Box ? Vector3.One : new Vector3(1.2f);
            // A turn about the vertical axis would change nothing visible on the round shapes.
            if (shape == PrimitiveShape.Box) o.Transform.Rotation = MathX.Euler(new Vector3(0f, 30f, 0f));
        }

        var sprite = world.CreateObject("Sun Sprite");
        sprite.Transform.Position = new Vector3(4.5f, 3.2f, 4f);
        sprite.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = SunPicture();
            s.billboard = Billboard.FaceCamera;
        });

        // A see-through ball and a patch of drizzle, so blending and particle streaks are on show too.
        var glass = Shapes.Create(world, PrimitiveShape.Sphere, "Glass Ball", colour: new Colour(0.65f, 0.90f, 1f, 0.45f), collider: false);
        glass.Transform.Position = new Vector3(5.2f, 1.1f, 4.5f);
        glass.Transform.LocalScale = new Vector3(2.2f);
        var drizzle = world.CreateObject("Drizzle");
        drizzle.Transform.Position = new Vector3(-5.5f, 5f, 5f);
        drizzle.AddComponent<ParticleEffect>(p =>
        {
            p.shape = EmitterShape.Box;
            p.shapeSize = new Vector3(3f, 0f, 3f);
            // 300 a second living 0.9 seconds gives about 270 at once, well under the limit of
            // 600.
            p.emissionRate = 300f;
            p.maxParticles = 600;
            p.minLifetime = p.maxLifetime = 0.9f;
            // At 6 to 7 units a second for 0.9 seconds a drop falls 5.4 to 6.3 units, enough to
            // reach the ground from the emitter's height of 5.
            p.minVelocity = new Vector3(0f, -6f, 0f);
            p.maxVelocity = new Vector3(0.3f, -7f, 0.3f);
            p.stretchByVelocity = true;
            p.stretch = 0.06f;
            p.startColour = p.endColour = new Colour(0.85f, 0.92f, 1f, 0.8f);
            p.prewarm = true;
        });

        BuildPanel(world);
        BuildOverlay(world);
    }

    public const string PanelText =
        "Hello! I am <b><color=#B36C25>Dorvane</color></b>, your guide. Today we find out how " +
        "<color=#DEB638>acid rain</color> harms the <b><color=#00AF4B>forest</color></b>.";

    /// <summary>
    /// Level with the camera in X. BuildPanel swaps the camera's height for the panel's, so the
    /// direction becomes (0, 0, 8.5) and the board stands upright instead of tilting.
    /// </summary>
    public static readonly Vector3 PanelPosition = new(0f, 2.75f, 1.5f);

    /// <summary>A sign in the world: a dark semi-opaque board with a rich-text line in the tour's colours.</summary>
    private static void BuildPanel(World world)
    {
        var panel = world.CreateObject("Info Panel");
        panel.Transform.Position = PanelPosition;
        // Faces the camera: its forward points away from the viewer, so the text reads left to right.
        panel.Transform.Rotation = MathX.LookRotation(PanelPosition - CameraPosition with { Y = PanelPosition.Y });
        // Turns layout pixels into world units: 1000 by 240 pixels become 4 by 0.96 units.
        panel.Transform.LocalScale = new Vector3(0.004f);
        panel.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        panel.AddComponent<RectTransform>(r => r.size = new Vector2(1000f, 240f));

        var board = world.CreateObject("Board", panel);
        board.AddComponent<RectTransform>(r => r.Stretch());
        board.AddComponent<Image>(i => i.colour = new Colour(0.06f, 0.08f, 0.10f, 0.82f));

        var text = world.CreateObject("Text", panel);
        // Three lines of 56-pixel text need 196 of the panel's 240 pixels.
        text.AddComponent<RectTransform>(r => r.Stretch(40f, 20f, 40f, 20f));
        text.AddComponent<RichTextLabel>(l =>
        {
            l.text = PanelText;
            // The 20-pixel margins leave 200 pixels of height for the 196 needed, so a larger font
            // or a fourth line no longer fits.
            l.fontSize = 56f;
            l.alignment = TextAlignment.Centre;
        });
    }

    public const string OverlayText = "Renderer showcase: lit shapes, a sprite, a world panel and this overlay";

    /// <summary>A subtitle-sized overlay label on a semi-opaque band, and a black cover that fades out.</summary>
    private static void BuildOverlay(World world)
    {
        var overlay = world.CreateObject("Overlay");
        overlay.AddComponent<Canvas>(c => c.mode = CanvasMode.ScreenOverlay);

        var band = world.CreateObject("Caption Band", overlay);
        // Anchor and pivot are both the bottom centre and Y grows downwards, so -60 lifts the band
        // 60 pixels off the bottom edge.
        band.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1700f, 90f), new Vector2(0.5f, 1f)));
        band.AddComponent<Image>(i => i.colour = new Colour(0f, 0f, 0f, 0.6f));
        var caption = world.CreateObject("Caption", band);
        caption.AddComponent<RectTransform>(r => r.Stretch());
        caption.AddComponent<PlainLabel>(l =>
        {
            l.text = OverlayText;
            l.fontSize = 46f;
            l.alignment = TextAlignment.Centre;
        });

        var fade = world.CreateObject("Fade");
        // Above the caption, and above the load-problem notice at 90, so the fade covers both.
        fade.AddComponent<Canvas>(c => { c.mode = CanvasMode.ScreenOverlay; c.sortOrder = 100; });
        var cover = world.CreateObject("Cover", fade);
        cover.AddComponent<RectTransform>(r => r.Stretch());
        cover.AddComponent<Image>(i => { i.colour = Colour.Black; i.pointerTarget = false; });
        var group = cover.AddComponent<OpacityGroup>(g => g.blocksPointer = false);
        // After 0.25 seconds the cover's alpha is 0.75. At 1 second it is 0 and FadeIn deactivates
        // the cover, which owns the group, while this canvas object stays active.
        fade.AddComponent<FadeIn>(f => { f.group = group; f.duration = 1f; });
    }

    /// <summary>A soft orange disc with a see-through rim, made in code.</summary>
    private static Sprite SunPicture()
    {
        const int size = 128;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Maps pixel centres to -1..1. The added half keeps the disc symmetrical: column 0
            // gives -0.992 and column 127 gives 0.992.
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Opaque up to a distance of 0.875, half transparent at 0.9375 and clear from 1 on,
            // which makes a soft rim 8 pixels wide.
            var a = Math.Clamp((1f - d) * 8f, 0f, 1f);
            var i = (y * size + x) * 4;
            // The colour is written where alpha is 0 too, so mixing neighbouring pixels at the rim
            // finds orange rather than black.
            px[i] = 250; px[i + 1] = 140; px[i + 2] = 30; px[i + 3] = (byte)(a * 255);
        }
        // 128 pixels at 128 per unit make the sprite one unit wide.
        return Sprite.FromPixels("Sun", size, size, px, pixelsPerUnit: 128f);
    }
}
