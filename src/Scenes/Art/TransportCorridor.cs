/*
 * Builds the corridor as bands running along x: the bluff, three tracks, the canal with its
 * towpath, then the river and hills, and returns the scene as a PlaceArt. Height shapes the land,
 * and the constants and RiverZ tie it to the ground colours, the water and the scatter. The
 * railways and canal works use fixed heights instead of calling Height, so changes to the flats
 * must be carried over to them. Prepare and Build share Geometry, which makes the meshes inside
 * Outdoors.Once without a World. Build then places them and adds the sign, clouds and light.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The old transport corridor seen from a grassy bluff: below, three railroads side by side on their own
/// tracks along a ballast embankment, telegraph poles beside them, then the canal with its towpath, a lock
/// and a coal boat drawn by a mule, and beyond it the wide river under wooded hills. Bright midday.
/// </summary>
public static class TransportCorridor
{
    public const float EyeHeight = 1.7f;
    /// <summary>
    /// Height of the bluff above the flats, which lie at 0.6, so the player's ground is near 4.6.
    /// </summary>
    public const float BluffTop = 4f;
    /// <summary>
    /// Centre lines of the tracks, 3.2 apart. They lie within the embankment's level top, z 12.2 to
    /// 20.2 in Height, which must be widened if a track is added or moved out.
    /// </summary>
    public static readonly float[] TrackZ = [13f, 16.2f, 19.4f];
    /// <summary>
    /// CanalHalf is half the water's width. The towpath's centre is 3.6 from the canal's, which is
    /// where the sloping side of the cut ends, at CanalHalf + 1.2.
    /// </summary>
    public const float CanalZ = 27f, CanalHalf = 2.4f, TowpathZ = 30.6f;
    /// <summary>
    /// Top of the canal's water. The river is drawn 0.6 lower, at -0.45, and the boat's parts are
    /// placed relative to this level.
    /// </summary>
    public const float WaterLevel = 0.15f;

    private static readonly Vector2[] PathLine = [new(0f, -4f), new(-1.6f, 2f), new(-3.6f, 5f), new(-5.6f, 8.5f), new(-7f, 12f)];

    /// <summary>
    /// Centre line of the river, swinging between z 40 and 52. The channel, the mud, the tree
    /// limits and the water strip use it, so a new bend stays in step across them.
    /// </summary>
    public static float RiverZ(float x) => 46f + 4f * MathF.Sin(x / 40f + 0.4f) + 2f * MathF.Sin(x / 17f);

    public static float Height(float x, float z)
    {
        // The bluff where the player stands falls to the flats.
        var bluff = BluffTop * Terrain.SmoothStep(8.5f, 3.6f, z) + 0.6f * (Terrain.Fbm(x / 10f, z / 10f, 51) - 0.5f) * Terrain.SmoothStep(6f, 1f, z);
        // The bluff is whole up to z 3.6 and gone at 8.5. Halfway, at z 6.05, it adds 2, so the
        // ground there is 2.6. Its bumps end at z 6, which keeps the rail bed level for the
        // straight rails.
        var h = 0.6f + bluff;
        // The flats: the rail embankment, the canal's cut, the river's channel.
        h += 1.1f * Terrain.SmoothStep(10.8f, 12.2f, z) * Terrain.SmoothStep(21.6f, 20.2f, z);
        var canal = MathF.Abs(z - CanalZ);
        // Full depth under the water and rising to nothing 1.2 beyond it, so the bed lies at 0.6 -
        // 1.4 = -0.8. The test merely saves work, since the step is zero outside that range.
        if (canal < CanalHalf + 1.2f) h -= 1.4f * Terrain.SmoothStep(CanalHalf + 1.2f, CanalHalf, canal);
        var river = MathF.Abs(z - RiverZ(x));
        // The channel is deepest within 9 of the centre line and fades out at 14. On the flats its
        // bed is at 0.6 - 2.2 = -1.6.
        if (river < 14f) h -= 2.2f * Terrain.SmoothStep(14f, 9f, river);
        // The far hills, and the land behind the bluff.
        h += 26f * Terrain.SmoothStep(64f, 160f, z) * (0.7f + 0.6f * Terrain.Fbm(x / 40f, z / 40f, 52));
        // Raises the land behind the player by up to 4, starting 5 back so that the standing place
        // stays level.
        h += 4f * Terrain.SmoothStep(-5f, -60f, z);
        return h;
    }

    private static float PathDistance(float x, float z) => Terrain.DistanceToLine(PathLine, x, z);

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand; the scatter keeps clear of them.
    private static (Vector3 Guide1, Vector3 Sign, Vector3 Arrow, Vector3 Guide2) Spots() =>
        (OnGround(-3.3f, 4.3f), OnGround(4.4f, 4.6f), OnGround(-4.4f, 5.9f), OnGround(-6.4f, 3.4f));

    /// <summary>
    /// Spots and the limits are set up outside the factory, which captures them. Build calls Spots
    /// again for the same positions, so the cleared ground matches what is placed there.
    /// </summary>
    private static MeshSet Geometry()
    {
        var (guide1, sign, arrow, guide2) = Spots();
        var keep = new KeepClear(PathDistance, (Vector3.Zero, 5f), (guide1, 2.5f), (sign, 2.5f), (arrow, 2.5f), (guide2, 2.5f));
        // One margin of 1.6 from the path serves both trees and rocks here.
        bool Clear(float x, float z) => keep.Clear(x, z, 1.6f);
        // The strip from the bluff's foot to just past the towpath, z 9.5 to 32.6. Keeping plants
        // out of it stops them growing through the tracks, the boat or the mule.
        bool Flats(float x, float z) => z > 9.5f && z < TowpathZ + 2f;

        return Outdoors.Once("corridor", () =>
        {
            var geo = new MeshSet();
            var counts = geo.Counts;
            var xs = Terrain.GridLines(-220f, 220f, -40f, 40f, 2f, 8f);
            // Lines across z are closer, 1.2 against 2 along x, because the embankment's sides and
            // the canal's slopes are just 1.2 to 1.4 wide and run along x. Coarser steps would
            // blur or miss them.
            var zs = Terrain.GridLines(-120f, 260f, -10f, 50f, 1.2f, 8f);
            var grass = Palette.Hex(0x8FB24C);
            var dry = Palette.Hex(0xBDB266);
            var ballast = Palette.Hex(0x8A8478);
            var towpath = Palette.Hex(0xC2A878);
            var mud = Palette.Hex(0x8F7E5E);
            geo.Add("Terrain", Terrain.Grid("corridor terrain", xs, zs, Height, (p, n) =>
            {
                // Later blends cover earlier ones. The towpath has to follow the canal's mud,
                // which reaches z 30.6 and would otherwise cover half of it, and the footpath
                // comes last.
                var c = Colour.Lerp(grass, dry, Terrain.SmoothStep(0.5f, 0.8f, PixelCanvas.Noise(p.X / 12f, p.Z / 12f, 9)) * 0.7f);
                // Height alone would also darken the land behind the bluff, which climbs to about
                // 8.6, so the second step limits this green to the far hills.
                c = Colour.Lerp(c, Palette.Hex(0x557A38), Terrain.SmoothStep(6f, 20f, p.Y - 0.6f) * Terrain.SmoothStep(56f, 76f, p.Z));
                // 1 - n.Y is 0 on level ground and grows with slope. Bare rock starts to show
                // where the normal is about 46 degrees from upright and is full at 60.
                c = Colour.Lerp(c, Palette.Hex(0x8D8676), Terrain.SmoothStep(0.3f, 0.5f, 1f - n.Y));
                c = Colour.Lerp(c, ballast, Terrain.SmoothStep(11.5f, 12.2f, p.Z) * Terrain.SmoothStep(20.8f, 20.1f, p.Z));
                c = Colour.Lerp(c, mud, Terrain.SmoothStep(CanalHalf + 1.2f, CanalHalf + 0.4f, MathF.Abs(p.Z - CanalZ)));
                c = Colour.Lerp(c, towpath, Terrain.SmoothStep(1.4f, 0.8f, MathF.Abs(p.Z - TowpathZ)));
                c = Colour.Lerp(c, mud, Terrain.SmoothStep(11f, 8f, MathF.Abs(p.Z - RiverZ(p.X))));
                return Colour.Lerp(c, towpath, Terrain.SmoothStep(1.3f, 0.6f, PathDistance(p.X, p.Z)));
            }));

            geo.Add("Water", BuildWater(), emissive: new Colour(0.02f, 0.05f, 0.07f));
            geo.Add("Railways", BuildRailways());
            geo.Add("Canal Works", BuildCanalWorks());

            var trees = Outdoors.Trees(1840, 24000, d => new Vector2(d.Range(-180f, 180f), d.Range(-70f, 220f)), (x, z, d) =>
            {
                // The river test rejects trees within 12 of its centre line, which keeps them out
                // of the water strip reaching 10 either side.
                if (!Clear(x, z) || Flats(x, z) || MathF.Abs(z - RiverZ(x)) < 12f) return null;
                if (z > -6f && z < 10f && MathF.Abs(x) < 16f) return null; // the bluff's open top
                // The chance is 0.4 on the far side, 0.35 behind the player, and between them 0.12
                // rising to 0.42 where the noise is high, so the middle ground has clumps and open
                // views.
                var want = z > 58f ? 0.4f : z < 0f ? 0.35f : 0.12f + 0.3f * Terrain.SmoothStep(0.55f, 0.8f, PixelCanvas.Noise(x / 25f, z / 25f, 15));
                if (d.Next() > want) return null;
                var roll = d.Next();
                // In the strip 12 to 16 from the river's centre line firs are left out, and birch
                // and broadleaf share it equally.
                if (MathF.Abs(z - RiverZ(x)) < 16f) return roll < 0.5f ? LowPoly.TreeKind.Birch : LowPoly.TreeKind.Broadleaf;
                return roll < 0.5f ? LowPoly.TreeKind.Broadleaf : roll < 0.8f ? LowPoly.TreeKind.Fir : LowPoly.TreeKind.Birch;
            }, Height, (k, d) => k == LowPoly.TreeKind.Fir ? d.Range(7f, 12f) : d.Range(5f, 9f), counts);
            foreach (var (kind, mesh) in trees) geo.Add("Trees " + kind, mesh);

            geo.Add("Rocks", Outdoors.Rocks(31, 60, d =>
            {
                // The z range stops at 9, short of the flats at 9.5, so rocks need no Flats test.
                var at = new Vector2(d.Range(-40f, 40f), d.Range(-10f, 9f));
                return Clear(at.X, at.Y) ? (at, d.Range(0.5f, 1.6f)) : null;
            }, Height, counts));

            // Grass tests the path and the flats but not Clear, so tufts may stand close to the
            // guides and the sign.
            geo.Add("Grass", Outdoors.Tufts(29, 900, 6f, 60f, -10f, 6f,
                (x, z) => PathDistance(x, z) > 1f && !Flats(x, z), Height,
                Palette.Hex(0x56803A), Palette.Hex(0xA6C75E), Palette.Hex(0xD8C878), counts), doubleSided: true);
            return geo;
        });
    }

    /// <summary>
    /// Follows the trailhead's Build in shape but sets no Props or Spots, since nothing is picked
    /// up here.
    /// </summary>
    public static PlaceArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Transport Corridor", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide1, sign, arrow, guide2) = Spots();
        // Direction of the path's third stretch, beside which the arrow stands. It is (-2, 3.5),
        // about 30 degrees from +z towards -x, and its Y becomes z when the heading is taken.
        var down = PathLine[3] - PathLine[2];
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;

        // Turned along the line from the origin to the sign, so it suits a player at the starting
        // spot.
        var (signObject, _) = SignArt.Build(world, parent, sign, MathX.Heading(sign with { Y = 0 }), SignFace);

        Outdoors.Clouds(world, root, Vector3.Zero, 1840, 10);
        // The light falls steeply, from about 59 degrees above the horizon. Fog starts at 70, well
        // past the tracks and canal straight ahead of the player.
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // Bright midday over the flats: high sun, deep blue above, a clear view far along the valley.
            e.sunDirection = Vector3.Normalize(new Vector3(0.25f, -0.85f, 0.45f));
            e.sunColour = new Colour(1f, 0.97f, 0.9f);
            e.sunIntensity = 1.1f;
            e.ambientColour = new Colour(0.46f, 0.50f, 0.58f);
            e.skyTopColour = new Colour(0.20f, 0.44f, 0.84f);
            e.skyHorizonColour = new Colour(0.80f, 0.87f, 0.94f);
            e.fogColour = new Colour(0.80f, 0.86f, 0.92f);
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 70f;
            e.fogEnd = 380f;
        });

        return new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide1, Guide2Spot = guide2, ArrowSpot = arrow, ArrowHeading = MathX.Heading(new Vector3(down.X, 0f, down.Y)),
            Sign = signObject, Meshes = meshes, Counts = counts, GroundAt = Height,
        };
    }


    /// <summary>
    /// The river is a strip of vertices with their own colours and the canal is a plain box, both
    /// in one mesh.
    /// </summary>
    private static Mesh BuildWater()
    {
        var b = new MeshBuilder();
        var shallow = Palette.Hex(0x7FC0CC);
        var deep = Palette.Hex(0x2E6F8E);
        // The river, as a strip following its bends; the canal, straight and still.
        const int cols = 120;
        // Triangle indices are counted from here, so they stay right if something is added to the
        // builder first.
        var start = b.VertexCount;
        // Makes 121 columns, one more than cols because both ends need vertices, with 5 across
        // each. They span x -220 to 220, the terrain's full width.
        for (var k = 0; k <= cols; k++)
        {
            var x = -220f + 440f * k / cols;
            var zc = RiverZ(x);
            for (var r = 0; r <= 4; r++)
            {
                var z = zc - 10f + 5f * r;
                // Row 2 is mid-river and fully deep, rows 1 and 3 are half blended, and the outer
                // rows are fully shallow.
                var c = Colour.Lerp(shallow, deep, 1f - MathF.Abs(r - 2) / 2f);
                c = Colour.Lerp(c, Palette.Hex(0xD6EEF2), Terrain.SmoothStep(0.72f, 0.95f, PixelCanvas.Noise(x / 6f, z / 2.5f, 4)) * 0.45f);
                b.AddVertex(new Vector3(x, WaterLevel - 0.6f, z), Vector3.UnitY, Vector2.Zero, c);
            }
        }
        for (var k = 0; k < cols; k++)
            for (var r = 0; r < 4; r++)
            {
                // The 5 is the number of vertices in a column and must change with the loop above.
                // a and c are neighbours across the river, and bb and d are the same rows one
                // column on.
                int a = start + k * 5 + r, bb = a + 5, c = a + 1, d = bb + 1;
                // Fronts up: (c − a) × (b − a) points to +y for these orders.
                b.AddTriangle(a, bb, d);
                b.AddTriangle(a, d, c);
            }
        b.Colour = Palette.Hex(0x4E8FA8);
        // The box is centred half its thickness below WaterLevel, which brings its top exactly to
        // that level.
        b.AddBox(new Vector3(0f, WaterLevel - 0.05f, CanalZ), new Vector3(440f, 0.1f, CanalHalf * 2f));
        return b.ToMesh("corridor water");
    }

    private static Mesh BuildRailways()
    {
        var b = new MeshBuilder();
        var steel = Palette.Hex(0x8E9096);
        var sleeper = Palette.Hex(0x5E4630);
        // The embankment's top, 1.7, repeated from Height's 0.6 base and 1.1 rise. If either
        // changes there, it must change here or the railways will float or sink.
        var top = 0.6f + 1.1f;
        foreach (var z in TrackZ)
        {
            // About 364 sleepers per track, centred on the track line. The rails need no such loop
            // because the bed is level: each is one box 400 long.
            for (var x = -200f; x < 200f; x += 1.1f)
                Outdoors.Box(b, sleeper, new Vector3(x, top + 0.06f, z), new Vector3(0.3f, 0.12f, 2.4f));
            foreach (var side in new[] { -0.72f, 0.72f })
                Outdoors.Box(b, steel, new Vector3(0f, top + 0.2f, z + side), new Vector3(400f, 0.12f, 0.09f));
        }
        // Telegraph poles along the line, the wires slung between them.
        for (var x = -200f; x <= 200f; x += 24f)
        {
            Outdoors.Box(b, Palette.Hex(0x6B4A2E), new Vector3(x, top + 3.5f, 21.2f), new Vector3(0.25f, 7f, 0.25f));
            Outdoors.Box(b, Palette.Hex(0x6B4A2E), new Vector3(x, top + 6.6f, 21.2f), new Vector3(0.12f, 0.12f, 1.6f));
        }
        // Each wire is one straight box. The cross-arms reach 0.8 either side of the pole, so
        // wires at 0.7 lie just inside their ends.
        foreach (var dz in new[] { -0.7f, 0.7f })
            Outdoors.Box(b, Palette.Hex(0x2A2A2E), new Vector3(0f, top + 6.72f, 21.2f + dz), new Vector3(400f, 0.03f, 0.03f));
        // A short train of coal hoppers on the middle line, a signal post by the near one.
        for (var k = 0; k < 6; k++)
        {
            // Hoppers 5.8 long set 6.4 apart leave gaps of 0.6. The last is centred at x 50, so
            // adding one would run into the engine at 56.
            var x = 18f + k * 6.4f;
            Outdoors.Box(b, Palette.Hex(0x5A3A2A), new Vector3(x, top + 1.3f, TrackZ[1]), new Vector3(5.8f, 1.8f, 2.6f));
            // The load's base is sunk 0.1 into the hopper, whose top is at 2.2, so 0.3 of coal
            // shows and no gap opens.
            Outdoors.Box(b, Palette.Hex(0x1E1E22), new Vector3(x, top + 2.3f, TrackZ[1]), new Vector3(5.2f, 0.4f, 2.2f));
        }
        Outdoors.Box(b, Palette.Hex(0x2B2B30), new Vector3(56f, top + 1.8f, TrackZ[1]), new Vector3(7f, 2.6f, 2.6f));
        Outdoors.Box(b, Palette.Hex(0x2B2B30), new Vector3(54f, top + 3.6f, TrackZ[1]), new Vector3(0.8f, 1.4f, 0.8f));
        Outdoors.Box(b, Palette.Hex(0xF2EBDD), new Vector3(-14f, top + 2.5f, TrackZ[0] - 2f), new Vector3(0.18f, 5f, 0.18f));
        Outdoors.Box(b, Palette.Hex(0xC0392B), new Vector3(-14f, top + 4.6f, TrackZ[0] - 2.1f), new Vector3(1.2f, 0.3f, 0.06f));
        return b.ToMesh("railways");
    }

    private static Mesh BuildCanalWorks()
    {
        var b = new MeshBuilder();
        var stone = Palette.Hex(0xA29479);
        var timber = Palette.Hex(0x5E4630);
        // The lock: stone walls and a pair of gates at each end.
        const float lockX = 26f;
        // The walls' inner faces are 2.35 from the canal's centre, slightly inside the water's
        // edge at 2.4, so no slit shows between them.
        foreach (var side in new[] { -1f, 1f })
            Outdoors.Box(b, stone, new Vector3(lockX, 0.6f, CanalZ + side * (CanalHalf + 0.3f)), new Vector3(26f, 1.3f, 0.7f));
        // The walls span x 13 to 39, so gates at 14 and 38 stand just inside their ends.
        foreach (var end in new[] { -12f, 12f })
        {
            Outdoors.Box(b, timber, new Vector3(lockX + end, 0.9f, CanalZ), new Vector3(0.4f, 1.6f, CanalHalf * 2f));
            Outdoors.Box(b, timber, new Vector3(lockX + end - 0.5f, 1.9f, CanalZ + CanalHalf + 1.6f), new Vector3(0.2f, 0.2f, 3f), 20f);
        }
        // The long flat boat with its heap of coal.
        const float boatX = -10f;
        // The hull's bottom is 0.05 under the water's surface. At 3 wide it leaves 0.9 of water on
        // either side.
        Outdoors.Box(b, Palette.Hex(0x6B4A2E), new Vector3(boatX, WaterLevel + 0.35f, CanalZ), new Vector3(16f, 0.8f, 3f));
        Outdoors.Box(b, Palette.Hex(0x4A3524), new Vector3(boatX - 7.6f, WaterLevel + 1.1f, CanalZ), new Vector3(1.4f, 0.9f, 2.4f));
        var dice = new LowPoly.Dice(5);
        // Nine overlapping lumps from x -15.5 to -4.7 form one long heap within the hull, which
        // runs from -18 to -2.
        for (var k = 0; k < 9; k++)
            LowPoly.AddBlob(b, new Vector3(boatX - 5.5f + k * 1.35f, WaterLevel + 0.9f, CanalZ + dice.Range(-0.4f, 0.4f)), new Vector3(0.9f, 0.5f, 1.1f),
                0.3f, Palette.Hex(0x3A3B42), Palette.Hex(0x141418), dice, faceted: true);
        // The mule on the towpath ahead, and the rope to the boat.
        const float muleX = 6f;
        var mule = Palette.Hex(0x7A5F4A);
        // Centre height of the mule's body, 1.5. The head, the ear and the rope's end are set from
        // it, while the legs have a fixed height and would not follow.
        var back = 0.3f + 1.2f;
        Outdoors.Box(b, mule, new Vector3(muleX, back, TowpathZ), new Vector3(1.7f, 0.75f, 0.6f));
        Outdoors.Box(b, mule, new Vector3(muleX + 1.05f, back + 0.45f, TowpathZ), new Vector3(0.7f, 0.4f, 0.4f), 0f);
        Outdoors.Box(b, Palette.Hex(0x5E4838), new Vector3(muleX + 1.3f, back + 0.8f, TowpathZ), new Vector3(0.12f, 0.35f, 0.1f));
        foreach (var (dx, dz) in new[] { (-0.6f, -0.2f), (-0.6f, 0.2f), (0.6f, -0.2f), (0.6f, 0.2f) })
            Outdoors.Box(b, Palette.Hex(0x5E4838), new Vector3(muleX + dx, 0.75f, TowpathZ + dz), new Vector3(0.14f, 0.9f, 0.14f));
        var from = new Vector3(boatX + 7.5f, WaterLevel + 1f, CanalZ + 1f);
        var to = new Vector3(muleX - 0.8f, back, TowpathZ);
        var rope = to - from;
        b.Colour = Palette.Hex(0x9A8A6A);
        // The rope slopes, so it needs a full rotation and not just the turn used for other boxes.
        // The box is about 8.1 long on its z axis, centred between the ends and pointed along the
        // rope, which must not have zero length.
        b.AddBox((from + to) / 2f, new Vector3(0.05f, 0.05f, rope.Length()), MathX.LookRotation(Vector3.Normalize(rope), Vector3.UnitY));
        // A stone bridge carries a lane over the canal.
        Outdoors.Box(b, stone, new Vector3(-38f, 1.5f, CanalZ), new Vector3(4f, 0.6f, CanalHalf * 2f + 3f));
        Outdoors.Box(b, stone, new Vector3(-38f, 0.6f, CanalZ - CanalHalf - 1f), new Vector3(4f, 1.8f, 1.2f));
        Outdoors.Box(b, stone, new Vector3(-38f, 0.6f, CanalZ + CanalHalf + 1f), new Vector3(4f, 1.8f, 1.2f));
        return b.ToMesh("canal works");
    }

    public static Sprite SignFace => Pictures.CorridorSignFace.Sprite;
}
