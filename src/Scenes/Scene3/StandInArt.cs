using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// Simple stand-ins for the scene's art until the art kit lands: the guide's five faces, its speaker icon, the
/// two pictures, the arrow and the valley. Every piece comes out of one method, so each can be swapped alone.
/// </summary>
internal static class StandInArt
{
    private static readonly Colour Feathers = Colour.FromBytes(0xB3, 0x6C, 0x25);
    private static readonly Colour Belly = Colour.FromBytes(0xF3, 0xDE, 0xB4);
    private static readonly Colour Beak = Colour.FromBytes(0xF2, 0xA5, 0x1A);
    private static readonly Colour Ink = Colour.FromBytes(0x2A, 0x1C, 0x12);
    private static readonly Colour White = Colour.White;

    /// <summary>The five faces in the order of <see cref="ExpressionType"/>.</summary>
    public static Sprite[] GuideFaces() =>
    [
        Guide(ExpressionType.Neutral), Guide(ExpressionType.EyesClosed), Guide(ExpressionType.Nerd),
        Guide(ExpressionType.Crying), Guide(ExpressionType.Umbrella),
    ];

    public static Sprite Guide(ExpressionType face)
    {
        var c = new PixelCanvas(256, 320);
        if (face == ExpressionType.Umbrella)
        {
            c.Line(128, 40, 128, 150, 6, Ink);
            c.Shape((x, y) => y < 60 && (x - 128) * (x - 128) + (y - 62) * (y - 62) < 100 * 100 ? 1f : 0f, Colour.FromBytes(0x3A, 0x7B, 0xD5));
            c.Arc(128, 150, 10, 0, MathF.PI, 6, Ink);
        }
        c.Ellipse(128, 200, 92, 108, Feathers);                  // body
        c.Ellipse(128, 228, 60, 72, Belly);                      // belly
        c.Ellipse(44, 210, 26, 56, Feathers.WithAlpha(1f));      // wings
        c.Ellipse(212, 210, 26, 56, Feathers);
        c.Triangle(new Vector2(100, 100), new Vector2(82, 58), new Vector2(124, 96), Feathers); // ear tufts
        c.Triangle(new Vector2(156, 100), new Vector2(174, 58), new Vector2(132, 96), Feathers);
        c.Rect(100, 300, 116, 316, Beak);                        // feet
        c.Rect(140, 300, 156, 316, Beak);

        const float ly = 150, lx = 96, rx = 160;
        switch (face)
        {
            case ExpressionType.EyesClosed:
                c.Arc(lx, ly - 4, 18, 0.15f * MathF.PI, 0.85f * MathF.PI, 7, Ink);
                c.Arc(rx, ly - 4, 18, 0.15f * MathF.PI, 0.85f * MathF.PI, 7, Ink);
                break;
            default:
                c.Circle(lx, ly, 24, White);
                c.Circle(rx, ly, 24, White);
                c.Circle(lx + 4, ly + 2, 11, Ink);
                c.Circle(rx - 4, ly + 2, 11, Ink);
                c.Circle(lx + 8, ly - 3, 4, White);
                c.Circle(rx, ly - 3, 4, White);
                break;
        }
        if (face == ExpressionType.Nerd)
        {
            c.Arc(lx, ly, 30, 0, MathF.Tau, 6, Ink);
            c.Arc(rx, ly, 30, 0, MathF.Tau, 6, Ink);
            c.Line(lx + 30, ly, rx - 30, ly, 6, Ink);
        }
        if (face == ExpressionType.Crying)
        {
            c.Ellipse(lx - 6, ly + 44, 8, 14, Colour.FromBytes(0x5C, 0xB8, 0xF2));
            c.Arc(128, 222, 16, 1.15f * MathF.PI, 1.85f * MathF.PI, 5, Ink);
        }
        c.Triangle(new Vector2(114, 172), new Vector2(142, 172), new Vector2(128, 196), Beak);
        return c.ToSprite("Dorvane " + face, pixelsPerUnit: 200f);
    }

    /// <summary>The guide's head in a round frame, for the speaker icon beside the subtitles.</summary>
    public static Sprite SpeakerIcon()
    {
        var c = new PixelCanvas(128, 128);
        c.Circle(64, 64, 62, Colour.FromBytes(0xFA, 0xF3, 0xE0));
        c.Circle(64, 72, 48, Feathers);
        c.Circle(46, 62, 13, White);
        c.Circle(82, 62, 13, White);
        c.Circle(48, 63, 6, Ink);
        c.Circle(80, 63, 6, Ink);
        c.Triangle(new Vector2(56, 76), new Vector2(72, 76), new Vector2(64, 90), Beak);
        return c.ToSprite("Speaker Icon");
    }

