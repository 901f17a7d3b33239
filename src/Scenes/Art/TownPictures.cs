using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>Scene 5's pictures: the Callory Zinc Company's plant at work, and its town, Callorton.</summary>
public static class TownPictures
{
    private const int W = PictureStrokes.Width, H = PictureStrokes.Height;

    /// <summary>The plant when it opened: sheds, chimneys and an ore train arriving from the hills.</summary>
    public static Sprite Pic1 => Pictures.TownPlant.Sprite;

    /// <summary>Callorton's main street: rows of brick houses, the school, the hospital and the library.</summary>
    public static Sprite Pic2 => Pictures.TownStreet.Sprite;

    /// <summary>An old photograph of the furnace hall, with zinc slabs and sacks of white zinc oxide.</summary>
    public static Sprite PlantPhoto => Pictures.TownFurnaces.Sprite;

    /// <summary>An old photograph of the town's public bathhouse with its columns.</summary>
    public static Sprite BathhousePhoto => Pictures.TownBathhouse.Sprite;

    private static void Plant(PixelCanvas c, float ground)
    {
        // Smoke from the chimneys, drifting right.
        for (var k = 0; k < 3; k++)
            for (var j = 0; j < 8; j++)
                c.Circle(250 + k * 90 + j * 26, 60 - j * 5, 12 + j * 5, Palette.Hex(0x8E8C88).WithAlpha(0.5f));
        for (var k = 0; k < 3; k++)
        {
            var x = 240 + k * 90f;
            c.Polygon([new(x - 12, ground - 60), new(x - 7, 58), new(x + 7, 58), new(x + 12, ground - 60)], Palette.Hex(0x7E3D2B));
            c.Rect(x - 9, 54, x + 9, 62, Palette.Hex(0x2A2624));
        }
        for (var k = 0; k < 5; k++)
        {
            var x = 150 + k * 86f;
            c.Rect(x, ground - 80, x + 80, ground, Palette.Hex(k % 2 == 0 ? 0x9B4E36u : 0xA8674Au));
            for (var t = 0; t < 3; t++)
                c.Polygon([new(x + t * 27, ground - 80), new(x + t * 27 + 27, ground - 102), new(x + t * 27 + 27, ground - 80)], Palette.Hex(0x4E4844));
            for (var w = 0; w < 3; w++) c.Rect(x + 10 + w * 24, ground - 60, x + 22 + w * 24, ground - 36, Palette.Hex(0x2E2A28));
        }
    }

