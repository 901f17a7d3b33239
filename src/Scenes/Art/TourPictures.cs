using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>Shared strokes of the tour's pictures: sky, hills, trees and the frame.</summary>
internal static class PictureStrokes
{
    public const int Width = BridgePictures.Width;
    public const int Height = BridgePictures.Height;

    public static void Sky(PixelCanvas c, uint top, uint low, float horizon) =>
        c.Rect(0, 0, Width, horizon + 2, (_, y) => Colour.Lerp(Palette.Hex(top), Palette.Hex(low), y / horizon));

    /// <summary>A far range of hills along <paramref name="baseY"/>.</summary>
    public static void Hills(PixelCanvas c, float baseY, float height, int seed, uint colour)
    {
        var pts = new List<Vector2> { new(0, Height) };
        for (var x = 0; x <= Width; x += 16)
            pts.Add(new Vector2(x, baseY - height * (0.5f + 0.5f * PixelCanvas.Noise(x / 90f, 0.5f, seed))));
        pts.Add(new Vector2(Width, Height));
        c.Polygon(pts.ToArray(), Palette.Hex(colour));
    }

    public static void Fir(PixelCanvas c, float x, float foot, float s)
    {
        c.Rect(x - 2 * s, foot - 8 * s, x + 2 * s, foot, Palette.Hex(0x6B4A2E));
        for (var k = 0; k < 3; k++)
        {
            var b = foot - 6 * s - k * 9 * s;
            var w = (14 - k * 3.5f) * s;
            c.Polygon([new(x - w, b), new(x, b - 16 * s), new(x + w, b)], k % 2 == 0 ? Palette.Hex(0x2F6B3B) : Palette.Hex(0x3A7B44));
        }
    }

    public static void Broadleaf(PixelCanvas c, float x, float foot, float s, uint leaf = 0x5E9A3E)
    {
        c.Rect(x - 2.5f * s, foot - 14 * s, x + 2.5f * s, foot, Palette.Hex(0x6B4A2E));
        c.Circle(x, foot - 22 * s, 12 * s, Palette.Hex(leaf));
        c.Circle(x - 8 * s, foot - 17 * s, 8 * s, Colour.Lerp(Palette.Hex(leaf), Colour.Black, 0.12f));
        c.Circle(x + 8 * s, foot - 18 * s, 9 * s, Colour.Lerp(Palette.Hex(leaf), Colour.White, 0.1f));
    }
}

/// <summary>Scene 1's pictures: Wrenmoor House, and how the green building works.</summary>
public static class HomePictures
{
    private const int W = PictureStrokes.Width, H = PictureStrokes.Height;

    /// <summary>Wrenmoor House in its garden, the trail leading off into the woods.</summary>
    public static Sprite Pic1 => Pictures.HomeHouse.Sprite;

    /// <summary>A cut-away of the house: sun on the panels, thick insulated walls, the heat pipes in the earth.</summary>
    public static Sprite SignPhoto => Pictures.HomeGreenBuilding.Sprite;

