using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Cards;

/// <summary>Pictures for cards no scene had one for: zinc on the trail, the storm over the plant, and the dead forest after it.</summary>
public static class CardPictures
{
    private const int W = BridgePictures.Width, H = BridgePictures.Height;

    /// <summary>The plant's chimneys smoking under a dark cloud that rains on the hills.</summary>
    public static Sprite DrawAcidRainClouds()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x5E6266, 0xA8A58C, 250);
        PictureStrokes.Hills(c, 240, 70, 23, 0x6E7458);
        c.Rect(0, 250, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x7C7A52), Palette.Hex(0x5E5C3E), (y - 250) / 150f));
        // Smoke rising from three chimneys and drifting up into the cloud.
        for (var k = 0; k < 3; k++)
        {
            var x = 420 + k * 60f;
            for (var j = 0; j < 9; j++)
                c.Circle(x - j * 16, 200 - j * 16, 10 + j * 4, Palette.Hex(0x77736C).WithAlpha(0.55f));
            c.Polygon([new(x - 10, 300), new(x - 6, 196), new(x + 6, 196), new(x + 10, 300)], Palette.Hex(0x7E3D2B));
            c.Rect(x - 8, 192, x + 8, 200, Palette.Hex(0x2A2624));
        }
        c.Rect(390, 262, 600, 302, Palette.Hex(0x8C4A34));
        for (var w = 0; w < 6; w++) c.Rect(402 + w * 32, 274, 416 + w * 32, 290, Palette.Hex(0x2E2A28));
        // The heavy cloud over the left of the valley.
        for (var k = 0; k < 9; k++)
            c.Circle(40 + k * 46, 60 + 14 * MathF.Sin(k * 1.7f), 46 + 10 * MathF.Cos(k * 1.3f), Palette.Hex(k % 2 == 0 ? 0x46494Eu : 0x3C3F44u));
        // Slanted rain under it, tinted a sickly yellow-green.
        var rain = Palette.Hex(0xB9C27A).WithAlpha(0.75f);
        for (var i = 0; i < 70; i++)
        {
            var x = 10 + PixelCanvas.Hash(i, 1, 5) * 400;
            var y = 100 + PixelCanvas.Hash(i, 2, 5) * 220;
            c.Line(x, y, x - 6, y + 22, 2f, rain);
        }
        // Brown, leafless trees where the rain falls; a green one further off.
        for (var k = 0; k < 5; k++) DeadTree(c, 40 + k * 70f, 330 + (k % 2) * 12, 0.8f + 0.1f * (k % 3));
        PictureStrokes.Broadleaf(c, 620, 320, 1.1f, 0x6F8E3E);
        BridgePictures.Frame(c);
        return c.ToSprite("acid rain over the plant");
    }

    /// <summary>The forest above the valley after the rain: bare grey trunks over pale, washed-out ground.</summary>
    public static Sprite DrawBareForest()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x8E9296, 0xC9C6BA, 230);
        PictureStrokes.Hills(c, 220, 60, 31, 0x8A8A7A);
        c.Rect(0, 230, W, H, (_, y) => Colour.Lerp(Palette.Hex(0xA49C82), Palette.Hex(0x7E765E), (y - 230) / 170f));
        // A far row of small dead trees along the hills, then the nearer ones, larger the nearer they stand.
        for (var k = 0; k < 16; k++) DeadTree(c, 12 + k * 41 + 10 * PixelCanvas.Hash(k, 4, 9), 236 + 6 * PixelCanvas.Hash(k, 5, 9), 0.45f);
        for (var k = 0; k < 7; k++)
        {
            var x = 40 + k * 96 + 24 * PixelCanvas.Hash(k, 7, 9);
            var foot = 262 + 70 * PixelCanvas.Hash(k, 8, 9);
            DeadTree(c, x, foot, 0.9f + 0.9f * (foot - 262) / 70f);
        }
        // Pale, washed-out soil in the foreground, a fallen trunk and two stumps.
        for (var k = 0; k < 4; k++)
            c.Ellipse(90 + k * 160, 350 + 16 * PixelCanvas.Hash(k, 3, 2), 70, 12, 0f, Palette.Hex(0xBDB394).WithAlpha(0.7f));
        c.Line(300, 372, 430, 356, 9f, Palette.Hex(0x5A4A3A));
        c.Line(380, 362, 396, 346, 3f, Palette.Hex(0x5A4A3A));
        foreach (var x in new[] { 160f, 520f })
        {
            c.Rect(x - 8, 350, x + 8, 372, Palette.Hex(0x5A4A3A));
            c.Ellipse(x, 350, 8, 3, 0f, Palette.Hex(0x9C8A70));
        }
        BridgePictures.Frame(c);
        return c.ToSprite("the bare forest");
    }

    /// <summary>Shiny pieces of zinc lying on the trail among the grass, one large in front.</summary>
    public static Sprite DrawZincPieces()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x8FB6D8, 0xE4ECEC, 150);
        PictureStrokes.Hills(c, 150, 50, 17, 0x7FA36A);
        c.Rect(0, 150, W, H, (_, y) => Colour.Lerp(Palette.Hex(0xB79F7A), Palette.Hex(0x8E7656), (y - 150) / 250f));
        for (var k = 0; k < 40; k++)
        {
            var x = PixelCanvas.Hash(k, 1, 3) * W;
            var y = 160 + PixelCanvas.Hash(k, 2, 3) * 230;
            c.Polygon([new(x - 6, y), new(x - 1, y - 14 - 8 * PixelCanvas.Hash(k, 4, 3)), new(x + 4, y)], Palette.Hex(k % 3 == 0 ? 0x6E9A48u : 0x5C8A3Cu));
        }
        // Small pieces scattered over the ground.
        for (var k = 0; k < 6; k++)
            Nugget(c, 90 + k * 95 + 20 * PixelCanvas.Hash(k, 5, 3), 200 + 40 * PixelCanvas.Hash(k, 6, 3), 0.35f + 0.1f * (k % 2));
        Nugget(c, 330, 300, 1.4f);
        BridgePictures.Frame(c);
        return c.ToSprite("zinc on the ground");
    }

    /// <summary>A lump of zinc: blue-grey faces, a bright edge and a glint.</summary>
    private static void Nugget(PixelCanvas c, float x, float y, float s)
    {
        c.Ellipse(x + 4 * s, y + 34 * s, 62 * s, 12 * s, 0f, Palette.Hex(0x5E4C38).WithAlpha(0.5f));
        c.Polygon([new(x - 60 * s, y + 30 * s), new(x - 40 * s, y - 20 * s), new(x + 10 * s, y - 38 * s), new(x + 58 * s, y - 8 * s), new(x + 50 * s, y + 34 * s)], Palette.Hex(0x8C96A2));
        c.Polygon([new(x - 40 * s, y - 20 * s), new(x + 10 * s, y - 38 * s), new(x + 58 * s, y - 8 * s), new(x + 4 * s, y - 2 * s)], Palette.Hex(0xC6D0DA));
        c.Polygon([new(x + 4 * s, y - 2 * s), new(x + 58 * s, y - 8 * s), new(x + 50 * s, y + 34 * s)], Palette.Hex(0x6E7884));
        c.Line(x - 40 * s, y - 20 * s, x + 10 * s, y - 38 * s, 2.5f * s, Palette.Hex(0xF2F6FA));
        c.Circle(x - 6 * s, y - 22 * s, 5 * s, Palette.Hex(0xFFFFFF).WithAlpha(0.9f));
        // A sparkle on the glint: it is the shine that made Dorvane look twice.
        c.Polygon([new(x - 6 * s, y - 36 * s), new(x - 4 * s, y - 24 * s), new(x + 8 * s, y - 22 * s), new(x - 4 * s, y - 20 * s),
            new(x - 6 * s, y - 8 * s), new(x - 8 * s, y - 20 * s), new(x - 20 * s, y - 22 * s), new(x - 8 * s, y - 24 * s)], Palette.Hex(0xFFFFFF));
    }

    /// <summary>A leafless tree: a trunk and a few bare branches.</summary>
    private static void DeadTree(PixelCanvas c, float x, float foot, float s)
    {
        var bark = Palette.Hex(0x4E4238);
        c.Line(x, foot, x, foot - 70 * s, 5f * s, bark);
        c.Line(x, foot - 40 * s, x - 18 * s, foot - 62 * s, 3f * s, bark);
        c.Line(x, foot - 50 * s, x + 16 * s, foot - 74 * s, 3f * s, bark);
        c.Line(x, foot - 62 * s, x - 10 * s, foot - 84 * s, 2f * s, bark);
        c.Line(x - 18 * s, foot - 62 * s, x - 24 * s, foot - 70 * s, 1.5f * s, bark);
        c.Line(x + 16 * s, foot - 74 * s, x + 24 * s, foot - 80 * s, 1.5f * s, bark);
    }
}
