/*
 * Paints a set of still pictures in code, one per Draw method. Each Draw method starts its own
 * PixelCanvas, lays sky, land and details from back to front, finishes with a border or old-photo
 * pass, and returns the canvas as a named sprite. Coordinates are pixels with y growing downward,
 * and a later stroke covers an earlier one, so statement order decides what stands in front. The
 * sprite properties read from Pictures and do not call the Draw methods themselves. Scattered
 * details come from a LowPoly.Dice built with a constant, so an extra draw in the middle shifts
 * the values that later strokes receive.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>Scene 7's pictures: the damaged mountain studied, its poisoned soil, the re-greening, and what lives there now.</summary>
public static class RecoveryPictures
{
    /// <summary>
    /// The size is shared with the other pictures, but many positions below are literals such as
    /// 600 or 640, so changing it would not rescale the drawings.
    /// </summary>
    private const int W = PictureStrokes.Width, H = PictureStrokes.Height;

    /// <summary>Scientists with clipboards and sample flags on the bare grey slope.</summary>
    public static Sprite Pic1 => Pictures.RecoveryScientists.Sprite;

    /// <summary>A cut through the toxic ground: metal grains everywhere, bacteria and fungi crossed out.</summary>
    public static Sprite Pic2 => Pictures.RecoverySoil.Sprite;

    /// <summary>People planting tough grasses in rows on the grey mountainside.</summary>
    public static Sprite Pic3 => Pictures.RecoveryPlanting.Sprite;

    /// <summary>A small plane dropping seed over the steep upper slopes.</summary>
    public static Sprite Pic4 => Pictures.RecoverySeedPlane.Sprite;

    /// <summary>A duskcrest warbler on a branch over glimmerbell flowers by the pond.</summary>
    public static Sprite Pic5 => Pictures.RecoveryWarbler.Sprite;

    /// <summary>An old photograph of Kettleback Mountain as a bare grey moonscape.</summary>
    public static Sprite MoonscapePhoto => Pictures.RecoveryMoonscape.Sprite;

    /// <summary>
    /// Shared by the scientists and planting pictures. The whole outline hangs from top, with the
    /// summit 40 above it: top = 150 puts the peak at (330, 110) and the left edge at y = 230.
    /// </summary>
    private static void BareSlope(PixelCanvas c, float top, uint colour)
    {
        c.Polygon([new(0, H), new(0, top + 80), new(200, top + 10), new(330, top - 40), new(470, top + 20), new(W, top + 60), new(W, H)], Palette.Hex(colour));
        var dice = new LowPoly.Dice(3);
        // The scratches start 60 below top, which keeps them off the summit.
        for (var k = 0; k < 40; k++)
            c.Line(dice.Range(0, W), dice.Range(top + 60, H), dice.Range(0, W), dice.Range(top + 60, H), 1.2f, Palette.Hex(0x6E6A66).WithAlpha(0.5f));
    }

    /// <summary>
    /// Builds a figure upward from foot, the y of the soles, and centred on x. The head's centre is
    /// 62 above with radius 9, so a person stands 71 pixels tall; foot = 330 puts the crown at 259.
    /// </summary>
    private static void Person(PixelCanvas c, float x, float foot, uint coat, bool clipboard)
    {
        c.Circle(x, foot - 62, 9, Palette.Hex(0xE8C4A0));
        c.Rect(x - 9, foot - 52, x + 9, foot - 20, Palette.Hex(coat));
        c.Rect(x - 8, foot - 20, x - 2, foot, Palette.Hex(0x3A3A44));
        c.Rect(x + 2, foot - 20, x + 8, foot, Palette.Hex(0x3A3A44));
        if (clipboard)
        {
            // The board starts inside the coat's right edge, so it looks held. The paper goes on
            // second, 2 pixels smaller on each side, leaving a brown rim.
            c.Rect(x + 8, foot - 46, x + 24, foot - 26, Palette.Hex(0x8A6A44));
            c.Rect(x + 10, foot - 44, x + 22, foot - 28, Palette.Hex(0xF4F2EC));
        }
    }

    public static Sprite DrawScientists()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x9EAAB4, 0xDCDCD6, 200);
        BareSlope(c, 150, 0x9A948C);
        // Sample flags across the slope, a fence closing the area off.
        var dice = new LowPoly.Dice(9);
        // Each pole rises 28 from its foot, with a pennant on its top 10 pixels. Flags come before
        // the fence and the people, so both can overlap them.
        for (var k = 0; k < 9; k++)
        {
            var x = dice.Range(40, 600);
            var y = dice.Range(240, 330);
            c.Line(x, y, x, y - 28, 2, Palette.Hex(0x3A3A44));
            c.Polygon([new(x, y - 28), new(x + 14, y - 23), new(x, y - 18)], Palette.Hex(0xF08A3C));
        }
        for (var x = 0f; x < W; x += 40) c.Rect(x, 340, x + 4, 372, Palette.Hex(0x6B4A2E));
        c.Rect(0, 348, W, 351, Palette.Hex(0xB0AEA8));
        c.Rect(0, 362, W, 365, Palette.Hex(0xB0AEA8));
        // The people are painted after the fence but must look as if they stand behind it, so
        // their feet (320 to 335) stay above the post tops at 340.
        Person(c, 250, 330, 0xF4F2EC, true);
        Person(c, 330, 320, 0xF4F2EC, false);
        c.Rect(318, 318, 340, 324, Palette.Hex(0x4A7AB0)); // a sample box
        Person(c, 420, 335, 0xF6C544, true);
        BridgePictures.Frame(c);
        return c.ToSprite("scientists on the slope");
    }

    public static Sprite DrawSoil()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0xA8B0B8, 0xDAD8D2, 100);
        c.Rect(0, 100, W, 120, Palette.Hex(0x7A7468));
        // The earth darkens with depth: the blend is 0 at y = 120, one half at 260 and complete at
        // 400.
        c.Rect(0, 120, W, H, (_, y) => Colour.Lerp(Palette.Hex(0x6A5E50), Palette.Hex(0x4A4038), (y - 120) / 280f));
        // Grains of zinc, lead and cadmium all through the soil.
        var dice = new LowPoly.Dice(12);
        uint[] metals = [0xB8BEC4, 0x8A8E96, 0xD8C050];
        // Centres start at 126 and radii stop at 4.5, so the highest grain reaches only 121.5 and
        // stays under the surface band. The 3 given to Int must match the length of metals.
        for (var k = 0; k < 260; k++) c.Circle(dice.Range(0, W), dice.Range(126, H - 6), dice.Range(2f, 4.5f), Palette.Hex(metals[dice.Int(3)]));
        // A mushroom and a bacterium in panels, each crossed out in red.
        foreach (var (x, draw) in new (float, Action<PixelCanvas, float, float>)[] { (200, Mushroom), (440, Bacterium) })
        {
            // Position is the centre and 80 the half size, so the panels span x 120 to 280 and 360
            // to 520. Each is laid over the grains, then its subject, then the cross, which ends
            // 20 short of the panel's edges.
            c.RoundedRect(x, 250, 80, 80, 14, 0, Palette.Hex(0xF1E8D6));
            draw(c, x, 250);
            c.Line(x - 60, 190, x + 60, 310, 10, Palette.Hex(0xD0392B));
            c.Line(x + 60, 190, x - 60, 310, 10, Palette.Hex(0xD0392B));
        }
        BridgePictures.Frame(c);
        return c.ToSprite("toxic soil");
    }

    /// <summary>
    /// Shares its signature with Bacterium so that DrawSoil can call either through one delegate.
    /// The cap is painted after the stem and hides its upper end.
    /// </summary>
    private static void Mushroom(PixelCanvas c, float x, float y)
    {
        c.Rect(x - 10, y - 4, x + 10, y + 40, Palette.Hex(0xE8DCC4));
        c.Ellipse(x, y - 8, 44, 26, 0, Palette.Hex(0xB85A3A));
        c.Circle(x - 16, y - 14, 5, Palette.Hex(0xF4F2EC));
        c.Circle(x + 12, y - 18, 4, Palette.Hex(0xF4F2EC));
    }

    private static void Bacterium(PixelCanvas c, float x, float y)
    {
        // The corner radius equals the half height of 18, which turns the box into a capsule.
        c.RoundedRect(x, y, 40, 18, 18, 20, Palette.Hex(0x6AAE5A));
        for (var k = 0; k < 4; k++) c.Line(x + 30 + k * 3, y - 12 + k * 8, x + 52 + k * 3, y - 20 + k * 10, 2, Palette.Hex(0x4A8A3E));
    }

    public static Sprite DrawPlanting()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x8FB6D8, 0xE6EEF0, 180);
        BareSlope(c, 130, 0xA09A90);
        // Rows of young grass spreading across the grey, thicker near the bottom.
        for (var row = 0; row < 7; row++)
        {
            // Rows sit 26 apart, from y = 220 to 376, and each starts 7 further right than the one
            // above, so the tufts do not line up in columns.
            var y = 220 + row * 26f;
            for (var x = 20f + row * 7; x < W; x += 22)
            {
                // The shade cycles through blends of 0, 0.5 and 1, and row 3 repeats row 0.
                var green = Colour.Lerp(Palette.Hex(0x7FAE48), Palette.Hex(0x5E9A3C), (row % 3) / 2f);
                // Three blades fan out from one root. Spacing stays the same in every row; it is
                // blade height that grows downhill, from 10 in row 0 to 19 in row 6.
                for (var b = -1; b <= 1; b++) c.Line(x, y, x + b * 6, y - 10 - row * 1.5f, 2.4f, green);
            }
        }
        Person(c, 220, 300, 0xF08A3C, false);
        c.Line(228, 262, 262, 300, 3, Palette.Hex(0x6B4A2E)); // a spade
        Person(c, 400, 310, 0x4A7AB0, false);
        c.RoundedRect(430, 300, 20, 12, 4, 0, Palette.Hex(0x8A6A44)); // a seed sack
        BridgePictures.Frame(c);
        return c.ToSprite("planting grasses");
    }

    public static Sprite DrawSeedPlane()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x6FA6DA, 0xE4EEF4, 260);
        // The steep upper slopes, already green lower down.
        c.Polygon([new(0, H), new(0, 300), new(220, 120), new(300, 90), new(460, 200), new(W, 260), new(W, H)], Palette.Hex(0x9A948C));
        // Painted over the grey ridge with a lower top edge, so bare rock still shows above the
        // green.
        c.Polygon([new(0, H), new(0, 330), new(160, 250), new(640, 320), new(W, H)], Palette.Hex(0x7FA64A));
        // The plane and its trail of seed.
        var plane = new Vector2(430, 80);
        c.Ellipse(plane.X, plane.Y, 60, 12, 0, Palette.Hex(0xF6C544));
        c.Polygon([new(plane.X - 14, plane.Y), new(plane.X + 6, plane.Y), new(plane.X - 10, plane.Y - 44), new(plane.X - 26, plane.Y - 44)], Palette.Hex(0xE0A830));
        c.Polygon([new(plane.X - 14, plane.Y), new(plane.X + 6, plane.Y), new(plane.X - 10, plane.Y + 40), new(plane.X - 26, plane.Y + 40)], Palette.Hex(0xE0A830));
        c.Polygon([new(plane.X + 50, plane.Y - 4), new(plane.X + 66, plane.Y - 28), new(plane.X + 62, plane.Y)], Palette.Hex(0xE0A830));
        c.Circle(plane.X - 44, plane.Y - 3, 6, Palette.Hex(0x9FCBE3));
        var dice = new LowPoly.Dice(21);
        for (var k = 0; k < 180; k++)
        {
            var t = dice.Next();
            // One value t sets both fall and spread. Together with the t * 300 taken off below,
            // the centre runs from (470, 94) at t = 0 to (330, 274) at t = 1, while the sideways
            // scatter widens from 20 to 80 either way.
            var x = plane.X + 40 + t * 160 + dice.Range(-20, 20) * (1 + t * 3);
            var y = plane.Y + 14 + t * 180 + dice.Range(-8, 8);
            c.Circle(x - t * 300, y, 1.8f, Palette.Hex(0x8A6A44));
        }
        BridgePictures.Frame(c);
        return c.ToSprite("seed plane");
    }

    public static Sprite DrawWarbler()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0x7DB6E8, 0xE8F2F6, 220);
        PictureStrokes.Hills(c, 220, 70, 27, 0x6E9A5A);
        // Hills fills down to the bottom of the canvas, so the meadow has to be painted after it.
        c.Rect(0, 220, W, H, Palette.Hex(0x7FAE48));
        c.Ellipse(470, 300, 150, 36, 0, Palette.Hex(0x5C9FC0));
        for (var x = 40f; x < 260; x += 40) PictureStrokes.Broadleaf(c, x, 232, 1.4f);
        // A branch across the top left, the warbler on it.
        c.Line(0, 120, 360, 150, 8, Palette.Hex(0x6B4A2E));
        // Chosen to perch on the branch, whose centre line is at about y = 141 when x = 250; the
        // body reaches down to roughly 144. The branch drops 1 pixel in 12, so a move along it
        // needs a matching change in y.
        var bird = new Vector2(250, 124);
        c.Ellipse(bird.X, bird.Y, 34, 20, -10, Palette.Hex(0x5A6A3E));
        c.Ellipse(bird.X + 4, bird.Y + 8, 24, 12, -10, Palette.Hex(0xF2D65A));
        c.Circle(bird.X + 30, bird.Y - 14, 13, Palette.Hex(0x5A6A3E));
        c.Polygon([new(bird.X + 20, bird.Y - 26), new(bird.X + 34, bird.Y - 40), new(bird.X + 40, bird.Y - 24)], Palette.Hex(0x2A2E44)); // the dusky crest
        c.Circle(bird.X + 34, bird.Y - 16, 2.6f, Palette.Hex(0x1E1C1A));
        c.Polygon([new(bird.X + 42, bird.Y - 14), new(bird.X + 54, bird.Y - 11), new(bird.X + 42, bird.Y - 8)], Palette.Hex(0x3A302A));
        c.Polygon([new(bird.X - 30, bird.Y), new(bird.X - 64, bird.Y + 10), new(bird.X - 30, bird.Y + 10)], Palette.Hex(0x4A5A34));
        // Glimmerbell flowers in front: pale violet bells on arching stems.
        var dice = new LowPoly.Dice(31);
        for (var k = 0; k < 14; k++)
        {
            var x = dice.Range(40, 600);
            var foot = dice.Range(340, 392);
            var top = new Vector2(x + dice.Range(10, 26), foot - dice.Range(40, 70));
            // The middle point lies straight above the foot at the tip's height, so the stem rises
            // first and then bends right.
            c.Curve(new Vector2(x, foot), new Vector2(x, top.Y), top, 2.2f, Palette.Hex(0x4E7A34));
            // Bells hang from the tip, each 7 further left and 10 lower. The blend takes 0, 1/3
            // and 2/3, so the lowest bell stops short of the palest colour.
            for (var b = 0; b < 3; b++)
                c.Ellipse(top.X - b * 7, top.Y + 8 + b * 10, 5, 7, 0, Colour.Lerp(Palette.Hex(0xB8A0F0), Palette.Hex(0xE8E0FF), b / 3f));
        }
        BridgePictures.Frame(c);
        return c.ToSprite("duskcrest warbler");
    }

    public static Sprite DrawMoonscape()
    {
        var c = new PixelCanvas(W, H);
        PictureStrokes.Sky(c, 0xB8B4AC, 0xE0DCD4, 220);
        // Draws its own outline instead of using BareSlope, with the summit at (300, 70).
        c.Polygon([new(0, H), new(0, 260), new(140, 150), new(300, 70), new(420, 120), new(560, 190), new(W, 220), new(W, H)], Palette.Hex(0x8A847C));
        var dice = new LowPoly.Dice(41);
        for (var k = 0; k < 60; k++)
        {
            var x = dice.Range(0, W);
            var y = dice.Range(150, H);
            // The vertical offset is always positive, so every scratch runs downhill, leaning up
            // to 30 either way.
            c.Line(x, y, x + dice.Range(-30, 30), y + dice.Range(10, 40), 1.5f, Palette.Hex(0x6A645E));
        }
        // A few dead stumps, and the plant's chimney far off.
        for (var k = 0; k < 7; k++)
        {
            var x = dice.Range(40, 600);
            var y = dice.Range(280, 370);
            c.Rect(x - 3, y - dice.Range(14, 30), x + 3, y, Palette.Hex(0x4A433E));
        }
        // The top at 130 rises above the ridge, which is near y = 201 here, and the foot at 222
        // overlaps the slope so that no gap shows.
        c.Rect(590, 130, 600, 222, Palette.Hex(0x5A4A44));
        BridgePictures.OldPhoto(c);
        return c.ToSprite("moonscape photo");
    }
}