    public static Sprite DrawHouse()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x5C9EE0, 0xDCEFF8, 240);
        c.Circle(560, 70, 30, Palette.Hex(0xFFF3C4));
        PictureStrokes.Hills(c, 230, 70, 3, 0x7FA58F);
        c.Rect(0, 230, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x93BF55), Palette.Hex(0x6E9E45), (y - 230) / 170f));
        for (var x = 10f; x < 150; x += 26) PictureStrokes.Fir(c, x, 250, 1.6f);
        for (var x = 500f; x < 640; x += 30) PictureStrokes.Broadleaf(c, x, 250, 1.5f);
        // The house: timber walls, a green roof with solar panels, the porch.
        c.Rect(190, 150, 470, 262, Palette.Hex(0xA8744A));
        for (var x = 194f; x < 470; x += 10) c.Rect(x, 150, x + 2, 262, Palette.Hex(0x8A5C38));
        c.Polygon([new(172, 152), new(330, 92), new(488, 152)], Palette.Hex(0x5E8F3E));
        for (var k = 0; k < 6; k++)
        {
            var x0 = 214 + k * 40f;
            c.Polygon([new(x0, 146), new(x0 + 12, 118), new(x0 + 44, 118), new(x0 + 32, 146)], Palette.Hex(0x23345C));
            c.Line(x0 + 6, 132, x0 + 38, 132, 1.5f, Palette.Hex(0x8A99B8));
        }
        for (var k = 0; k < 6; k++)
        {
            var x = 210 + k * 44f;
            if (k == 3) continue;
            c.Rect(x, 168, x + 26, 194, Palette.Hex(0xF2EBDD));
            c.Rect(x + 3, 171, x + 23, 191, Palette.Hex(0x9FCBE3));
            c.Rect(x, 214, x + 26, 246, Palette.Hex(0xF2EBDD));
            c.Rect(x + 3, 217, x + 23, 243, Palette.Hex(0x9FCBE3));
        }
        c.Rect(318, 210, 344, 262, Palette.Hex(0x3F6B3A));
        c.Polygon([new(300, 212), new(331, 198), new(362, 212)], Palette.Hex(0x5E8F3E));
        // The path and the fence, flowers in the beds.
        c.Polygon([new(320, 262), new(342, 262), new(420, 400), new(250, 400)], Palette.Hex(0xC9B48A));
        for (var x = 150f; x < 520; x += 9)
        {
            if (x > 300 && x < 360) continue;
            c.Rect(x, 268, x + 4, 290, Palette.Hex(0xF4F1E8));
        }
        c.Rect(150, 274, 300, 277, Palette.Hex(0xF4F1E8));
        c.Rect(360, 274, 520, 277, Palette.Hex(0xF4F1E8));
        var dice = new LowPoly.Dice(5);
        uint[] petals = [0xE8505B, 0xF5D547, 0xB57EDC, 0xF08A3C];
        for (var k = 0; k < 60; k++)
        {
            var x = dice.Next() < 0.5f ? dice.Range(170, 295) : dice.Range(365, 500);
            c.Circle(x, dice.Range(296, 318), 4, Palette.Hex(petals[dice.Int(petals.Length)]));
        }
        // The trail, into the woods on the left.
        c.Line([new(300, 330), new(200, 300), new(110, 262)], 9, Palette.Hex(0xB89D70));
        BridgePictures.Frame(c);
        return c.ToSprite("wrenmoor house");
    }

    public static Sprite DrawGreenBuilding()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x7DB6E8, 0xE4F2FA, 220);
        c.Circle(90, 70, 34, Palette.Hex(0xFFE07A));
        for (var k = 0; k < 3; k++) c.Line(130, 80 + k * 16, 240, 120 + k * 12, 3, Palette.Hex(0xFFD24A));
        // The ground, in section, with the loop of heat pipes.
        c.Rect(0, 220, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x8A6A48), Palette.Hex(0x5E4634), (y - 220) / 180f));
        c.Rect(0, 216, W, 224, Palette.Hex(0x6FA047));
        c.Line([new(470, 224), new(470, 360), new(520, 360), new(520, 236), new(560, 236), new(560, 360), new(600, 360), new(600, 224)], 6, Palette.Hex(0x3F7FD0));
        for (var y = 250f; y < 350; y += 30) c.Line(610, y, 580, y - 14, 3, Palette.Hex(0xE8505B));
        // The house cut open: thick walls with their insulation, a warm room, the panels on the roof.
        c.Rect(200, 110, 440, 220, Palette.Hex(0xFFF1DA));
        c.Rect(200, 110, 216, 220, Palette.Hex(0xF5D547));
        c.Rect(424, 110, 440, 220, Palette.Hex(0xF5D547));
        for (var y = 114f; y < 220; y += 8)
        {
            c.Line(202, y, 214, y + 4, 1.5f, Palette.Hex(0xD9A92E));
            c.Line(426, y, 438, y + 4, 1.5f, Palette.Hex(0xD9A92E));
        }
        c.Polygon([new(186, 112), new(320, 50), new(454, 112)], Palette.Hex(0x5E8F3E));
        for (var k = 0; k < 3; k++)
        {
            var x0 = 212 + k * 36f;
            c.Polygon([new(x0, 104), new(x0 + 14, 78), new(x0 + 44, 78), new(x0 + 30, 104)], Palette.Hex(0x23345C));
        }
        c.Rect(300, 170, 340, 220, Palette.Hex(0x7A5A3A));
        c.Line(440, 200, 470, 200, 5, Palette.Hex(0x3F7FD0));
        c.Rect(460, 186, 486, 214, Palette.Hex(0xD5D8DB));
        BridgePictures.Frame(c);
        return c.ToSprite("green building");
    }
}

/// <summary>Scene 2's picture: the Callory Zinc Company's plant in its early days, for the trailhead board.</summary>
public static class TrailheadPictures
{
    private const int W = PictureStrokes.Width, H = PictureStrokes.Height;

