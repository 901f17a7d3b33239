/*
 * Paints three bridge views pixel by pixel on a PixelCanvas and hands each back as a sprite. Each
 * Draw method lays its layers from back to front on a fresh canvas: Landscape, then Bridge, then
 * smoke, train and trimmings, so a later call covers what it overlaps and the order of calls is
 * part of the picture. The layers share no mutable state; they line up only through the constants
 * for the deck and river and through the ground curves. Coordinates are pixels with y growing
 * downward, so subtracting from y moves a shape up. Frame or OldPhoto must come last, since they
 * cut the corners and work over the finished painting.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The pictures of the broken-bridge scene, painted by code in a storybook style: the Quill Line's bridge in
/// its working days (<see cref="DrawPic1"/>), the second train making it safely across (<see cref="DrawPic2"/>),
/// and an old photograph of the bridge for its information sign (<see cref="DrawSignPhoto"/>).
/// </summary>
public static class BridgePictures
{
    /// <summary>
    /// Many shapes below use literal positions for a 640 by 400 picture (the right slope starts at
    /// 640, the girders end at 620), so changing these constants alone would pull the drawing
    /// apart.
    /// </summary>
    public const int Width = 640;
    public const int Height = 400;

    /// <summary>
    /// Bridge, Train and the smoke take their heights from this value, but the feet of the
    /// embankments (214 and 220) and the bunting are fixed numbers and would not follow a change.
    /// </summary>
    private const float DeckY = 186f;      // top of the rails
    private const float RiverTop = 318f;

    /// <summary>
    /// Paints all three afresh on each call, whereas the properties below go through Pictures. The
    /// preview gallery places the list by index, with the middle entry in the centre.
    /// </summary>
    public static IReadOnlyList<Sprite> DrawAll() => [DrawPic1(), DrawPic2(), DrawSignPhoto()];

    /// <summary>The pictures, made once and shared.</summary>
    public static Sprite Pic1 => Pictures.Pic1.Sprite;
    public static Sprite Pic2 => Pictures.Pic2.Sprite;
    public static Sprite SignPhoto => Pictures.SignPhoto.Sprite;

    /// <summary>A steam train hauling coal and zinc across the stone-pier bridge, 1868.</summary>
    public static Sprite DrawPic1()
    {
        var c = new PixelCanvas(Width, Height);
        Landscape(c, evening: false);
        Bridge(c);
        // Smoke goes down before the train, so the locomotive and cars cover the puffs they
        // overlap.
        Smoke(c, 392, DeckY - 64, toLeft: true);
        Train(c, 300, freight: true, flags: false);
        Frame(c);
        return c.ToSprite("pic1");
    }

    /// <summary>The second train, flags out, rolling safely onto the far bank where the town cheers.</summary>
    public static Sprite DrawPic2()
    {
        var c = new PixelCanvas(Width, Height);
        Landscape(c, evening: true);
        Bridge(c);
        // The crowd goes over the bridge but under the smoke and train. It begins at x = 500,
        // clear of the cowcatcher, whose tip is at 468 + 18 = 486.
        Crowd(c);
        Smoke(c, 560, DeckY - 64, toLeft: true);
        Train(c, 468, freight: false, flags: true);
        Bunting(c);
        Frame(c);
        return c.ToSprite("pic2");
    }

    /// <summary>The bridge as an old sepia photograph with a white border, for the information sign.</summary>
    public static Sprite DrawSignPhoto()
    {
        var c = new PixelCanvas(Width, Height);
        Landscape(c, evening: false);
        Bridge(c);
        Smoke(c, 252, DeckY - 64, toLeft: true);
        Train(c, 160, freight: true, flags: false);
        // Takes the place of Frame and runs last, because it recolours everything already on the
        // canvas.
        OldPhoto(c);
        return c.ToSprite("bridge photo");
    }

    // ---------------------------------------------------------------- the scene

    private static float LeftGround(float x) => 170f + 150f * MathF.Pow(Math.Clamp(x / 250f, 0f, 1f), 1.6f);
    /// <summary>
    /// Mirrors LeftGround with a slightly shorter run: height 170 at the right edge, sinking to 320
    /// at x = 410 and staying there further left, because the clamp stops the ratio at 1.
    /// </summary>
    private static float RightGround(float x) => 170f + 150f * MathF.Pow(Math.Clamp((640f - x) / 230f, 0f, 1f), 1.6f);
    /// <summary>
    /// Both curves have reached 320 well before the switch at x = 320, so there is no step in the
    /// middle. Example: x = 125 gives 170 + 150 * 0.5^1.6, about 219.
    /// </summary>
    private static float Ground(float x) => x < 320 ? LeftGround(x) : RightGround(x);

    /// <summary>
    /// The evening flag changes only the sky colours and the sun's place and tint; hills, slopes,
    /// river and trees are the same in both moods.
    /// </summary>
    private static void Landscape(PixelCanvas c, bool evening)
    {
        var skyTop = evening ? Palette.Hex(0x6FA3D8) : Palette.Hex(0x5C9EE0);
        var skyLow = evening ? Palette.Hex(0xFBE2B0) : Palette.Hex(0xD8ECF7);
        c.FillAll((_, y) => Colour.Lerp(skyTop, skyLow, y / 230f));
        c.Circle(evening ? 520 : 110, evening ? 92 : 70, 34, evening ? Palette.Hex(0xFFE7A0).WithAlpha(0.7f) : Palette.Hex(0xFFF6D8).WithAlpha(0.8f));
        c.Circle(evening ? 520 : 110, evening ? 92 : 70, 24, evening ? Palette.Hex(0xFFD77A) : Palette.Hex(0xFFF8E6));
        Cloud(c, 250, 64, 1f);
        Cloud(c, 470, 42, 0.8f);
        Cloud(c, 60, 120, 0.6f);

        // Far hills, blue with distance, then the valley's own slopes.
        c.Polygon(Ridge(150, 26, 1, 40), Palette.Hex(0x9DB9C9));
        c.Polygon(Ridge(172, 18, 2, 28), Palette.Hex(0x7FA58F));
        var grass = Palette.Hex(0x86B04E);
        var grassDark = Palette.Hex(0x5E8B3A);
        var left = new List<Vector2> { new(0, Height) };
        // Samples the curve every 10 pixels. The slopes stop at 300 and 340, and the river painted
        // afterwards closes the gap between them and covers the lower part of both.
        for (var x = 0f; x <= 300; x += 10) left.Add(new Vector2(x, LeftGround(x)));
        left.Add(new Vector2(300, Height));
        c.Polygon(left.ToArray(), (x, y) => Colour.Lerp(grass, grassDark, (y - 170) / 200f));
        var right = new List<Vector2> { new(Width, Height) };
        for (var x = 640f; x >= 340; x -= 10) right.Add(new Vector2(x, RightGround(x)));
        right.Add(new Vector2(340, Height));
        c.Polygon(right.ToArray(), (x, y) => Colour.Lerp(Palette.Hex(0x94BA55), grassDark, (y - 170) / 200f));

        // The river in the valley floor, with glints.
        c.Rect(0, RiverTop, Width, Height, (_, y) => Colour.Lerp(Palette.Hex(0x4F9CC4), Palette.Hex(0x2D6F99), (y - RiverTop) / 80f));
        // A lighter strip reaching 10 pixels above the river's top edge, which makes the water
        // seem to run back into the valley.
        c.Polygon([new(228, RiverTop), new(236, 308), new(420, 308), new(430, RiverTop)], Palette.Hex(0x5FAAD0));
        // Nine glints from y = 330 down to y = 394, each 2 pixels longer than the one before, so
        // they widen toward the viewer.
        for (var i = 0; i < 9; i++)
        {
            var y = RiverTop + 12 + i * 8;
            var x = 250 + PixelCanvas.Hash(i, 1) * 140;
            c.Line(x, y, x + 24 + i * 2, y, 2.5f, Colour.White.WithAlpha(0.55f));
        }
        // Banks, stones by the water.
        c.Polygon([new(0, 330), new(250, 316), new(262, 328), new(0, 352)], Palette.Hex(0xC9B48A));
        c.Polygon([new(640, 330), new(410, 316), new(400, 328), new(640, 352)], Palette.Hex(0xC9B48A));

        // Woods on both slopes, behind the bridge and in front.
        for (var i = 0; i < 22; i++)
        {
            var x = 10 + i * 11 + PixelCanvas.Hash(i, 3) * 8;
            Tree(c, x, Ground(x) + 6 + PixelCanvas.Hash(i, 4) * 30, 0.8f + PixelCanvas.Hash(i, 5) * 0.5f, i);
        }
        // The seeds start at 40 here, so the mix of tree kinds does not repeat the left bank's
        // from its first tree. Both loops run before Bridge, so piers and deck paint over the
        // trees they cross.
        for (var i = 0; i < 20; i++)
        {
            var x = 404 + i * 11.5f + PixelCanvas.Hash(i, 6) * 8;
            Tree(c, x, Ground(x) + 6 + PixelCanvas.Hash(i, 7) * 30, 0.8f + PixelCanvas.Hash(i, 8) * 0.5f, i + 40);
        }
    }

    /// <summary>
    /// Returns a closed outline: a wavy top edge between the two bottom corners. Noise and sine are
    /// subtracted from baseY, so positive values raise the crest; the seed shifts both, which keeps
    /// the two ranges from running parallel. The step of 8 divides 640 evenly, so the last crest
    /// point falls exactly on the right edge.
    /// </summary>
    private static Vector2[] Ridge(float baseY, float amplitude, int seed, float wavelength)
    {
        var pts = new List<Vector2> { new(0, Height) };
        for (var x = 0f; x <= Width; x += 8)
            pts.Add(new Vector2(x, baseY - amplitude * PixelCanvas.Noise(x / wavelength, 0.5f, seed) - 10 * MathF.Sin(x / 90f + seed)));
        pts.Add(new Vector2(Width, Height));
        return pts.ToArray();
    }

    /// <summary>
    /// Every offset and radius is multiplied by s, so the cloud keeps its shape at any size. The
    /// white is slightly see-through, so overlapping puffs look denser.
    /// </summary>
    private static void Cloud(PixelCanvas c, float x, float y, float s)
    {
        var white = Colour.White.WithAlpha(0.85f);
        c.Ellipse(x, y + 8 * s, 56 * s, 16 * s, 0, white);
        c.Circle(x - 22 * s, y, 20 * s, white);
        c.Circle(x + 6 * s, y - 8 * s, 26 * s, white);
        c.Circle(x + 30 * s, y + 2 * s, 18 * s, white);
    }

    /// <summary>
    /// The foot of the trunk stands at (x, groundY) and everything grows upward from it, scaled by
    /// s. The seed modulo 3 picks the kind: 42 gives a fir, 40 a green leafy tree and 41 a
    /// yellowish one.
    /// </summary>
    private static void Tree(PixelCanvas c, float x, float groundY, float s, int seed)
    {
        var trunk = Palette.Hex(0x6B4A2E);
        if (seed % 3 == 0)
        {
            // Fir: stacked triangles.
            c.Rect(x - 2 * s, groundY - 10 * s, x + 2 * s, groundY, trunk);
            var green = Palette.Hex(0x2F6B3B);
            // At s = 1 the tiers span 8 to 26, 17 to 35 and 26 to 44 pixels above the ground, so
            // each covers the top half of the one below.
            for (var k = 0; k < 3; k++)
            {
                var w = (14 - k * 3.5f) * s;
                var b = groundY - (8 + k * 9) * s;
                c.Polygon([new(x - w, b), new(x, b - 18 * s), new(x + w, b)], k % 2 == 0 ? green : Palette.Hex(0x3A7B44));
            }
        }
        else
        {
            c.Rect(x - 2 * s, groundY - 14 * s, x + 2 * s, groundY, trunk);
            var leaf = seed % 3 == 1 ? Palette.Hex(0x4E8D3A) : Palette.Hex(0x7DA83D);
            c.Circle(x, groundY - 24 * s, 12 * s, leaf);
            c.Circle(x - 7 * s, groundY - 18 * s, 9 * s, leaf);
            c.Circle(x + 7 * s, groundY - 19 * s, 9 * s, Colour.Lerp(leaf, Palette.Hex(0xC9B23E), 0.25f));
            c.Circle(x - 3 * s, groundY - 29 * s, 5 * s, Colour.White.WithAlpha(0.15f));
        }
    }

    /// <summary>Stone piers on the valley floor carrying iron girders, rails on top.</summary>
    private static void Bridge(PixelCanvas c)
    {
        // Pier centres along x. Pier tops are at y = 200, so a pier left of about x = 84 or right
        // of about 563 would get a foot above its own top, because the ground is higher there.
        float[] piers = [96, 196, 290, 372, 464, 552];
        var stone = Palette.Hex(0xB7A88E);
        var stoneDark = Palette.Hex(0x8E7F68);
        foreach (var x in piers)
        {
            // Piers on the slopes end 4 pixels below the ground line; at x = 196 that is about
            // 276. The two at 290 and 372 stand in the river, so they reach down to 318 + 14 + 4 =
            // 336 instead of stopping at the ground height of 320.
            var bottom = MathF.Max(Ground(x), x > 240 && x < 420 ? RiverTop + 14 : 0) + 4;
            float top = DeckY + 14, ht = 11, hb = 17;
            c.Polygon([new(x - ht, top), new(x + ht, top), new(x + hb, bottom), new(x - hb, bottom)], (px, py) =>
            {
                // Courses of dressed stone, lit from the left.
                var course = (int)((py - top) / 11f);
                var joint = ((py - top) % 11f) < 1.4f;
                // Odd courses shift by 9, half of the 18 pixel stone length, which staggers the
                // upright joints like real masonry.
                var offset = (course & 1) * 9f;
                // The + 40 keeps the left operand positive: px - x goes down to about -17, and
                // C#'s % keeps the sign, so without it the pier's left half would count as one
                // solid joint.
                var vertical = ((px - x + 40 + offset) % 18f) < 1.3f;
                var lit = Colour.Lerp(stone, stoneDark, Math.Clamp((px - (x - hb)) / (2 * hb), 0f, 1f) * 0.7f);
                return joint || vertical ? Colour.Lerp(lit, Palette.Hex(0x5E5445), 0.6f) : lit;
            });
            c.Rect(x - ht - 3, top - 4, x + ht + 3, top + 2, Palette.Hex(0xA09078));
        }
        // Girder deck: two chords and a zigzag web, in red-brown iron.
        var iron = Palette.Hex(0x6E3B2A);
        c.Rect(20, DeckY + 2, 620, DeckY + 6, iron);
        c.Rect(20, DeckY + 14, 620, DeckY + 17, iron);
        var web = new List<Vector2>();
        // The step equals the divisor, so the parity flips at each point and the line zigzags
        // between the chords: x = 22 gives 1 (low), x = 34 gives 2 (high). Change both numbers
        // together.
        for (var x = 22f; x <= 618; x += 12) web.Add(new Vector2(x, ((int)(x / 12) & 1) == 0 ? DeckY + 4 : DeckY + 15));
        c.Line(web.ToArray(), 2f, iron);
        // Sleepers and the rail.
        for (var x = 20f; x <= 620; x += 7) c.Rect(x, DeckY - 1, x + 4, DeckY + 2, Palette.Hex(0x5A4030));
        // The rail's upper edge is DeckY - 3 = 183, the height Train uses for the bottom of its
        // wheels.
        c.Rect(20, DeckY - 3, 620, DeckY - 1, Palette.Hex(0x3C3C40));
        // The deck meets the ground on both sides.
        c.Polygon([new(0, DeckY + 2), new(28, DeckY + 2), new(36, 214), new(0, 220)], Palette.Hex(0xA89B80));
        c.Polygon([new(640, DeckY + 2), new(612, DeckY + 2), new(604, 214), new(640, 220)], Palette.Hex(0xA89B80));
    }

    /// <summary>A locomotive heading right with its tender and cars, its front at <paramref name="front"/>.</summary>
    private static void Train(PixelCanvas c, float front, bool freight, bool flags)
    {
        var y = DeckY - 3; // wheels sit on the rail
        var black = Palette.Hex(0x25262B);
        var red = Palette.Hex(0xB23A2E);
        var brass = Palette.Hex(0xD8A93A);

        // Cars behind the tender, back to front.
        var x = front - 124;
        // Car 0 is the one next to the tender. Cars are 56 long on a 62 pitch, leaving 6 between
        // them. With a small front the rear ones fall off the canvas: at front = 160, car 1 spans
        // -82 to -26.
        for (var k = 0; k < 3; k++)
        {
            var carFront = x - k * 62;
            float x0 = carFront - 56, x1 = carFront;
            if (freight)
            {
                c.RoundedRect((x0 + x1) / 2, y - 16, 28, 10, 2, 0, Palette.Hex(0x7A4B2F));
                c.Line(x0 + 4, y - 16, x1 - 4, y - 16, 1.5f, Palette.Hex(0x5A3520));
                // Heaped coal (dark) or zinc ore (grey) by turns.
                var load = k % 2 == 0 ? Palette.Hex(0x1E1E22) : Palette.Hex(0x8C929A);
                c.Ellipse((x0 + x1) / 2, y - 26, 24, 8, 0, load);
                c.Circle((x0 + x1) / 2 - 10, y - 28, 5, load);
                c.Circle((x0 + x1) / 2 + 8, y - 29, 6, load);
            }
            else
            {
                var body = k % 2 == 0 ? Palette.Hex(0x2E6B4F) : Palette.Hex(0x7C2E2E);
                c.RoundedRect((x0 + x1) / 2, y - 22, 28, 15, 3, 0, body);
                c.RoundedRect((x0 + x1) / 2, y - 38, 30, 3, 2, 0, Palette.Hex(0x3A3A3A));
                for (var w = 0; w < 4; w++) c.RoundedRect(x0 + 10 + w * 12, y - 26, 4, 5, 1, 0, Palette.Hex(0xF4E3A1));
                // Car flags exist only on passenger cars; with freight set, the flags argument
                // affects the locomotive alone.
                if (flags) c.Line(x0 + 6, y - 40, x0 + 6, y - 54, 1.5f, black);
                if (flags) c.Polygon([new(x0 + 6, y - 54), new(x0 + 20, y - 50), new(x0 + 6, y - 46)], k % 2 == 0 ? Palette.Hex(0xF6C544) : Palette.Hex(0xE0483B));
            }
            c.Circle(x0 + 12, y - 4, 5, black);
            c.Circle(x1 - 12, y - 4, 5, black);
        }

        // Tender.
        c.RoundedRect(front - 96, y - 18, 24, 13, 2, 0, black);
        c.Ellipse(front - 96, y - 31, 20, 6, 0, Palette.Hex(0x111114));
        c.Circle(front - 108, y - 4, 6, black);
        c.Circle(front - 84, y - 4, 6, black);

        // Locomotive: cab, boiler, stack, dome, lamp, cowcatcher, driving wheels.
        c.RoundedRect(front - 58, y - 30, 14, 20, 2, 0, red);
        c.Rect(front - 68, y - 54, front - 46, y - 48, black);
        c.RoundedRect(front - 58, y - 36, 7, 6, 1, 0, Palette.Hex(0xF4E3A1));
        c.RoundedRect(front - 22, y - 24, 28, 10, 9, 0, black);
        c.Rect(front - 40, y - 34, front - 36, y - 14, brass);
        c.Polygon([new(front - 14, y - 34), new(front - 2, y - 34), new(front + 2, y - 54), new(front - 18, y - 54)], black);
        c.Ellipse(front - 8, y - 55, 11, 3, 0, black);
        c.Ellipse(front - 30, y - 35, 6, 5, 0, brass);
        c.Circle(front + 4, y - 28, 4, Palette.Hex(0xFFF2B0));
        // The cowcatcher reaches 18 pixels beyond front, so leave that room when placing the
        // train.
        c.Polygon([new(front + 4, y - 12), new(front + 18, y), new(front + 4, y)], red);
        c.Circle(front - 50, y - 9, 9, red);
        c.Circle(front - 50, y - 9, 4, black);
        c.Circle(front - 28, y - 9, 9, red);
        c.Circle(front - 28, y - 9, 4, black);
        c.Circle(front - 6, y - 5, 5, black);
        c.Line(front - 50, y - 9, front - 28, y - 9, 2.5f, Palette.Hex(0xC8C8C8));
        if (flags)
        {
            c.Line(front - 4, y - 58, front - 4, y - 80, 2, black);
            c.Polygon([new(front - 4, y - 80), new(front + 18, y - 74), new(front - 4, y - 68)], Palette.Hex(0x00AF4B));
            c.Line(front - 64, y - 56, front - 64, y - 74, 2, black);
            c.Polygon([new(front - 64, y - 74), new(front - 46, y - 69), new(front - 64, y - 64)], Palette.Hex(0xF6C544));
        }
    }

    /// <summary>Puffs of steam trailing back from the stack.</summary>
    private static void Smoke(PixelCanvas c, float x, float y, bool toLeft)
    {
        var dir = toLeft ? -1f : 1f;
        // Runs from the farthest puff to the nearest, so the small dense ones land on top of the
        // large faint ones. Radius grows from 8 to about 37 while opacity falls from 0.85 to 0.29.
        // The shading's opacity reaches zero at i = 10, which limits how many puffs can be added.
        for (var i = 7; i >= 0; i--)
        {
            var r = 8 + i * 4.2f;
            var px = x + dir * i * 22;
            var py = y - i * 6 - MathF.Sin(i * 1.3f) * 4;
            c.Circle(px, py, r, new Colour(0.93f, 0.93f, 0.95f, 0.85f - i * 0.08f));
            c.Circle(px + 3, py + r * 0.3f, r * 0.7f, new Colour(0.78f, 0.79f, 0.83f, 0.5f - i * 0.05f));
        }
    }

    /// <summary>Townsfolk on the far bank waving the train in.</summary>
    private static void Crowd(PixelCanvas c)
    {
        Colour[] coats = [Palette.Hex(0x34495E), Palette.Hex(0x8E3B2E), Palette.Hex(0x6C5B7B), Palette.Hex(0x2E6B4F), Palette.Hex(0x9B6A2F), Palette.Hex(0x3B3B3B)];
        // The index decides each figure's look: coats repeat after six people, even ones wear a
        // hat, and every third has a white spot at the raised right hand.
        for (var i = 0; i < 14; i++)
        {
            var x = 500 + i * 10 + PixelCanvas.Hash(i, 11) * 6;
            var ground = RightGround(x) + 26 + PixelCanvas.Hash(i, 12) * 22;
            var coat = coats[i % coats.Length];
            c.RoundedRect(x, ground - 11, 4.5f, 10, 3, 0, coat);
            c.Circle(x, ground - 25, 4.2f, Palette.Hex(0xF0C8A0));
            if (i % 2 == 0) c.Rect(x - 5, ground - 31, x + 5, ground - 29, Palette.Hex(0x222222));
            // Arms up, cheering.
            c.Line(x - 3, ground - 18, x - 8, ground - 30, 2.2f, coat);
            c.Line(x + 3, ground - 18, x + 8, ground - 30, 2.2f, coat);
            if (i % 3 == 0) c.Circle(x + 8, ground - 31, 2.4f, Colour.White);
        }
    }

    /// <summary>A string of pennants over the far end of the bridge.</summary>
    private static void Bunting(PixelCanvas c)
    {
        Vector2 a = new(520, 96), b = new(636, 112);
        // The control point hangs 22 below the middle of the chord, which makes the string sag by
        // half of that, 11 pixels.
        var mid = (a + b) / 2 + new Vector2(0, 22);
        c.Curve(a, mid, b, 1.6f, Palette.Hex(0x3A3A3A));
        Colour[] colours = [Palette.Hex(0xE0483B), Palette.Hex(0xF6C544), Palette.Hex(0x00AF4B), Palette.Hex(0x4A9BE8)];
        for (var i = 0; i < 9; i++)
        {
            // The half step centres nine pennants along the string, with none at its ends. The
            // next line evaluates the quadratic Bezier through the same three points, so the
            // pennants hang from the string; for i = 4, t is 0.5 and p is (578, 115).
            var t = (i + 0.5f) / 9f;
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * mid + t * t * b;
            c.Polygon([new(p.X - 5, p.Y), new(p.X + 5, p.Y), new(p.X, p.Y + 12)], colours[i % colours.Length]);
        }
    }

    /// <summary>
    /// Turns a drawing into an old sepia photograph with its grain, vignette and white paper border with
    /// rounded corners.
    /// </summary>
    internal static void OldPhoto(PixelCanvas c)
    {
        c.Recolour(col =>
        {
            // Weighted brightness, with green counting most, as the eye sees it.
            var l = 0.30f * col.R + 0.59f * col.G + 0.11f * col.B;
            // Lifts black to 0.12 and holds white to 0.97, so the print looks faded; the channel
            // factors that follow turn the grey brown.
            l = 0.12f + 0.85f * MathF.Pow(l, 0.9f);
            return new Colour(l * 1.08f, l * 0.94f, l * 0.74f);
        });
        c.Tint((x, y) =>
        {
            var dx = (x - Width / 2f) / (Width / 2f);
            var dy = (y - Height / 2f) / (Height / 2f);
            // The factor is 1 in the centre, about 0.80 at the middle of each edge and 0.62 in the
            // corners, where the Min stops it from falling further.
            var vignette = 1f - 0.38f * MathF.Pow(MathF.Min(1f, (dx * dx + dy * dy) / 1.6f), 1.4f);
            var grain = 0.94f + 0.12f * PixelCanvas.Hash((int)x, (int)y, 7);
            var blotch = 0.96f + 0.06f * PixelCanvas.Noise(x / 40f, y / 40f, 3);
            return vignette * grain * blotch;
        });
        // The photo's paper border with its rounded corners.
        var paper = Palette.Hex(0xF1E8D6);
        // Negating the distance makes it negative outside the inner rectangle, and negative is
        // what gets painted, so this fills a border 14 pixels wide. Coming after the recolouring
        // and tint, the paper keeps its own clean colour.
        c.Fill((x, y) => -InsideRounded(x, y, 14f, 6f), paper, 0, 0, Width, Height);
        c.Erase((x, y) => -InsideRounded(x, y, 0f, 10f));
    }

    /// <summary>A thin dark edge with rounded corners; outside the corners the picture is see-through.</summary>
    internal static void Frame(PixelCanvas c)
    {
        // The canvas must be Width by Height, as InsideRounded measures from those constants; the
        // same holds for OldPhoto.
        c.Erase((x, y) => -InsideRounded(x, y, 0f, 18f));
        // Taking the absolute distance minus 2 leaves a band 4 pixels wide around the outline.
        // Inset plus radius is 18 here as in the erase above, so both share their corner centres
        // and the band follows the cut exactly.
        c.Fill((x, y) => MathF.Abs(InsideRounded(x, y, 2f, 16f)) - 2f, Palette.Hex(0x3B2A1E), 0, 0, Width, Height);
    }

    /// <summary>Signed distance to a rounded rectangle inset from the picture's edge (negative inside).</summary>
    internal static float InsideRounded(float x, float y, float inset, float radius)
    {
        // How far the point lies beyond the core rectangle that remains after taking off inset and
        // radius; negative means within it on that axis.
        var u = MathF.Abs(x - Width / 2f) - (Width / 2f - inset - radius);
        var v = MathF.Abs(y - Height / 2f) - (Height / 2f - inset - radius);
        // The root measures points outside the core, including round the corners, and the Min term
        // handles points within it. With inset 0 and radius 18, the picture's corner gives 25.5 -
        // 18 = 7.5 (outside) and its centre gives -182 - 18 = -200.
        return MathF.Sqrt(MathF.Max(u, 0) * MathF.Max(u, 0) + MathF.Max(v, 0) * MathF.Max(v, 0)) + MathF.Min(MathF.Max(u, v), 0) - radius;
    }
}
