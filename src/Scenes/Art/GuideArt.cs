using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Art;

/// <summary>The guide's five faces as sprites, one per <see cref="ExpressionType"/>.</summary>
public sealed record GuideFaces(Sprite Neutral, Sprite EyesClosed, Sprite Nerd, Sprite Crying, Sprite Umbrella)
{
    public Sprite Of(ExpressionType type) => type switch
    {
        ExpressionType.EyesClosed => EyesClosed,
        ExpressionType.Nerd => Nerd,
        ExpressionType.Crying => Crying,
        ExpressionType.Umbrella => Umbrella,
        _ => Neutral,
    };

    public IReadOnlyList<Sprite> All => [Neutral, EyesClosed, Nerd, Crying, Umbrella];
}

/// <summary>One guide standing in the world: its root (moved and shown as a whole), the face renderer and the click target.</summary>
public sealed record GuideFigure(SceneObject Root, SpriteRenderer Renderer, SpriteRenderer Shadow, BoxCollider Collider);

/// <summary>
/// Dorvane, the tour's guide: a round, chestnut-orange bird with a cream belly, a three-feather crest and big
/// eyes, drawn by code. Every face is the whole figure on the same spot of the picture, so swapping faces
/// never makes the figure jump.
/// </summary>
public static class GuideArt
{
    public const int FaceSize = 512;
    public const int IconSize = 256;

    /// <summary>How tall the figure stands in the world, feet to crest, in units.</summary>
    public const float FigureHeight = 1.5f;

    // The figure's extent in the 512 picture: crest tips to feet.
    private const float TopY = 118f, FeetY = 501f;

    private static readonly Colour Ink = Palette.Hex(0x4A2A17);
    private static readonly Colour BodyLight = Palette.Hex(0xE89A4E);
    private static readonly Colour BodyDark = Palette.Hex(0xC26A2C);
    private static readonly Colour Crest = Palette.Hex(0xB5562A);
    private static readonly Colour Wing = Palette.Hex(0xB9622B);
    private static readonly Colour Belly = Palette.Hex(0xF7E6C4);
    private static readonly Colour Beak = Palette.Hex(0xF4B534);
    private static readonly Colour Feet = Palette.Hex(0xEBA13A);
    private static readonly Colour Cheek = Palette.Hex(0xF27C72).WithAlpha(0.55f);
    private static readonly Colour Pupil = Palette.Hex(0x2B1B12);
    private static readonly Colour Scarf = Palette.Hex(0x00AF4B);
    private static readonly Colour ScarfDark = Palette.Hex(0x00893A);
    private static readonly Colour TearBlue = Palette.Hex(0x6EC3F2);

    private static readonly Lazy<GuideFaces> SharedFaces = new(() =>
    {
        Pictures.Prepare([Pictures.FaceNeutral, Pictures.FaceEyesClosed, Pictures.FaceNerd, Pictures.FaceCrying, Pictures.FaceUmbrella]);
        return new GuideFaces(Pictures.FaceNeutral.Sprite, Pictures.FaceEyesClosed.Sprite, Pictures.FaceNerd.Sprite,
            Pictures.FaceCrying.Sprite, Pictures.FaceUmbrella.Sprite);
    });

    /// <summary>The five faces, made once and shared (sprites are never changed after drawing).</summary>
    public static GuideFaces Faces => SharedFaces.Value;

    public static GuideFaces DrawFaces() => new(
        DrawFace(ExpressionType.Neutral),
        DrawFace(ExpressionType.EyesClosed),
        DrawFace(ExpressionType.Nerd),
        DrawFace(ExpressionType.Crying),
        DrawFace(ExpressionType.Umbrella));

