/*
 * Builds a small world for trying out interface and scene components by hand. Build lays down the
 * environment, camera and photo spheres first, then the screen overlay, and hands that overlay and
 * the camera to BuildRocks for the rocks and their hints. It then joins a sphere manager, a
 * caption and a photo pop-up to their buttons through click handlers, which do the work once the
 * scene is running. Panorama needs no world: it computes the pixels of one sphere's picture from
 * its index alone, so the same index and size give the same image.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Preview;

/// <summary>
/// A developer scene that wires the information-panel and rock components as a scene would, to look at them
/// in the App: the player stands inside the first of seven photo spheres stepped by Previous and Next, a Photo
/// button (with its hover label) opens a picture over a darkened view, and two rocks on a stand can be picked up
/// in explore mode.
/// </summary>
public static class ComponentsPreviewScene
{
    public const string Path = "Scenes/Components Preview";
    /// <summary>
    /// The camera and the photo spheres are placed with this one point, so moving it keeps the
    /// player inside them.
    /// </summary>
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    /// <summary>
    /// Each name serves both as a sphere's object name and as the name of the public SphereManager
    /// field that Build fills by reflection, so a rename has to be made in both places.
    /// </summary>
    private static readonly string[] SphereNames = ["Sphere3", "Sphere7", "Sphere9", "Sphere11", "Sphere13", "Sphere15", "Sphere17"];

    public static void Build(World world, TourVariant variant)
    {
        world.CreateObject("Environment").AddComponent<SceneEnvironment>(e => e.fog = false);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.Transform.Position = Eye;
        cam.AddComponent<FirstPersonCam>();

        var spheres = new SceneObject[SphereNames.Length];
        for (var i = 0; i < spheres.Length; i++)
            spheres[i] = PhotoSphere.Create(world, SphereNames[i], Panorama(i), Eye);
        spheres[0].SetActive(true);

        var ui = UiKit.Overlay(world, "Preview UI");
        BuildRocks(world, cam, ui);
        var caption = UiKit.Plain(UiKit.Rect(world, "Caption", ui, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(600f, 60f)),
            "", 40f, TextAlignment.Centre, bold: true);
        var manager = world.CreateObject("Sphere Manager").AddComponent<SphereManager>();
        // The caption is read back from the manager after the move, so it names the sphere the
        // manager settled on, or goes blank when there is no current one.
        void Step(bool forward)
        {
            if (forward) manager.nextSphere(); else manager.prevSphere();
            caption.text = manager.Current?.Name ?? "";
        }
        var prev = UiKit.ImageButton(world, "Previous", ui, "Previous", new Vector2(0.5f, 1f), new Vector2(-340f, -40f), new Vector2(260f, 80f), () => Step(false), pivot: new Vector2(0.5f, 1f));
        var next = UiKit.ImageButton(world, "Next", ui, "Next", new Vector2(0.5f, 1f), new Vector2(340f, -40f), new Vector2(260f, 80f), () => Step(true), pivot: new Vector2(0.5f, 1f));
        // GetField returns null for a name that is not a public field, and the ! only quiets the
        // compiler, so a mismatch throws here while the scene is being built.
        for (var i = 0; i < spheres.Length; i++) typeof(SphereManager).GetField(SphereNames[i])!.SetValue(manager, spheres[i]);
        manager.NextButton = next.Object;
        manager.PreviousButton = prev.Object;
        // The tour starts on the first sphere, so there is nothing to go back to yet.
        prev.Object.SetActive(false);
        // Set by hand because Step writes the caption only after a click.
        caption.text = SphereNames[0];

        // The photo: a hover label on its button, and the view darkened while it is open.
        var open = UiKit.ImageButton(world, "Photo", ui, "Photo", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(220f, 80f), pivot: Vector2.Zero);
        var tip = UiKit.Panel(world, "Photo Label", ui, new Vector2(0f, 0f), new Vector2(280f, 50f), new Vector2(440f, 60f), UiColours.Panel, Vector2.Zero);
        UiKit.TextIn(world, "Text", tip, "Open a photo of the bridge", 30f, TextAlignment.Centre);
        open.Object.AddComponent<LabelManager>(l => { l.myButton = open.Button; l.myText = tip; });
        var shade = UiKit.Fill(UiKit.Stretched(world, "Black Shader", ui), UiColours.Backdrop);
        shade.Enabled = false;
        var photo = UiKit.Rect(world, "Photo 1", ui, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 620f));
        UiKit.Fill(photo, Colour.White, BridgePictures.Pic1, pointerTarget: true);
        UiKit.ImageButton(world, "Close", photo, "Close", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 70f), () => photo.SetActive(false), pivot: Vector2.One);
        photo.SetActive(false);
        open.Button.AddClick(() => photo.SetActive(true));
        // The click handlers switch only the photo object; the shade is left to this component,
        // which is given both.
        world.CreateObject("Photo Manager").AddComponent<PhotoManagerShader>(m => { m.blackShader = shade; m.photos = [photo]; });
    }

    private static void BuildRocks(World world, SceneObject cam, SceneObject ui)
    {
        var stand = Shapes.Create(world, PrimitiveShape.Cylinder, "Rock Stand", colour: Palette.Hex(0x6B5B4B), collider: false);
        stand.Transform.Position = new Vector3(0f, 0.45f, 2.6f);
        stand.Transform.LocalScale = new Vector3(1.6f, 0.9f, 0.9f);
        var baseHint = UiKit.Panel(world, "Base Controls", ui, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(560f, 60f), UiColours.Panel, new Vector2(1f, 0f));
        UiKit.TextIn(world, "Text", baseHint, "Click a rock (or S) to pick it up", 28f, TextAlignment.Centre);
        var holdHint = UiKit.Panel(world, "Hold Controls", ui, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(1100f, 60f), UiColours.Panel, new Vector2(1f, 0f));
        UiKit.TextIn(world, "Text", holdHint, "Mouse turns it, Z/X or wheel: nearer/farther, click or A: put back", 26f, TextAlignment.Centre);
        // Both hints occupy the same bottom right corner, so only one may show at a time, and
        // nothing is held at the start.
        holdHint.SetActive(false);

        var rocks = new SceneObject[2];
        for (var i = 0; i < rocks.Length; i++)
        {
            var rock = rocks[i] = world.CreateObject("Rock " + (i + 1));
            rock.Transform.Position = new Vector3(i == 0 ? -0.4f : 0.4f, 0.93f, 2.6f);
            rock.Transform.Rotation = MathX.Euler(0f, 30f + 70f * i, 0f);
            rock.Transform.LocalScale = new Vector3(0.35f);
            rock.AddComponent<MeshRenderer>(r => r.mesh = LowPoly.Rock(11 + i));
            rock.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.1f, 0.8f, 0.9f); c.center = new Vector3(0f, 0.2f, 0f); });
        }
        // A second loop, because each rock's component refers to the other rock and both must
        // exist first.
        for (var i = 0; i < rocks.Length; i++)
        {
            var label = UiKit.Panel(world, "Rock Label " + (i + 1), ui, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(300f, 56f), UiColours.Panel);
            UiKit.TextIn(world, "Text", label, "Rock " + (i + 1), 30f, TextAlignment.Centre);
            label.SetActive(false);
            // Gives 1 for rock 0 and 0 for rock 1. This holds for exactly two rocks: a third would
            // ask for index -1 and throw.
            var other = rocks[1 - i];
            rocks[i].AddComponent<RockInteract>(r =>
            {
                r.Camera = cam;
                r.explore = true;
                r.label = label;
                // The two hints are shared by both rocks, while each rock has a label of its own.
                r.base_control = baseHint;
                r.hold_control = holdHint;
                r.rock2 = other;
            });
            rocks[i].AddComponent<Rockation>(r => r.Enabled = false);
        }
    }

    /// <summary>A made-up equirectangular panorama: sky, a ridge of hills, a lake or meadow, each in its own light.</summary>
    public static Sprite Panorama(int index, int width = 1024, int height = 512)
    {
        var hue = index / 7f;
        // The sky blend steps through 0, 0.3 and 0.6 and repeats every three indices, while the
        // ground alternates between 0 and 0.8. Indices 0 and 6 therefore share sky and ground, and
        // only the hill blend, 0 against about 0.86, tells their colours apart.
        var sky = Colour.Lerp(new Colour(0.35f, 0.58f, 0.9f), new Colour(0.95f, 0.62f, 0.4f), (index % 3) / 2f * 0.6f);
        var hills = Colour.Lerp(new Colour(0.22f, 0.42f, 0.25f), new Colour(0.45f, 0.38f, 0.3f), hue);
        var ground = Colour.Lerp(new Colour(0.45f, 0.6f, 0.3f), new Colour(0.3f, 0.45f, 0.6f), (index % 2) * 0.8f);
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Runs from 0 in the first row to exactly 1 in the last, so height must be at least 2.
            var v = (float)y / (height - 1);
            for (var x = 0; x < width; x++)
            {
                // Divides by width, not width - 1, since u = 1 is the same direction as u = 0 and
                // would repeat that column at the join.
                var u = (float)x / width;
                // The ridge wraps round seamlessly: noise on a circle.
                var a = u * MathF.Tau;
                // A noise value of 0 puts the ridge at 0.44 and a value of 1 at 0.36, both above
                // the horizon at 0.5, as v grows downwards.
                var ridge = 0.5f - 0.06f - 0.08f * PixelCanvas.Noise(3f + 2.5f * MathF.Cos(a), 3f + 2.5f * MathF.Sin(a), index);
                Colour c;
                // The whitening grows with the square of v, so the sky pales mostly near the
                // hills: 0.15 at v = 0.25, but about 0.38 at v = 0.4.
                if (v < ridge) c = Colour.Lerp(sky, Colour.White, MathF.Pow(v / 0.5f, 2f) * 0.6f);
                else if (v < 0.5f) c = Colour.Lerp(hills, Colour.Black, (v - ridge) * 2f);
                else c = Colour.Lerp(ground, Colour.Black, (v - 0.5f) * 0.8f);
                // A pale stripe marks straight ahead (u 0), so the join and the direction can be checked.
                if (u < 0.0015f || u > 0.9985f) c = Colour.Lerp(c, Colour.White, 0.35f);
                // Four bytes a pixel, row by row: at width 1024, x = 2 and y = 1 start at byte
                // 4104.
                var k = (y * width + x) * 4;
                // Clamped first so that the product stays within a byte; the cast drops the
                // fraction, so 0.5 becomes 127.
                px[k] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
                px[k + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
                px[k + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
                px[k + 3] = 255;
            }
        }
        return Sprite.FromPixels("panorama " + index, width, height, px);
    }
}