    public static Sprite SignPhoto => Pictures.TrailZincPlant.Sprite;

    /// <summary>The zinc plant of 1889 as an old photograph: brick sheds, tall chimneys, ore wagons on a siding.</summary>
    public static Sprite DrawZincPlant()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x9DB7CC, 0xE8E4DA, 250);
        PictureStrokes.Hills(c, 240, 90, 8, 0x8C9A8A);
        c.Rect(0, 250, W, H, Palette.Hex(0x8F8466));
        // Smoke from the chimneys, drifting right.
        for (var k = 0; k < 4; k++)
        for (var j = 0; j < 6; j++)
            c.Circle(150 + k * 110 + j * 22, 70 - j * 6, 14 + j * 4, Palette.Hex(0x9A9A98).WithAlpha(0.55f));
        // The sheds with their saw-tooth roofs and the chimneys.
        for (var k = 0; k < 4; k++)
        {
            var x = 90 + k * 120f;
            c.Rect(x, 180, x + 110, 270, Palette.Hex(0x9B4E36));
            for (var t = 0; t < 3; t++) c.Polygon([new(x + t * 37, 180), new(x + t * 37 + 37, 150), new(x + t * 37 + 37, 180)], Palette.Hex(0x5A4A44));
            for (var w = 0; w < 4; w++) c.Rect(x + 10 + w * 25, 210, x + 24 + w * 25, 236, Palette.Hex(0x3A3430));
            c.Rect(x + 80, 60, x + 96, 180, Palette.Hex(0x7E3D2B));
        }
        // A siding with ore wagons in front.
        c.Rect(0, 300, W, 306, Palette.Hex(0x4A4440));
        for (var k = 0; k < 5; k++)
        {
            var x = 40 + k * 118f;
            c.Rect(x, 270, x + 92, 298, Palette.Hex(0x4F4036));
            c.Polygon([new(x + 6, 272), new(x + 46, 258), new(x + 86, 272)], Palette.Hex(0x3A3A3C));
            c.Circle(x + 18, 302, 8, Palette.Hex(0x2A2624));
            c.Circle(x + 74, 302, 8, Palette.Hex(0x2A2624));
        }
        BridgePictures.OldPhoto(c);
        return c.ToSprite("zinc plant photo");
    }
}

/// <summary>Scene 4's pictures: the railroads' own tracks, the mule-drawn canal boats, and the canal lock.</summary>
public static class CorridorPictures
{
    private const int W = PictureStrokes.Width, H = PictureStrokes.Height;

    /// <summary>A map of the corridor: the river, the canal beside it and three railroads, each on its own tracks.</summary>
    public static Sprite Pic1 => Pictures.CorridorTracks.Sprite;

    /// <summary>A long flat boat heaped with coal on the canal, pulled by a mule on the towpath.</summary>
    public static Sprite Pic2 => Pictures.CorridorCanalBoat.Sprite;

    /// <summary>An old photograph of a canal boat waiting in a lock.</summary>
    public static Sprite SignPhoto => Pictures.CorridorLock.Sprite;

    public static Sprite DrawTracks()
    {
        var c = new PixelCanvas(W, H);
        c.FillAll((x, y) => Colour.Lerp(Palette.Hex(0xEDE3C8), Palette.Hex(0xE1D4B2), PixelCanvas.Noise(x / 60f, y / 60f, 2)));
        // Hills on either side, drawn as a map's shading.
        for (var k = 0; k < 14; k++)
        {
            c.Circle(40 + k * 46, 40, 30, Palette.Hex(0xC9C29A));
            c.Circle(30 + k * 46, 372, 30, Palette.Hex(0xC9C29A));
        }
        Vector2[] River(float dy) => Enumerable.Range(0, 21).Select(i => new Vector2(i * 32, 250 + dy + 18 * MathF.Sin(i * 0.45f))).ToArray();
        c.Line(River(0), 26, Palette.Hex(0x5FA6D0));
        c.Line(River(-44).Select(p => p with { Y = 206 }).ToArray(), 8, Palette.Hex(0x6FB4D8));
        c.Line(River(-54).Select(p => p with { Y = 196 }).ToArray(), 3, Palette.Hex(0xB08A5A)); // the towpath
        (uint Colour, float Y, float Bend)[] lines = [(0xC0392B, 110, 10), (0x2C6FB5, 135, -12), (0x2E8B57, 160, 8)];
        foreach (var (colour, y, bend) in lines)
        {
            var pts = Enumerable.Range(0, 21).Select(i => new Vector2(i * 32, y + bend * MathF.Sin(i * 0.3f))).ToArray();
            c.Line(pts, 6, Palette.Hex(colour));
            for (var i = 0; i < 40; i++)
            {
                var x = i * 16f;
                var py = y + bend * MathF.Sin(x / 32f * 0.3f);
                c.Line(x, py - 6, x, py + 6, 2, Palette.Hex(0x3B2A1E));
            }
        }
        // A key with the three companies' colours.
        c.RoundedRect(540, 330, 80, 44, 8, 0, Palette.Hex(0xF8F2E2));
        for (var k = 0; k < 3; k++) c.Rect(478, 304 + k * 18, 510, 310 + k * 18, Palette.Hex(lines[k].Colour));
        BridgePictures.Frame(c);
        return c.ToSprite("railroad tracks map");
    }