    /// <summary>Hands the faces to an expression controller as the scene's author would set them.</summary>
    public static void AssignFaces(DorvaneExpressionController controller, GuideFaces faces, SpriteRenderer? first, SpriteRenderer? second)
    {
        controller.sprite1Renderer = first;
        controller.sprite2Renderer = second;
        controller.neutralSprite = faces.Neutral;
        controller.eyesClosedSprite = faces.EyesClosed;
        controller.nerdSprite = faces.Nerd;
        controller.cryingSprite = faces.Crying;
        controller.umbrellaSprite = faces.Umbrella;
    }

    /// <summary>
    /// The guide standing on the ground at <paramref name="position"/>: an upright billboard of the face
    /// (neutral unless given), a soft shadow at its feet and a box collider around it for the pointer.
    /// </summary>
    public static GuideFigure CreateFigure(World world, SceneObject? parent, Vector3 position, Sprite? face = null, string name = "Dorvane")
    {
        var root = world.CreateObject(name, parent);
        root.Transform.Position = position;

        var shadowObject = world.CreateObject("Shadow", root);
        shadowObject.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadowObject.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var shadow = shadowObject.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = ShadowSprite;
            s.billboard = Billboard.None;
            s.sortingOrder = -1; // at the same spot as the figure: drawn first, under its feet
            s.colour = new Colour(1f, 1f, 1f, 0.9f);
        });

        var spriteObject = world.CreateObject("Figure", root);
        var renderer = spriteObject.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = face ?? Faces.Neutral;
            s.billboard = Billboard.Upright;
            s.pivot = new Vector2(0.5f, 1f - FeetY / FaceSize);
        });
        // The faces are 100 pixels per unit; scale so that crest to feet is the figure's height.
        spriteObject.Transform.LocalScale = new Vector3(FigureHeight * 100f / (FeetY - TopY));

        var collider = root.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0f, FigureHeight * 0.45f, 0f);
            c.size = new Vector3(FigureHeight * 0.8f, FigureHeight * 0.9f, FigureHeight * 0.8f);
        });
        return new GuideFigure(root, renderer, shadow, collider);
    }

    // ---------------------------------------------------------------- the figure

    public static Sprite DrawFace(ExpressionType type)
    {
        var c = new PixelCanvas(FaceSize, FaceSize);
        DrawFigure(c, type);
        return c.ToSprite("dorvane " + type.ToString().ToLowerInvariant());
    }

    /// <summary>The small picture of the guide's head shown beside its name.</summary>
    public static Sprite DrawEmoji()
    {
        var c = new PixelCanvas(IconSize, IconSize) { Scale = 0.64f };
        c.Offset = new Vector2(IconSize / 2f - 256f * c.Scale, IconSize / 2f - 300f * c.Scale);
        DrawFigure(c, ExpressionType.Neutral, withFeet: false);
        return c.ToSprite("dorvaneEmoji");
    }

    private static void DrawFigure(PixelCanvas c, ExpressionType type, bool withFeet = true)
    {
        var raiseRight = type == ExpressionType.Nerd;
        var holdUmbrella = type == ExpressionType.Umbrella;

        if (withFeet) DrawFeet(c);
        DrawCrest(c);

        // Wings behind the body's edge; a raised one points up for a fun fact or holds the umbrella.
        if (!holdUmbrella) DrawWing(c, 118, 388, 22f);
        if (raiseRight) DrawWing(c, 396, 300, -145f);
        else DrawWing(c, 394, 388, -22f);

        // Body: an egg lit from the upper left.
        c.Ellipse(256, 330, 158, 166, 0, Ink);
        c.Ellipse(256, 330, 150, 158, 0, (x, y) =>
        {
            var t = Math.Clamp(((x - 200) * 0.35f + (y - 230)) / 330f, 0f, 1f);
            return Colour.Lerp(BodyLight, BodyDark, t);
        });
        c.Ellipse(256, 412, 104, 74, 0, Belly);
        // Belly feathers: three soft scallops.
        var scallop = Palette.Hex(0xE8CFA2);
        for (var i = -1; i <= 1; i++)
            c.Curve(new Vector2(226 + i * 34, 414 + MathF.Abs(i) * -6), new Vector2(243 + i * 34, 428 + MathF.Abs(i) * -6), new Vector2(260 + i * 34, 414 + MathF.Abs(i) * -6), 5, scallop);

        // The guide's green neckerchief, a ranger's touch in the tour's colour: a band round the chest, knotted in front.
        c.Curve(new Vector2(124, 372), new Vector2(256, 424), new Vector2(388, 372), 30, ScarfDark);
        c.Curve(new Vector2(126, 368), new Vector2(256, 418), new Vector2(386, 368), 22, Scarf);
        c.Polygon([new(246, 398), new(290, 396), new(282, 446), new(262, 432)], ScarfDark);
        c.Polygon([new(250, 400), new(286, 399), new(279, 438), new(264, 428)], Scarf);
        c.Circle(256, 396, 13, ScarfDark);
        c.Circle(256, 395, 9, Palette.Hex(0x19C462));

        // Cheeks.
        c.Ellipse(168, 330, 24, 14, 0, Cheek);
        c.Ellipse(344, 330, 24, 14, 0, Cheek);

        DrawEyes(c, type);
        DrawBeak(c, type);

        if (type == ExpressionType.Nerd) DrawGlasses(c);
        if (type == ExpressionType.Crying) DrawTears(c);
        if (holdUmbrella)
        {
            DrawUmbrella(c);
            DrawWing(c, 134, 352, 140f); // the wing in front, gripping the handle
        }
    }

    private static void DrawFeet(PixelCanvas c)
    {
        foreach (var fx in new[] { 212f, 300f })
        {
            ReadOnlySpan<Vector2> toes = [new(fx - 22, 494), new(fx, 470), new(fx + 22, 494)];
            c.Line([new(fx, 460), new(fx, 490)], 18, Ink);
            foreach (var t in toes) c.Line([new(fx, 478), t], 16, Ink);
            c.Line([new(fx, 460), new(fx, 490)], 9, Feet);
            foreach (var t in toes) c.Line([new(fx, 478), t], 8, Feet);
        }
    }

    private static void DrawCrest(PixelCanvas c)
    {
        (float X, float Y, float A)[] feathers = [(226, 186, -28), (256, 178, 0), (286, 186, 28)];
        foreach (var (x, y, a) in feathers) c.Drop(x, y, 19, 66, a, Ink);
        foreach (var (x, y, a) in feathers) c.Drop(x, y + 2, 13, 58, a, Crest);
    }

    private static void DrawWing(PixelCanvas c, float x, float y, float degrees)
    {
        c.Ellipse(x, y, 44, 74, degrees, Ink);
        c.Ellipse(x, y, 37, 67, degrees, Wing);
        // Two feather lines along the wing.
        var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2 P(float u, float v) => new(x + u * co - v * s, y + u * s + v * co);
        var line = Palette.Hex(0x97491E);
        c.Curve(P(-14, 10), P(-4, 36), P(-10, 58), 5, line);
        c.Curve(P(10, 10), P(14, 36), P(8, 58), 5, line);
    }

    private static void DrawEyes(PixelCanvas c, ExpressionType type)
    {
        (float X, float Y)[] eyes = [(200, 282), (312, 282)];
        if (type == ExpressionType.EyesClosed)
        {
            foreach (var (x, y) in eyes)
                c.Curve(new Vector2(x - 30, y + 12), new Vector2(x, y - 30), new Vector2(x + 30, y + 12), 11, Ink);
            // Happy lashes.
            c.Line(170, 294, 158, 302, 7, Ink);
            c.Line(342, 294, 354, 302, 7, Ink);
            return;
        }
        var look = type == ExpressionType.Crying ? new Vector2(0, 10) : type == ExpressionType.Nerd ? new Vector2(0, -6) : new Vector2(2, 4);
        foreach (var (x, y) in eyes)
        {
            c.Ellipse(x, y, 42, 48, 0, Ink);
            c.Ellipse(x, y, 36, 42, 0, Colour.White);
            var px = x + (x < 256 ? 4 : -4) + look.X;
            c.Circle(px, y + look.Y, 21, Pupil);
            c.Circle(px + 8, y + look.Y - 9, 8, Colour.White);
            c.Circle(px - 7, y + look.Y + 8, 3.5f, Colour.White.WithAlpha(0.8f));
        }
        if (type == ExpressionType.Crying)
        {
            // Worried brows: inner ends lifted.
            c.Line(168, 236, 222, 220, 10, Ink);
            c.Line(290, 220, 344, 236, 10, Ink);
        }
        else if (type == ExpressionType.Nerd)
        {
            c.Curve(new Vector2(168, 218), new Vector2(198, 204), new Vector2(228, 214), 9, Ink);
            c.Curve(new Vector2(284, 214), new Vector2(314, 204), new Vector2(344, 218), 9, Ink);
        }
    }

    private static void DrawBeak(PixelCanvas c, ExpressionType type)
    {
        var open = type == ExpressionType.Nerd;
        ReadOnlySpan<Vector2> top = [new(226, 318), new(286, 318), new(256, open ? 344 : 352)];
        if (open)
        {
            // A little open beak, talking.
            ReadOnlySpan<Vector2> lower = [new(236, 344), new(276, 344), new(256, 364)];
            c.Polygon(lower, Palette.Hex(0xD9902A));
            c.Line([lower[0], lower[1], lower[2], lower[0]], 6, Ink);
        }
        c.Polygon(top, Beak);
        c.Line([top[0], top[1], top[2], top[0]], 7, Ink);
        c.Line(238, 324, 256, 324, 4, Colour.White.WithAlpha(0.6f));
        if (type == ExpressionType.Crying)
            c.Curve(new Vector2(236, 378), new Vector2(256, 364), new Vector2(276, 378), 6, Ink);
    }

    private static void DrawGlasses(PixelCanvas c)
    {
        var rim = Palette.Hex(0x1F2B3A);
        foreach (var x in new[] { 200f, 312f })
        {
            c.Circle(x, 282, 50, Palette.Hex(0xBFE4FF).WithAlpha(0.22f));
            c.Ring(x, 282, 50, 11, rim);
            c.Curve(new Vector2(x - 26, 256), new Vector2(x - 18, 246), new Vector2(x - 4, 244), 5, Colour.White.WithAlpha(0.7f));
        }
        c.Curve(new Vector2(246, 280), new Vector2(256, 268), new Vector2(266, 280), 9, rim);
        c.Line(150, 276, 112, 264, 9, rim);
        c.Line(362, 276, 400, 264, 9, rim);
    }

    private static void DrawTears(PixelCanvas c)
    {
        // A stream from the eye and a fat drop on the cheek.
        c.Line([new(330, 322), new(334, 342)], 12, TearBlue.WithAlpha(0.85f));
        c.Drop(336, 370, 17, 44, 0, Palette.Hex(0x2F77B5));
        c.Drop(336, 370, 13, 38, 0, TearBlue);
        c.Circle(331, 368, 4.5f, Colour.White.WithAlpha(0.9f));
        c.Drop(176, 344, 9, 22, 0, TearBlue.WithAlpha(0.9f));
    }

    private static void DrawUmbrella(PixelCanvas c)
    {
        // The canopy's rim centre sits above the head; its axis leans toward the wing that holds it.
        const float tilt = 10f, rx = 190f, ry = 120f, ribs = 6;
        var rimCentre = new Vector2(240, 150);
        var (s, co) = MathF.SinCos(tilt * MathF.PI / 180f);
        Vector2 R(float x, float y) => rimCentre + new Vector2(x * co - y * s, x * s + y * co); // local: y up is negative
        var outline = new List<Vector2>();
        for (var i = 0; i <= 48; i++)
        {
            var a = MathF.PI + MathF.PI * i / 48f;
            outline.Add(R(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
        // The scalloped hem between the rib tips, right to left.
        for (var k = (int)ribs - 1; k >= 0; k--)
        {
            float x0 = -rx + 2 * rx * (k + 1) / ribs, x1 = -rx + 2 * rx * k / ribs;
            for (var j = 1; j <= 8; j++)
            {
                var t = j / 8f;
                outline.Add(R(x0 + (x1 - x0) * t, -20 * MathF.Sin(MathF.PI * t)));
            }
        }
        var pts = outline.ToArray();
        // Shaft and hook first, so the canopy sits over the shaft's top.
        var shaftTop = R(0, -ry + 10);
        var grip = new Vector2(140, 318);
        c.Line([shaftTop, grip], 14, Ink);
        c.Line([shaftTop, grip], 7, Palette.Hex(0x8A8F98));
        c.Curve(grip, new Vector2(142, 356), new Vector2(170, 350), 16, Ink);
        c.Curve(grip, new Vector2(142, 356), new Vector2(170, 350), 9, Palette.Hex(0x7A3E1C));

        var red = Palette.Hex(0xE0483B);
        var yellow = Palette.Hex(0xF6C544);
        var ribAngles = new float[(int)ribs - 1];
        for (var k = 1; k < ribs; k++)
        {
            ribAngles[k - 1] = MathF.Atan2(ry, -rx + 2 * rx * k / ribs);
        }
        c.Line([.. pts, pts[0]], 14, Ink);
        c.Polygon(pts, (x, y) =>
        {
            // Panels alternate between the ribs, which fan out from the canopy's top.
            var d = new Vector2(x, y) - rimCentre;
            var local = new Vector2(d.X * co + d.Y * s, -d.X * s + d.Y * co);
            var ang = MathF.Atan2(local.Y + ry, local.X);
            var panel = 0;
            foreach (var rib in ribAngles) if (ang < rib) panel++;
            var baseColour = (panel & 1) == 0 ? red : yellow;
            var shade = 1f - 0.2f * Math.Clamp((local.Y + ry) / ry, 0f, 1f);
            return new Colour(baseColour.R * shade, baseColour.G * shade, baseColour.B * shade);
        });
        for (var k = 1; k < ribs; k++)
        {
            c.Line([R(0, -ry + 4), R(-rx + 2 * rx * k / ribs, -2)], 4, Ink.WithAlpha(0.55f));
        }
        c.Line([R(0, -ry - 2), R(0, -ry - 16)], 10, Ink);

        // A few raindrops around it.
        foreach (var (x, y) in new[] { (30f, 236f), (474f, 226f), (490f, 300f), (26f, 330f), (462f, 380f), (56f, 420f) })
        {
            c.Drop(x, y, 8, 20, 0, Palette.Hex(0x2F77B5));
            c.Drop(x, y, 5.5f, 16, 0, TearBlue);
        }
    }

    // ---------------------------------------------------------------- icons

    /// <summary>The icons, made once and shared.</summary>
    public static Sprite Emoji => Pictures.Emoji.Sprite;
    public static Sprite SpeakerIcon => Pictures.SpeakerIcon.Sprite;
    public static Sprite ArrowIcon => Pictures.ArrowIcon.Sprite;
    public static Sprite InfoIcon => Pictures.InfoIcon.Sprite;
    public static Sprite CoalIcon => Pictures.CoalIcon.Sprite;

    /// <summary>A soft dark oval for the ground under the figure, made once and shared.</summary>
    public static Sprite ShadowSprite => Pictures.Shadow.Sprite;

    public static Sprite DrawShadow()
    {
        var c = new PixelCanvas(128, 64) { Softness = 22f };
        c.Ellipse(64, 32, 44, 16, 0, new Colour(0.05f, 0.08f, 0.03f, 0.55f));
        return c.ToSprite("dorvane shadow", 128f / (FigureHeight * 0.75f));
    }

    /// <summary>A speaker with sound waves on a round badge in the guide's colour.</summary>
    public static Sprite DrawSpeakerIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.Circle(128, 128, 120, Colour.White);
        c.Circle(128, 128, 110, Palette.Hex(0xB36C25));
        ReadOnlySpan<Vector2> cone = [new(62, 104), new(90, 104), new(132, 66), new(132, 190), new(90, 152), new(62, 152)];
        c.Polygon(cone, Colour.White);
        for (var k = 0; k < 3; k++)
        {
            var r = 30f + k * 22f;
            var pts = new Vector2[13];
            for (var i = 0; i < pts.Length; i++)
            {
                var a = (-42f + 84f * i / (pts.Length - 1)) * MathF.PI / 180f;
                pts[i] = new Vector2(140 + r * MathF.Cos(a), 128 + r * MathF.Sin(a));
            }
            c.Line(pts, 12, Colour.White);
        }
        return c.ToSprite("speaker icon");
    }

    /// <summary>The tour's green arrow pointing right, outlined in white so it reads on any picture.</summary>
    public static Sprite DrawArrowIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        ReadOnlySpan<Vector2> arrow = [new(24, 100), new(140, 100), new(140, 52), new(232, 128), new(140, 204), new(140, 156), new(24, 156)];
        c.Line([.. arrow, arrow[0]], 22, Colour.White);
        c.Polygon(arrow, (x, y) => Colour.Lerp(Palette.Hex(0x2BD46E), Palette.Hex(0x00AF4B), (y - 52) / 150f));
        return c.ToSprite("arrow icon");
    }

    /// <summary>The information mark: a white "i" on a blue disc.</summary>
    public static Sprite DrawInfoIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.Circle(128, 128, 122, Colour.White);
        c.Circle(128, 128, 110, (x, y) => Colour.Lerp(Palette.Hex(0x4A9BE8), Palette.Hex(0x1F64B8), (y - 18) / 220f));
        c.Circle(128, 70, 20, Colour.White);
        c.RoundedRect(128, 150, 17, 56, 10, 0, Colour.White);
        c.RoundedRect(118, 104, 22, 9, 5, 0, Colour.White);
        c.RoundedRect(128, 200, 36, 9, 5, 0, Colour.White);
        return c.ToSprite("info icon");
    }

    /// <summary>A faceted lump of coal with a glint.</summary>
    public static Sprite DrawCoalIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        ReadOnlySpan<Vector2> lump = [new(40, 150), new(62, 82), new(118, 46), new(180, 60), new(222, 118), new(206, 190), new(140, 218), new(70, 202)];
        c.Line([.. lump, lump[0]], 12, Colour.White.WithAlpha(0.9f));
        c.Polygon(lump, Palette.Hex(0x24252B));
        c.Polygon([new(62, 82), new(118, 46), new(128, 110), new(80, 128)], Palette.Hex(0x4A4C55));
        c.Polygon([new(118, 46), new(180, 60), new(170, 116), new(128, 110)], Palette.Hex(0x5C5F6A));
        c.Polygon([new(180, 60), new(222, 118), new(170, 116)], Palette.Hex(0x3A3C44));
        c.Polygon([new(80, 128), new(128, 110), new(170, 116), new(150, 170), new(96, 172)], Palette.Hex(0x33353D));
        c.Polygon([new(170, 116), new(222, 118), new(206, 190), new(150, 170)], Palette.Hex(0x1B1C21));
        c.Line(128, 62, 156, 68, 6, Colour.White.WithAlpha(0.55f));
        c.Circle(100, 76, 5, Colour.White.WithAlpha(0.8f));
        return c.ToSprite("coal icon");
    }
}