    public static Sprite DrawPlant()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x8FB0CC, 0xEDE2C8, 250);
        PictureStrokes.Hills(c, 230, 80, 11, 0x93A27E);
        c.Rect(0, 250, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x9BA060), Palette.Hex(0x7E8450), (y - 250) / 150f));
        Plant(c, 262);
        // The grey waste heap beside the works.
        c.Polygon([new(560, 262), new(600, 214), new(640, 230), new(640, 262)], Palette.Hex(0x6E6C68));
        // The ore train coming in from the hills on the left.
        c.Rect(0, 306, W, 312, Palette.Hex(0x4A4440));
        c.Rect(60, 262, 150, 304, Palette.Hex(0x2B2B30));
        c.Rect(118, 236, 140, 262, Palette.Hex(0x2B2B30));
        c.Rect(64, 250, 104, 266, Palette.Hex(0x2B2B30));
        c.Circle(128, 224, 10, Palette.Hex(0xB0AEA8).WithAlpha(0.7f));
        c.Circle(112, 206, 14, Palette.Hex(0xB0AEA8).WithAlpha(0.6f));
        for (var k = 0; k < 4; k++)
        {
            var x = 160 + k * 96f;
            c.Rect(x, 276, x + 86, 302, Palette.Hex(0x5A4232));
            c.Polygon([new(x + 6, 278), new(x + 43, 262), new(x + 80, 278)], Palette.Hex(0x7A6A58));
            c.Circle(x + 16, 306, 7, Palette.Hex(0x1E1C1A));
            c.Circle(x + 70, 306, 7, Palette.Hex(0x1E1C1A));
        }
        c.Circle(78, 306, 9, Palette.Hex(0x1E1C1A));
        c.Circle(134, 306, 9, Palette.Hex(0x1E1C1A));
        // The year on a banner over the gate.
        c.RoundedRect(320, 360, 80, 20, 6, 0, Palette.Hex(0xF1E8D6));
        Digits(c, "1889", 320, 360, 14, Palette.Hex(0x5A2E1E));
        BridgePictures.Frame(c);
        return c.ToSprite("zinc plant 1889");
    }

    public static Sprite DrawStreet()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x7EAAD6, 0xE6EEF2, 200);
        PictureStrokes.Hills(c, 190, 60, 14, 0x8EA888);
        c.Rect(0, 200, W, H, Palette.Hex(0x9BB060));
        // The street, narrowing to the plant's chimneys at its end.
        c.Polygon([new(290, 200), new(350, 200), new(520, H), new(120, H)], Palette.Hex(0xA39C8A));
        for (var k = 0; k < 2; k++) c.Rect(300 + k * 30, 130, 310 + k * 30, 200, Palette.Hex(0x7E3D2B));
        // The rows of houses on both sides, bigger as they come closer.
        uint[] bricks = [0x9B5A3C, 0xA8674A, 0x8C4E36, 0xB27A58];
        for (var k = 0; k < 5; k++)
        {
            var s = 0.45f + k * 0.28f;
            var y = 200 + k * 34f;
            foreach (var side in new[] { -1f, 1f })
            {
                var cx = 320 + side * (60 + k * 62f);
                var w = 70 * s;
                var h = 50 * s;
                c.Rect(cx - w / 2, y - h, cx + w / 2, y, Palette.Hex(bricks[(k + (side > 0 ? 1 : 0)) % 4]));
                c.Polygon([new(cx - w / 2 - 4, y - h), new(cx, y - h - 26 * s), new(cx + w / 2 + 4, y - h)], Palette.Hex(0x4E4A4E));
                c.Rect(cx - 6 * s, y - 26 * s, cx + 6 * s, y, Palette.Hex(0x3F2F26));
                c.Rect(cx - w / 2 + 6 * s, y - h + 10 * s, cx - w / 2 + 20 * s, y - h + 24 * s, Palette.Hex(0xF2E0A0));
                c.Rect(cx + w / 2 - 20 * s, y - h + 10 * s, cx + w / 2 - 6 * s, y - h + 24 * s, Palette.Hex(0xF2E0A0));
            }
        }
        // Labels over the town's buildings: the school, the hospital, the library.
        Badge(c, 120, 86, Palette.Hex(0xF6C544), Palette.Hex(0x5A2E1E), School);
        Badge(c, 320, 70, Palette.Hex(0xFFFFFF), Palette.Hex(0xC0392B), Cross);
        Badge(c, 520, 86, Palette.Hex(0x9FD0F0), Palette.Hex(0x23345C), Book);
        BridgePictures.Frame(c);
        return c.ToSprite("callorton street");
    }

    public static Sprite DrawFurnaces()
    {
        var c = new PixelCanvas(W, H);
        c.FillAll((_, y) => Colour.Lerp(Palette.Hex(0x5A4E44), Palette.Hex(0x3A302A), y / H));
        // The hall's roof trusses and the glow of the furnaces along the wall.
        for (var x = 0f; x < W; x += 80) c.Line(x, 0, x + 40, 90, 4, Palette.Hex(0x2A2420));
        c.Rect(0, 90, W, 96, Palette.Hex(0x2A2420));
        for (var k = 0; k < 5; k++)
        {
            var x = 40 + k * 124f;
            c.Rect(x, 140, x + 96, 260, Palette.Hex(0x6E5E50));
            c.Ellipse(x + 48, 220, 30, 24, 0, Palette.Hex(0xF2B04A));
            c.Ellipse(x + 48, 222, 18, 14, 0, Palette.Hex(0xFFE6A0));
        }
        c.Rect(0, 260, W, H, Palette.Hex(0x6A6058));
        // Stacked slabs of zinc metal on the left, sacks of white zinc oxide on the right.
        for (var row = 0; row < 4; row++)
            for (var k = 0; k < 5 - row; k++)
                c.RoundedRect(90 + k * 46 + row * 23, 350 - row * 18, 22, 8, 2, 0, Palette.Hex(0xB8BEC4));
        for (var row = 0; row < 3; row++)
            for (var k = 0; k < 4 - row; k++)
                c.RoundedRect(400 + k * 52 + row * 26, 346 - row * 30, 24, 15, 8, 0, Palette.Hex(0xF4F2EC));
        // A worker with a long rake at the furnace mouth.
        c.Circle(330, 268, 10, Palette.Hex(0x2A2420));
        c.Rect(322, 278, 338, 326, Palette.Hex(0x2A2420));
        c.Line(336, 290, 300, 236, 3, Palette.Hex(0x2A2420));
        BridgePictures.OldPhoto(c);
        return c.ToSprite("furnace hall photo");
    }

    public static Sprite DrawBathhouse()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0xA8C0D4, 0xEDE6D6, 260);
        c.Rect(0, 300, W, H, Palette.Hex(0xA39C8A));
        var stone = Palette.Hex(0xD9CFBC);
        c.Rect(120, 140, 520, 300, stone);
        c.Polygon([new(110, 142), new(320, 72), new(530, 142)], Palette.Hex(0xC9BFAA));
        c.Polygon([new(150, 134), new(320, 86), new(490, 134)], Palette.Hex(0xE4DCCB));
        for (var k = 0; k < 6; k++) c.Rect(150 + k * 64f, 150, 172 + k * 64f, 290, Palette.Hex(0xF2ECE0));
        c.Rect(290, 200, 350, 290, Palette.Hex(0x3F4A55));
        for (var k = 0; k < 3; k++) c.Rect(110 + k * 10, 290 + k * 8, 530 - k * 10, 300 + k * 8, Palette.Hex(0xC9BFAA));
        // Steam from the boiler house's stack at the side.
        c.Rect(540, 120, 560, 300, Palette.Hex(0x8C4E36));
        for (var j = 0; j < 5; j++) c.Circle(555 + j * 10, 110 - j * 16, 10 + j * 4, Palette.Hex(0xF4F2EC).WithAlpha(0.7f));
        // Families in their Sunday clothes at the steps.
        for (var k = 0; k < 6; k++)
        {
            var x = 150 + k * 70f + (k % 2) * 12;
            var h = k % 3 == 2 ? 22f : 34f;
            c.Circle(x, 330 - h, 6, Palette.Hex(0x3A302A));
            c.Rect(x - 7, 336 - h, x + 7, 336, Palette.Hex(0x4A3E36));
        }
        BridgePictures.OldPhoto(c);
        return c.ToSprite("bathhouse photo");
    }

    private static void Badge(PixelCanvas c, float x, float y, Colour back, Colour mark, Action<PixelCanvas, float, float, Colour> draw)
    {
        c.Circle(x, y, 30, Palette.Hex(0x3B2A1E));
        c.Circle(x, y, 27, back);
        draw(c, x, y, mark);
    }

    private static void School(PixelCanvas c, float x, float y, Colour mark)
    {
        c.Rect(x - 14, y - 2, x + 14, y + 16, mark);
        c.Polygon([new(x - 18, y - 2), new(x, y - 18), new(x + 18, y - 2)], mark);
        c.Rect(x - 3, y + 6, x + 3, y + 16, Palette.Hex(0xF6C544));
    }

    private static void Cross(PixelCanvas c, float x, float y, Colour mark)
    {
        c.Rect(x - 6, y - 18, x + 6, y + 18, mark);
        c.Rect(x - 18, y - 6, x + 18, y + 6, mark);
    }

    private static void Book(PixelCanvas c, float x, float y, Colour mark)
    {
        c.Polygon([new(x - 20, y - 12), new(x, y - 6), new(x, y + 16), new(x - 20, y + 10)], mark);
        c.Polygon([new(x + 20, y - 12), new(x, y - 6), new(x, y + 16), new(x + 20, y + 10)], Colour.Lerp(mark, Colour.White, 0.3f));
    }

    /// <summary>Digits drawn as seven-segment strokes, centred at (x, y).</summary>
    internal static void Digits(PixelCanvas c, string digits, float x, float y, float size, Colour colour)
    {
        // Segments a b c d e f g as (from, to) in a unit cell 0..1 wide, 0..2 tall.
        (Vector2, Vector2)[] seg =
        [
            (new(0, 0), new(1, 0)), (new(1, 0), new(1, 1)), (new(1, 1), new(1, 2)), (new(0, 2), new(1, 2)),
            (new(0, 1), new(0, 2)), (new(0, 0), new(0, 1)), (new(0, 1), new(1, 1)),
        ];
        string[] lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcfgd"];
        var step = size * 1.5f;
        var x0 = x - (digits.Length * step - size * 0.5f) / 2f;
        for (var i = 0; i < digits.Length; i++)
        {
            if (!char.IsAsciiDigit(digits[i])) continue;
            foreach (var s in lit[digits[i] - '0'])
            {
                var (a, b) = seg[s - 'a'];
                c.Line(x0 + i * step + a.X * size, y - size + a.Y * size, x0 + i * step + b.X * size, y - size + b.Y * size, size * 0.22f, colour);
            }
        }
    }
}