    public static Sprite DrawCanalBoat()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x6FA9DD, 0xE9F1F4, 190);
        PictureStrokes.Hills(c, 185, 60, 4, 0x86A884);
        c.Rect(0, 185, W, 250, Palette.Hex(0x8DB552));
        for (var x = 20f; x < 640; x += 70) PictureStrokes.Broadleaf(c, x, 200, 1.2f);
        // The towpath and the canal.
        c.Rect(0, 250, W, 290, Palette.Hex(0xC2A878));
        c.Rect(0, 290, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x5FA6D0), Palette.Hex(0x3C7EA6), (y - 290) / 110f));
        for (var k = 0; k < 8; k++) c.Line(k * 90, 330 + (k % 3) * 20, k * 90 + 40, 330 + (k % 3) * 20, 2, Palette.Hex(0xA6D3EA));
        // The long flat boat heaped with coal, the boatman at the tiller.
        c.Polygon([new(60, 300), new(400, 300), new(420, 318), new(80, 330)], Palette.Hex(0x6B4A2E));
        c.Rect(70, 296, 404, 302, Palette.Hex(0x4A3524));
        for (var k = 0; k < 7; k++) c.Ellipse(110 + k * 42, 292, 26, 14, 0, Palette.Hex(0x2A2A2E));
        c.Rect(72, 262, 80, 298, Palette.Hex(0x394A6A));
        c.Circle(76, 256, 7, Palette.Hex(0xE2B48C));
        // The tow rope to the mule walking the towpath ahead.
        c.Line(400, 296, 520, 262, 2, Palette.Hex(0x7A6A50));
        c.Ellipse(550, 258, 34, 14, 0, Palette.Hex(0x7A5F4A));
        c.Polygon([new(578, 254), new(600, 236), new(610, 244), new(590, 262)], Palette.Hex(0x7A5F4A));
        c.Polygon([new(600, 236), new(598, 222), new(605, 234)], Palette.Hex(0x5E4838));
        foreach (var x in new[] { 526f, 538f, 562f, 574f }) c.Rect(x, 266, x + 5, 288, Palette.Hex(0x5E4838));
        BridgePictures.Frame(c);
        return c.ToSprite("canal boat and mule");
    }

    public static Sprite DrawLock()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0xA5BCCF, 0xEAE6DC, 170);
        PictureStrokes.Hills(c, 170, 50, 6, 0x8D9B8C);
        c.Rect(0, 170, W, H, Palette.Hex(0x9A9378));
        // The stone walls of the lock, the water low inside, the wooden gates at the far end.
        c.Polygon([new(120, 400), new(260, 180), new(380, 180), new(520, 400)], Palette.Hex(0x8C8470));
        c.Polygon([new(170, 400), new(280, 190), new(360, 190), new(470, 400)], Palette.Hex(0x4F7A92));
        c.Rect(270, 176, 370, 196, Palette.Hex(0x5A4430));
        c.Line(270, 176, 230, 160, 4, Palette.Hex(0x5A4430));
        c.Line(370, 176, 410, 160, 4, Palette.Hex(0x5A4430));
        c.Polygon([new(250, 320), new(390, 320), new(380, 360), new(260, 360)], Palette.Hex(0x5E4430));
        for (var k = 0; k < 4; k++) c.Ellipse(275 + k * 30, 316, 16, 9, 0, Palette.Hex(0x2A2A2E));
        // The lock keeper by the gate.
        c.Rect(420, 150, 430, 180, Palette.Hex(0x3A3A44));
        c.Circle(425, 144, 6, Palette.Hex(0xCFA88A));
        BridgePictures.OldPhoto(c);
        return c.ToSprite("canal lock photo");
    }
}