    /// <summary>The green arrow shown with the arrow prompt.</summary>
    public static Sprite ArrowIcon()
    {
        var c = new PixelCanvas(128, 128);
        var green = Colour.FromBytes(0x00, 0xAF, 0x4B);
        c.Rect(14, 50, 74, 78, green);
        c.Triangle(new Vector2(70, 22), new Vector2(70, 106), new Vector2(118, 64), green);
        return c.ToSprite("Arrow Icon");
    }

    /// <summary>The "talk" button over the guide: a speech bubble with three dots.</summary>
    public static Sprite TalkBubble()
    {
        var c = new PixelCanvas(160, 128);
        c.Ellipse(80, 56, 74, 50, White);
        c.Triangle(new Vector2(52, 92), new Vector2(40, 126), new Vector2(80, 98), White);
        c.Circle(50, 56, 9, Ink);
        c.Circle(80, 56, 9, Ink);
        c.Circle(110, 56, 9, Ink);
        return c.ToSprite("Talk Bubble");
    }

    /// <summary>The bridge when it was new: stone piers, a whole deck and a train on it.</summary>
    public static Sprite BridgeWhenBuilt() => BridgePicture("The bridge in 1868", broken: false, train: false);

    /// <summary>The second train making it across.</summary>
    public static Sprite SecondTrain() => BridgePicture("The second train", broken: false, train: true);

    private static Sprite BridgePicture(string name, bool broken, bool train)
    {
        var c = new PixelCanvas(560, 380);
        c.VerticalGradient(Colour.FromBytes(0x9C, 0xC9, 0xEE), Colour.FromBytes(0xE8, 0xF1, 0xF5), 0, 250);
        c.VerticalGradient(Colour.FromBytes(0x6E, 0x9A, 0x4E), Colour.FromBytes(0x4A, 0x74, 0x36), 250, 380);
        c.Ellipse(80, 260, 170, 80, Colour.FromBytes(0x5F, 0x8C, 0x45));
        c.Ellipse(500, 250, 190, 90, Colour.FromBytes(0x58, 0x84, 0x40));
        c.Rect(0, 318, 560, 350, Colour.FromBytes(0x4E, 0x8F, 0xC8));   // river
        var stone = Colour.FromBytes(0x9A, 0x8E, 0x80);
        foreach (var x in new[] { 110f, 230f, 350f, 470f })
            c.Rect(x - 16, 150, x + 16, 330, stone);
        c.Rect(40, 136, broken ? 240 : 540, 154, Colour.FromBytes(0x5B, 0x4A, 0x3A)); // deck
        if (broken) c.Rect(340, 136, 540, 154, Colour.FromBytes(0x5B, 0x4A, 0x3A));
        c.Rect(40, 130, 540, 134, Ink);                                               // rail
        if (train)
        {
            var red = Colour.FromBytes(0xB8, 0x3A, 0x2E);
            c.Rect(250, 92, 330, 130, Ink);      // engine
            c.Rect(300, 70, 318, 94, Ink);       // stack
            c.Rect(170, 100, 244, 130, red);     // carriage
            c.Rect(90, 100, 164, 130, red);
            c.Circle(322, 52, 14, new Colour(0.9f, 0.9f, 0.9f, 0.9f));
            c.Circle(346, 36, 18, new Colour(0.9f, 0.9f, 0.9f, 0.8f));
        }
        return c.ToSprite(name);
    }

    /// <summary>A picture for the sign: the bridge as it stands now, its middle gone.</summary>
    public static Sprite BridgeToday() => BridgePicture("The bridge today", broken: true, train: false);

    /// <summary>A green arrow in the world, pointing along +z, with a collider around it.</summary>
    public static SceneObject CreateArrow(World world, string name)
    {
        var arrow = world.CreateObject(name);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.35f), new Vector3(0.35f, 0.12f, 0.9f));
        var tip = new[] { new Vector2(-0.45f, 0.1f), new Vector2(0.45f, 0.1f), new Vector2(0f, 0.75f) };
        b.AddExtrusion(tip, -0.06f, 0.06f);
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = b.ToMesh("arrow");
            r.material = new Material(Colour.FromBytes(0x00, 0xAF, 0x4B)) { name = "arrow", emissive = new Colour(0f, 0.25f, 0.1f) };
        });
        arrow.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0f, 0.1f); c.size = new Vector3(1.2f, 0.6f, 1.6f); });
        return arrow;
    }
}
