/*
 * Builds an outdoor scene from code: ground, house, garden, plants, sign and light, with +z
 * running from the player at the origin towards the house. Prepare and Build both go through
 * Geometry, which makes the meshes inside Outdoors.Once without touching a world; Build then
 * places them, adds the sign, clouds and environment, and returns the result as a PlaceArt. Height
 * is the shared ground function, so terrain, plants, buildings and standing spots agree on their
 * level. Spots is likewise read by both Geometry and Build, so the places kept free of trees and
 * rocks are the ones handed out for people and things.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The guide's home: Wrenmoor House, a large timber house with a living green roof and solar panels, in its
/// garden of flower beds, a vegetable patch and a picket fence, on a meadow ringed by woods. A gravel path
/// leads from the player to the porch; the trail branches off to the left into the woods, where it begins.
/// Morning light.
/// </summary>
public static class WrenmoorHouse
{
    /// <summary>
    /// Metres above the ground under the player; Build adds it to Height(0, 0) to get PlayerSpot.
    /// </summary>
    public const float EyeHeight = 1.7f;

    /// <summary>The house's middle on the ground and its size: 18 m along x, 10 m deep, two storeys.</summary>
    public static readonly Vector3 HouseCentre = new(7f, 0f, 27f);
    /// <summary>
    /// With the centre above, the house covers x from -2 to 16 and z from 22 to 32. The paths,
    /// fence, beds, bench and garden rectangle hold their own coordinates, so moving or resizing
    /// the house means changing those by hand too.
    /// </summary>
    public static readonly Vector3 HouseSize = new(18f, 7f, 10f);

    /// <summary>
    /// Points are (x, z) pairs, so a Vector2's Y is world z here. The last point is the middle of
    /// the house front.
    /// </summary>
    private static readonly Vector2[] PathLine = [new(0f, -6f), new(1.5f, 6f), new(6f, 15f), new(7f, 22f)];
    /// <summary>
    /// Starts on the second point of PathLine, so the two strips of gravel join. Build takes the
    /// arrow's heading from points 2 and 3, so inserting a point before them turns the arrow.
    /// </summary>
    private static readonly Vector2[] TrailLine = [new(1.5f, 6f), new(-4f, 10f), new(-9f, 14f), new(-16f, 22f), new(-24f, 34f), new(-30f, 48f)];

    /// <summary>
    /// Ground height at any point, worked out from x and z alone, so separate callers get the same
    /// answer. A change here moves the terrain, the house floor, the garden and the spots together.
    /// </summary>
    public static float Height(float x, float z)
    {
        // Measured from (7, 21), one metre in front of the house wall, so the level area takes in
        // the front garden as well as the house.
        var fromHouse = Vector2.Distance(new Vector2(x, z), new Vector2(HouseCentre.X, HouseCentre.Z - 6f));
        // 0 within 10 m and 1 beyond 30 m, so the larger swells below fade out before they reach
        // the house.
        var calm = Terrain.SmoothStep(10f, 30f, fromHouse);
        // Taking off 0.5 and doubling centres the noise: a value of 0.5 leaves the ground at 0.3,
        // and 0.75 raises it by 0.125.
        var h = 0.3f + 0.25f * (Terrain.Fbm(x / 14f, z / 14f, 31) - 0.5f) * 2f;
        h += calm * 1.6f * (Terrain.Fbm(x / 30f, z / 30f, 32) - 0.5f) * 2f;
        // The meadow closes in wooded hills all round, higher behind the house.
        h += 16f * Terrain.SmoothStep(60f, 170f, z) + 10f * Terrain.SmoothStep(50f, 150f, MathF.Abs(x)) + 8f * Terrain.SmoothStep(-30f, -120f, z);
        // The last hill term has its edges in falling order, so it grows as z drops from -30 to
        // -120. Where |x| is under 50 and z lies between -30 and 60, the three hill terms add
        // nothing.
        return h;
    }

    private static float PathDistance(float x, float z) =>
        MathF.Min(Terrain.DistanceToLine(PathLine, x, z), Terrain.DistanceToLine(TrailLine, x, z));

    /// <summary>
    /// The rectangle reaches 7 m in front of the house, 6 m to its right and 2 m behind. A positive
    /// margin widens it on all four sides and a negative one shrinks it, which lets grass grow a
    /// little way in.
    /// </summary>
    private static bool InHouseOrGarden(float x, float z, float margin) =>
        x > -2f - margin && x < 22f + margin && z > 15f - margin && z < 34f + margin;

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand; the scatter keeps clear of them. The arrow stands left of
    // the guide as the player sees it, so the guide never stands between the player and the arrow.
    private static (Vector3 Guide, Vector3 Sign, Vector3 GuideAtSign, Vector3 Arrow) Spots() =>
        (OnGround(-3.2f, 6.2f), OnGround(4.3f, 8.6f), OnGround(2.4f, 8.2f), OnGround(-9.6f, 11.2f));

    /// <summary>
    /// The spots and the clearance test are set up on each call, but the meshes are made in the
    /// function given to Once. That function must stay free of any world, because Prepare may run
    /// it on another thread.
    /// </summary>
    private static MeshSet Geometry()
    {
        var (guide, sign, guideAtSign, arrow) = Spots();
        // Each pair is a spot and the radius round it to leave free; the first is the player's own
        // place at the origin. The distance to the path is tested as well, with a margin that each
        // caller chooses.
        var keep = new KeepClear(PathDistance, (Vector3.Zero, 6f), (guide, 2.5f), (sign, 2.5f), (guideAtSign, 2f), (arrow, 3f));
        bool Clear(float x, float z, float pathMargin) => keep.Clear(x, z, pathMargin);

        return Outdoors.Once("wrenmoor", () =>
        {
            var geo = new MeshSet();
            // The trees, rocks and grass below all report into this one object, which Build later
            // reads back from the set.
            var counts = geo.Counts;
            var xs = Terrain.GridLines(-200f, 200f, -40f, 45f, 2f, 8f);
            var zs = Terrain.GridLines(-160f, 260f, -20f, 70f, 2f, 8f);
            var meadow = Palette.Hex(0x8DB552);
            var lush = Palette.Hex(0x6FA047);
            var forest = Palette.Hex(0x4F7236);
            var gravel = Palette.Hex(0xC2B08C);
            var lawn = Palette.Hex(0x7DB04C);
            geo.Add("Terrain", Terrain.Grid("meadow terrain", xs, zs, Height, (p, n) =>
            {
                // The blends run in order and later ones cover earlier ones: meadow patches, dry
                // patches, forest green with height, lawn, and gravel last so that the path stays
                // visible across the lawn.
                var c = Colour.Lerp(meadow, lush, PixelCanvas.Noise(p.X / 11f, p.Z / 11f, 7));
                c = Colour.Lerp(c, Palette.Hex(0xB8B760), Terrain.SmoothStep(0.6f, 0.85f, PixelCanvas.Noise(p.X / 7f, p.Z / 7f, 8)) * 0.5f);
                c = Colour.Lerp(c, forest, Terrain.SmoothStep(2.5f, 9f, p.Y));
                if (InHouseOrGarden(p.X, p.Z, 0f)) c = Colour.Lerp(c, lawn, 0.7f);
                // The edges are reversed, so gravel is full within 0.8 m of a path's line and gone
                // at 1.6 m; at 1.2 m it is an even mix.
                return Colour.Lerp(c, gravel, Terrain.SmoothStep(1.6f, 0.8f, PathDistance(p.X, p.Z)));
            }));

            geo.Add("House", BuildHouse());
            geo.Add("Garden", BuildGarden());
            // The post has no entry of its own in the clearance list. It stands about 1.4 m from
            // the arrow, so the arrow's 3 m circle covers it; moving either one means checking
            // this again.
            geo.Add("Trail Post", BuildTrailPost(OnGround(-8.6f, 12.2f)));

            // The first function proposes a place and the second returns the kind of tree for it,
            // or null to leave the place empty.
            var trees = Outdoors.Trees(2009, 26000, d => new Vector2(d.Range(-160f, 160f), d.Range(-90f, 230f)), (x, z, d) =>
            {
                if (!Clear(x, z, 2.6f) || InHouseOrGarden(x, z, 4f)) return null;
                var fromPlayer = new Vector2(x, z).Length();
                var woods = x < -10f && z > 12f;
                var density = PixelCanvas.Noise(x / 24f, z / 24f, 12);
                // The chance of keeping a tree: 0.7 in the woods on the left, 0.03 within 35 m of
                // the player so that the view stays open, and elsewhere 0.2 rising to 0.8. The top
                // value needs both a noise of 0.7 or more and a distance of at least 70 m.
                var want = woods ? 0.7f : fromPlayer < 35f ? 0.03f : 0.2f + 0.6f * Terrain.SmoothStep(0.35f, 0.7f, density) * Terrain.SmoothStep(35f, 70f, fromPlayer);
                if (d.Next() > want) return null;
                var roll = d.Next();
                // Ground above 7 m is on the hills, where firs take 70 in 100. Lower down the same
                // roll gives 30 birches, 55 broadleaves and 15 firs in 100.
                if (Height(x, z) > 7f) return roll < 0.7f ? LowPoly.TreeKind.Fir : LowPoly.TreeKind.Broadleaf;
                return roll < 0.3f ? LowPoly.TreeKind.Birch : roll < 0.85f ? LowPoly.TreeKind.Broadleaf : LowPoly.TreeKind.Fir;
            }, Height, (k, d) => k == LowPoly.TreeKind.Fir ? d.Range(7f, 12f) : d.Range(5f, 9f), counts);
            foreach (var (kind, mesh) in trees) geo.Add("Trees " + kind, mesh);

            geo.Add("Rocks", Outdoors.Rocks(44, 40, d =>
            {
                // The Vector2 holds x and z, so at.Y is passed on as z. Null drops a rock that
                // would land on a path, a kept spot or the garden.
                var at = new Vector2(d.Range(-60f, 60f), d.Range(-20f, 90f));
                return Clear(at.X, at.Y, 1.5f) && !InHouseOrGarden(at.X, at.Y, 1f) ? (at, d.Range(0.4f, 1.3f)) : null;
            }, Height, counts));

            Colour[] petals = [Palette.Hex(0xE8505B), Palette.Hex(0xF5D547), Palette.Hex(0xB57EDC), Colour.White];
            // Grass tests only the path and the garden, not the kept spots, so it also grows round
            // the feet of the guide and the sign. The margin of -0.5 lets it run half a metre
            // inside the garden's edge. About 12 tufts in 100 get a petal colour; null leaves the
            // rest plain.
            geo.Add("Grass", Outdoors.Tufts(9, 2200, 22f, 60f, -20f, 90f,
                (x, z) => PathDistance(x, z) > 1.1f && !InHouseOrGarden(x, z, -0.5f), Height,
                Palette.Hex(0x4D7A31), Palette.Hex(0x9CC25A), Palette.Hex(0xD8C878), counts,
                (x, z, d) => d.Next() < 0.12f ? petals[d.Int(petals.Length)] : null), doubleSided: true);
            return geo;
        });
    }

    public static PlaceArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Wrenmoor House", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide, sign, guideAtSign, arrow) = Spots();
        // Point 3 less point 2 is (-7, 8), so the arrow points left and away from the player,
        // along the trail.
        var trailOn = TrailLine[3] - TrailLine[2];
        var arrowHeading = MathX.Heading(new Vector3(trailOn.X, 0f, trailOn.Y));
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;

        // The heading is that of the line from the player at the origin to the sign, with the
        // height taken out. The sign is built under parent rather than root, so work on root alone
        // does not reach it.
        var (signObject, _) = SignArt.Build(world, parent, sign, MathX.Heading(sign with { Y = 0 }), SignFace);

        Outdoors.Clouds(world, root, Vector3.Zero, 2009, 8);
        // The sun direction is the way the light travels: down, to the left and towards +z, which
        // lights the front of the house. The clear colour copies the horizon colour and so must be
        // set after it.
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // A clear spring morning: low sun from the right, fresh blue sky, light haze.
            e.sunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.55f, 0.62f));
            e.sunColour = new Colour(1f, 0.95f, 0.86f);
            e.sunIntensity = 1.08f;
            e.ambientColour = new Colour(0.46f, 0.50f, 0.56f);
            e.skyTopColour = new Colour(0.26f, 0.50f, 0.86f);
            e.skyHorizonColour = new Colour(0.83f, 0.89f, 0.93f);
            e.fogColour = new Colour(0.82f, 0.88f, 0.92f);
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 50f;
            e.fogEnd = 320f;
        });

        // Both guide spots are the same place. The named spots are at ground level, and the door
        // spot lies 0.4 m in front of the wall.
        return new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide, Guide2Spot = guide, ArrowSpot = arrow, ArrowHeading = arrowHeading,
            Sign = signObject, Meshes = meshes, Counts = counts, GroundAt = Height,
            Spots = new Dictionary<string, Vector3> { ["guide at sign"] = guideAtSign, ["house door"] = OnGround(7f, 21.6f) },
        };
    }


    // ---------------------------------------------------------------- the house

    private static readonly Colour Cladding = Palette.Hex(0xA8744A);
    private static readonly Colour CladdingDark = Palette.Hex(0x8A5C38);
    private static readonly Colour Trim = Palette.Hex(0xF2EBDD);
    private static readonly Colour Glass = Palette.Hex(0x9FCBE3);
    private static readonly Colour Stone = Palette.Hex(0x9C9487);
    private static readonly Colour Moss = Palette.Hex(0x5E8F3E);
    private static readonly Colour Panel = Palette.Hex(0x23345C);
    private static readonly Colour PanelLine = Palette.Hex(0x8A99B8);

    private static Mesh BuildHouse()
    {
        var b = new MeshBuilder();
        var c = HouseCentre;
        var s = HouseSize;
        // The lower of the two front corners, less 0.1 m, so that the plinth does not hang above
        // the ground at either of them. The plinth's top is at floor + 0.8, which is why the
        // walls, windows and door all add 0.8.
        var floor = MathF.Min(Height(c.X - s.X / 2f, c.Z - s.Z / 2f), Height(c.X + s.X / 2f, c.Z - s.Z / 2f)) - 0.1f;
        var front = c.Z - s.Z / 2f;

        // A stone plinth, then two storeys of vertical boards.
        Outdoors.Box(b, Stone, new Vector3(c.X, floor + 0.35f, c.Z), new Vector3(s.X + 0.4f, 0.9f, s.Z + 0.4f));
        for (var i = 0; i < 36; i++)
        {
            // The middle of board i: 36 boards share 18 m, so each is 0.5 m wide and the first is
            // centred at x = -1.75.
            var x = c.X - s.X / 2f + (i + 0.5f) * s.X / 36f;
            Outdoors.Box(b, i % 2 == 0 ? Cladding : CladdingDark, new Vector3(x, floor + 0.8f + s.Y / 2f, front + 0.02f), new Vector3(s.X / 36f, s.Y, 0.08f));
        }
        // The body's front face is 0.1 m behind the wall line, so it lies behind the boards and
        // does not fight with them for the same plane.
        Outdoors.Box(b, Cladding, new Vector3(c.X, floor + 0.8f + s.Y / 2f, c.Z + 0.05f), new Vector3(s.X, s.Y, s.Z - 0.1f));
        // The floor line between the storeys.
        Outdoors.Box(b, Trim, new Vector3(c.X, floor + 0.8f + s.Y / 2f, front - 0.03f), new Vector3(s.X + 0.1f, 0.18f, 0.12f));

        // Windows: tall ones below, a row above; the door in the middle under the porch.
        for (var k = 0; k < 6; k++)
        {
            var x = c.X - s.X / 2f + 1.6f + k * (s.X - 3.2f) / 5f;
            // The two middle windows move 0.6 m outwards to make room for the door. Window 2 would
            // be centred at 5.52, and its frame would reach 6.39, past the door frame's edge at
            // 6.05; moved to 4.92 it ends at 5.79.
            if (k is 2 or 3) x += k == 2 ? -0.6f : 0.6f;
            Window(b, new Vector3(x, floor + 0.8f + 1.6f, front), new Vector2(1.5f, 2.0f));
            Window(b, new Vector3(x, floor + 0.8f + 5.2f, front), new Vector2(1.4f, 1.5f));
        }
        Outdoors.Box(b, Trim, new Vector3(c.X, floor + 0.8f + 1.25f, front - 0.05f), new Vector3(1.9f, 2.7f, 0.1f));
        Outdoors.Box(b, Palette.Hex(0x3F6B3A), new Vector3(c.X, floor + 0.8f + 1.2f, front - 0.1f), new Vector3(1.5f, 2.4f, 0.08f));
        Outdoors.Box(b, Palette.Hex(0xE3C15A), new Vector3(c.X + 0.5f, floor + 0.8f + 1.2f, front - 0.16f), new Vector3(0.08f, 0.08f, 0.05f));

        // The porch: steps, two posts and a little roof.
        for (var k = 0; k < 3; k++)
            Outdoors.Box(b, Stone, new Vector3(c.X, floor + 0.15f + k * 0.22f, front - 1.9f + k * 0.45f), new Vector3(3.6f - k * 0.3f, 0.3f + k * 0.22f, 0.6f));
        Outdoors.Box(b, Trim, new Vector3(c.X - 1.6f, floor + 2.3f, front - 1.9f), new Vector3(0.22f, 3.2f, 0.22f));
        Outdoors.Box(b, Trim, new Vector3(c.X + 1.6f, floor + 2.3f, front - 1.9f), new Vector3(0.22f, 3.2f, 0.22f));
        Slab(b, Moss, new Vector3(c.X - 2.1f, floor + 4.0f, front - 2.3f), new Vector3(c.X + 2.1f, floor + 4.0f, front - 2.3f),
            new Vector3(c.X - 2.1f, floor + 4.5f, front), 0.2f);

        // The living roof, a gable along x, with rows of solar panels on its sunny front slope.
        var eaves = floor + 0.8f + s.Y;
        var ridge = eaves + 3.6f;
        var over = 0.7f;
        var l = c.X - s.X / 2f - over;
        var r = c.X + s.X / 2f + over;
        Slab(b, Moss, new Vector3(l, eaves - 0.25f, front - over), new Vector3(r, eaves - 0.25f, front - over), new Vector3(l, ridge, c.Z), 0.35f);
        Slab(b, Moss, new Vector3(r, eaves - 0.25f, c.Z + s.Z / 2f + over), new Vector3(l, eaves - 0.25f, c.Z + s.Z / 2f + over), new Vector3(r, ridge, c.Z), 0.35f);
        // Gable ends.
        foreach (var x in new[] { c.X - s.X / 2f, c.X + s.X / 2f })
        {
            var start = b.VertexCount;
            // Points outwards: -1 along x at the left end and +1 at the right.
            var n = new Vector3(MathF.Sign(x - c.X), 0f, 0f);
            b.Colour = Cladding;
            var a0 = b.AddVertex(new Vector3(x, eaves, front), n, Vector2.Zero);
            var a1 = b.AddVertex(new Vector3(x, eaves, c.Z + s.Z / 2f), n, Vector2.Zero);
            var a2 = b.AddVertex(new Vector3(x, ridge - 0.2f, c.Z), n, Vector2.Zero);
            b.AddTriangle(a0, a1, a2);
            // The same triangle wound the other way, so that the gable shows whichever side is
            // culled. One winding alone would face outwards at one end of the house and inwards at
            // the other.
            b.AddTriangle(a0, a2, a1);
            _ = start;
        }
        var slope = Vector3.Normalize(new Vector3(0f, ridge - eaves, s.Z / 2f + over));
        // Perpendicular to the slope and to the ridge. The product comes out pointing down after
        // the sign change, so the next line turns it to point up and towards the front.
        var normal = Vector3.Normalize(Vector3.Cross(slope, Vector3.UnitX)) * -1f;
        if (normal.Y < 0f) normal = -normal;
        var rotation = MathX.LookRotation(slope, normal);
        var slopeLength = (new Vector3(0f, ridge - eaves, s.Z / 2f + over)).Length();
        for (var row = 0; row < 2; row++)
        for (var k = 0; k < 7; k++)
        {
            var along = 1.2f + row * 2.2f;
            // Steps up the slope from the lower left corner of the roof, then lifts along the
            // normal. The lift must exceed 0.175 m, half the roof's thickness, because Slab
            // centres its box on the roof plane.
            var centre = new Vector3(l + 2.2f + k * 2.25f, eaves - 0.25f, front - over) + slope * along + normal * 0.3f;
            // Leaves out rows too near the ridge. The slope is about 6.74 m long, so the limit is
            // 5.94; the two rows at 1.2 and 3.4 pass, while a fourth row at 7.8 would not.
            if (along > slopeLength - 0.8f) continue;
            b.Colour = PanelLine;
            b.AddBox(centre, new Vector3(2.05f, 0.08f, 2.0f), rotation);
            b.Colour = Panel;
            // Smaller than the box beneath by 0.05 m on each edge and raised above it, so the
            // lighter colour shows as a frame.
            b.AddBox(centre + normal * 0.05f, new Vector3(1.95f, 0.06f, 1.9f), rotation);
        }

        // The ground-source heat pump beside the house: the heat comes from pipes in the earth.
        Outdoors.Box(b, Palette.Hex(0xD5D8DB), new Vector3(c.X + s.X / 2f + 1.3f, floor + 0.9f, c.Z - 2f), new Vector3(1.2f, 1.2f, 0.9f));
        Outdoors.Box(b, Palette.Hex(0x5A6068), new Vector3(c.X + s.X / 2f + 1.3f, floor + 1.0f, c.Z - 2.46f), new Vector3(0.8f, 0.8f, 0.04f));
        Outdoors.Box(b, Palette.Hex(0x7F868E), new Vector3(c.X + s.X / 2f + 1.3f, floor + 0.25f, c.Z - 1.2f), new Vector3(0.15f, 0.5f, 1.2f));
        return b.ToMesh("wrenmoor house");
    }

    /// <summary>
    /// Works only for walls facing -z: each layer sits further forward than the last, first frame,
    /// then glass, then bars. The frame is 0.24 m larger than the glass, which leaves 0.12 m
    /// showing on every side.
    /// </summary>
    private static void Window(MeshBuilder b, Vector3 centre, Vector2 size)
    {
        Outdoors.Box(b, Trim, centre - new Vector3(0f, 0f, 0.04f), new Vector3(size.X + 0.24f, size.Y + 0.24f, 0.1f));
        Outdoors.Box(b, Glass, centre - new Vector3(0f, 0f, 0.1f), new Vector3(size.X, size.Y, 0.06f));
        Outdoors.Box(b, Trim, centre - new Vector3(0f, 0f, 0.14f), new Vector3(0.08f, size.Y, 0.04f));
        Outdoors.Box(b, Trim, centre - new Vector3(0f, 0f, 0.14f), new Vector3(size.X, 0.08f, 0.04f));
    }

    /// <summary>A roof slab from its lower edge (<paramref name="a"/> to <paramref name="b"/>) up to the ridge point's height and depth.</summary>
    private static void Slab(MeshBuilder mb, Colour colour, Vector3 a, Vector3 b, Vector3 ridge, float thickness)
    {
        // Only the height and depth of the ridge point count; its x is ignored. The lower edge
        // must run along x, and the ridge must differ from it in y or z, or the division by length
        // below fails.
        var up = new Vector3(0f, ridge.Y - a.Y, ridge.Z - a.Z);
        var length = up.Length();
        var dir = up / length;
        // At right angles to dir by construction. For the back slope dir.Z is negative, so this
        // points down and the next line turns it up.
        var n = new Vector3(0f, dir.Z, -dir.Y);
        if (n.Y < 0f) n = -n;
        var centre = (a + b) / 2f + dir * length / 2f;
        mb.Colour = colour;
        // The width is an absolute value, so a and b may come in either order, as the two halves
        // of the main roof do.
        mb.AddBox(centre, new Vector3(MathF.Abs(b.X - a.X), thickness, length), MathX.LookRotation(dir, n));
    }

    // ---------------------------------------------------------------- the garden

    private static Mesh BuildGarden()
    {
        var b = new MeshBuilder();
        // A fixed seed gives the same garden each time. The beds and vegetable rows draw from it
        // in turn, so adding or removing a draw changes the look of the plants that follow.
        var dice = new LowPoly.Dice(77);
        var white = Palette.Hex(0xF4F1E8);
        // The picket fence along the front of the garden, open where the path goes through.
        for (var x = -1.5f; x <= 20.5f; x += 0.45f)
        {
            // The gap for the path. The same two numbers end the rails below, so change them
            // together.
            if (x > 5.2f && x < 8.6f) continue;
            var h = Height(x, 15.5f);
            Outdoors.Box(b, white, new Vector3(x, h + 0.5f, 15.5f), new Vector3(0.12f, 1.0f, 0.05f));
        }
        foreach (var (from, to) in new[] { (-1.5f, 5.2f), (8.6f, 20.5f) })
            foreach (var y in new[] { 0.35f, 0.8f })
            {
                var mid = (from + to) / 2f;
                // Each rail is one level box set at the ground height of its middle, while the
                // pickets follow the ground one by one. The fence relies on Height being nearly
                // flat here.
                Outdoors.Box(b, white, new Vector3(mid, Height(mid, 15.5f) + y, 15.56f), new Vector3(to - from, 0.08f, 0.04f));
            }

        // Flower beds either side of the path, a vegetable patch on the right, a bench by the door.
        Colour[] flowers = [Palette.Hex(0xE8505B), Palette.Hex(0xF5D547), Palette.Hex(0xB57EDC), Palette.Hex(0xF08A3C), Colour.White];
        foreach (var (x0, x1) in new[] { (0f, 4.6f), (9.2f, 15f) })
        {
            var mid = (x0 + x1) / 2f;
            var h = Height(mid, 18.5f);
            Outdoors.Box(b, Palette.Hex(0x6A4A30), new Vector3(mid, h + 0.12f, 18.5f), new Vector3(x1 - x0, 0.3f, 2.2f));
            for (var k = 0; k < 40; k++)
            {
                // Kept 0.2 m inside the edges of the bed, and just above the soil, whose top is at
                // h + 0.27.
                var p = new Vector3(dice.Range(x0 + 0.2f, x1 - 0.2f), h + 0.3f, dice.Range(17.6f, 19.4f));
                LowPoly.AddBlob(b, p + new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.2f, 0.22f), 0.3f, Palette.Hex(0x5C9A3C), Palette.Hex(0x3D6E2A), dice, faceted: false);
                var f = flowers[dice.Int(flowers.Length)];
                LowPoly.AddBlob(b, p + new Vector3(0f, 0.34f, 0f), new Vector3(0.13f, 0.1f, 0.13f), 0.2f, f, Colour.Lerp(f, Colour.Black, 0.25f), dice, faceted: true);
            }
        }
        for (var row = 0; row < 5; row++)
        {
            var z = 8.5f + row * 1.2f;
            var h = Height(17.5f, z);
            Outdoors.Box(b, Palette.Hex(0x5E4230), new Vector3(17.5f, h + 0.08f, z), new Vector3(5.5f, 0.22f, 0.7f));
            for (var k = 0; k < 8; k++)
            {
                var p = new Vector3(15.2f + k * 0.65f, h + 0.3f, z);
                var leaf = row % 2 == 0 ? Palette.Hex(0x78B04A) : Palette.Hex(0x4E8A3A);
                LowPoly.AddBlob(b, p, new Vector3(0.28f, 0.22f, 0.28f), 0.35f, leaf, Colour.Lerp(leaf, Colour.Black, 0.3f), dice, faceted: true);
            }
        }
        // Taken once for the whole bench, so seat, back and legs stay level with each other. The
        // back is on the house side, so the bench looks out over the garden.
        var bh = Height(11f, 20.6f);
        Outdoors.Box(b, Palette.Hex(0x7A5A3A), new Vector3(11f, bh + 0.45f, 20.6f), new Vector3(1.8f, 0.08f, 0.5f));
        Outdoors.Box(b, Palette.Hex(0x7A5A3A), new Vector3(11f, bh + 0.75f, 20.85f), new Vector3(1.8f, 0.5f, 0.06f));
        Outdoors.Box(b, Palette.Hex(0x4A3524), new Vector3(10.3f, bh + 0.22f, 20.6f), new Vector3(0.08f, 0.45f, 0.45f));
        Outdoors.Box(b, Palette.Hex(0x4A3524), new Vector3(11.7f, bh + 0.22f, 20.6f), new Vector3(0.08f, 0.45f, 0.45f));
        return b.ToMesh("garden");
    }

    /// <summary>The post where the trail begins: a striped pole with a pointing board.</summary>
    private static Mesh BuildTrailPost(Vector3 foot)
    {
        var b = new MeshBuilder();
        Outdoors.Box(b, Palette.Hex(0x6B4A2E), foot + new Vector3(0f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f));
        // A band 0.02 m wider than the pole, so its faces stand clear of the pole's instead of
        // lying in the same plane.
        Outdoors.Box(b, Palette.Hex(0xE9B23E), foot + new Vector3(0f, 1.9f, 0f), new Vector3(0.18f, 0.25f, 0.18f));
        Outdoors.Box(b, Palette.Hex(0x8A6440), foot + new Vector3(-0.45f, 1.6f, 0f), new Vector3(0.9f, 0.28f, 0.06f), -40f);
        return b.ToMesh("trail post");
    }

    // ---------------------------------------------------------------- pictures

    public static Sprite SignFace => Pictures.HomeSignFace.Sprite;
}
