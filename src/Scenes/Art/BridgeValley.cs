using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// What <see cref="BridgeValley.Build"/> made: the objects and the named places in world space. The world is
/// laid out so that the player, at <see cref="PlayerSpot"/>, sees the broken bridge straight ahead when looking
/// along +z (heading 0, level), which is where a desktop look starts.
/// </summary>
public sealed class BridgeValleyArt
{
    public required SceneObject Root { get; init; }
    public required SceneEnvironment Environment { get; init; }

    /// <summary>The player's eye (camera position).</summary>
    public required Vector3 PlayerSpot { get; init; }

    /// <summary>The first look: heading 0 (along +z), level.</summary>
    public Vector3 PlayerLookDirection => Vector3.UnitZ;
    public float PlayerHeading => 0f;

    /// <summary>Ground points: the guide's first place (a little to the player's left), its call-back place by the arrow.</summary>
    public required Vector3 Guide1Spot { get; init; }
    public required Vector3 Guide2Spot { get; init; }

    /// <summary>The information sign's foot, and the sign itself with its collider (board and posts).</summary>
    public required Vector3 SignSpot { get; init; }
    public required SceneObject Sign { get; init; }
    public required BoxCollider SignCollider { get; init; }

    /// <summary>The arrow's place on the path on, and the heading the path takes there.</summary>
    public required Vector3 ArrowSpot { get; init; }
    public required float ArrowHeading { get; init; }

    /// <summary>The middle of the missing span, at deck height.</summary>
    public required Vector3 BridgeGap { get; init; }

    /// <summary>Every mesh the valley draws, by object name.</summary>
    public required IReadOnlyDictionary<string, MeshRenderer> Meshes { get; init; }

    /// <summary>The ground's height at a world point (x, z).</summary>
    public required Func<float, float, float> GroundAt { get; init; }

    /// <summary>How many of each thing were scattered: "fir", "broadleaf", "birch", "rock", "tuft".</summary>
    public required IReadOnlyDictionary<string, int> Counts { get; init; }

    /// <summary>World to the valley's own frame (river along +z, bridge along x at <see cref="BridgeValley.BridgeZ"/>).</summary>
    public required Func<Vector3, Vector3> ToValley { get; init; }
}

/// <summary>
/// The broken railway bridge of the Quill Line in its river valley, late summer: terrain with the river's
/// channel and water, wooded slopes, rocks and grass, the stone piers with the two end spans whose rails run
/// to the gap, a path along the bank with its information sign, and the sky, sun and haze.
/// <para>
/// Built in the valley's own frame (river along +z, bridge along x at <see cref="BridgeZ"/>), then turned and
/// moved as a whole so that the player's spot is at the world origin looking along +z at the gap.
/// </para>
/// </summary>
public static class BridgeValley
{
    public const float WaterLevel = 0f;
    public const float DeckY = 12f;       // top of the deck plate, in the valley frame
    public const float BridgeZ = 55f;
    public const float EyeHeight = 1.7f;
    public const float GapHalf = 7f;      // the gap piers stand this far either side of the river's middle

    private static readonly Vector2 PlayerLocal = new(16f, 0f);

    // ---------------------------------------------------------------- the land, in the valley frame

    public static float RiverX(float z) => -2f + 3.5f * MathF.Sin(z / 37f + 0.6f) + 1.5f * MathF.Sin(z / 13f + 1.3f);

    /// <summary>The cross-section of the valley at a signed distance from the river's middle, before noise.</summary>
    private static float Profile(float d)
    {
        var ad = MathF.Abs(d);
        var right = d > 0;
        float floodEnd = right ? 20f : 11f, slopeEnd = floodEnd + (right ? 40f : 34f), rise = right ? 24f : 30f;
        if (ad < 6f) return -1.5f * (1f - ad * ad / 36f);
        if (ad < 8.5f) return 0.7f * SmoothStep(6f, 8.5f, ad);
        if (ad < floodEnd) return 0.7f + 0.8f * (ad - 8.5f) / (floodEnd - 8.5f);
        var h = 1.5f + rise * SmoothStep(floodEnd, slopeEnd, ad);
        if (ad > slopeEnd) h += (ad - slopeEnd) * 0.18f;
        return h;
    }

    /// <summary>The ground's height in the valley frame.</summary>
    public static float Height(float x, float z)
    {
        var d = x - RiverX(z);
        var ad = MathF.Abs(d);
        var h = Profile(d);
        // Lumpy slopes, calm near the water and along the railway line.
        var calmRail = SmoothStep(4f, 10f, MathF.Abs(z - BridgeZ));
        var amp = (0.25f + 4f * SmoothStep(10f, 40f, ad)) * (0.35f + 0.65f * calmRail);
        h += amp * (Fbm(x / 22f, z / 22f, 1) - 0.5f) * 2f;
        h += 0.35f * (Fbm(x / 5f, z / 5f, 2) - 0.5f) * SmoothStep(7f, 9f, ad);
        // Far off, the valley's sides climb higher, so it closes in the haze.
        h += (30f * SmoothStep(140f, 300f, z) + 24f * SmoothStep(-60f, -200f, z)) * SmoothStep(12f, 40f, ad);
        // The railway cutting where the line runs into the hills on both sides.
        var (left, right) = Abutments;
        var cut = SmoothStep(6f, 3f, MathF.Abs(z - BridgeZ)) * (d > 0 ? SmoothStep(right - 3f, right, d) : SmoothStep(-left - 3f, -left, -d));
        var bed = DeckY - 0.45f;
        if (h > bed) h += (bed - h) * cut;
        return h;
    }

    private static readonly Lazy<(float Left, float Right)> AbutmentsFound = new(FindAbutments);

    /// <summary>Where the deck meets the hillside on each side, as offsets from the river's middle (left negative).</summary>
    public static (float Left, float Right) Abutments => AbutmentsFound.Value;

    private static (float, float) FindAbutments()
    {
        float Find(float sign)
        {
            for (var ad = 8f; ad < 80f; ad += 0.1f)
                if (Profile(sign * ad) >= DeckY - 0.6f) return sign * ad;
            return sign * 80f;
        }
        return (Find(-1f), Find(1f));
    }

    private static float SmoothStep(float e0, float e1, float x) => Terrain.SmoothStep(e0, e1, x);

    private static float Fbm(float x, float y, int seed) => Terrain.Fbm(x, y, seed);

    /// <summary>The path along the right bank, in the valley frame: from behind the player, under the bridge, on.</summary>
    private static readonly Vector2[] PathLocal =
    [
        new(19f, -40f), new(17f, -16f), new(16f, 0f), new(15.5f, 14f), new(14.5f, 30f), new(12.5f, 45f), new(11.5f, 55f), new(12f, 70f), new(14f, 95f),
    ];

    private static float DistanceToPath(float x, float z) => Terrain.DistanceToLine(PathLocal, x, z);

    // ---------------------------------------------------------------- building

    /// <summary>Vertex budgets the builders keep to (the renderer indexes at most 65,535 vertices per mesh).</summary>
    public const int MaxVerticesPerMesh = 65_535;
    public const int MaxTotalVertices = 160_000;

    /// <summary>Where everything stands: worked out from the land alone, once, so the geometry can be made before any world is touched.</summary>
    private sealed record Layout(Quaternion Rotation, Vector3 Position, float PlayerGround, Vector3 Guide1, Vector3 Sign,
        Vector3 Arrow, float ArrowHeading, Vector3 Guide2, List<(Vector2 At, float Radius)> KeepClear)
    {
        public Vector3 LocalOf(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        public Vector3 WorldOf(Vector3 local) => Vector3.Transform(local, Rotation) + Position;
        public float GroundAt(float x, float z)
        {
            var l = LocalOf(new Vector3(x, 0f, z));
            return Height(l.X, l.Z);
        }
        public Vector3 OnGround(float x, float z) => new(x, GroundAt(x, z), z);
    }

    private static readonly Lazy<Layout> Placed = new(Place);

    private static Layout Place()
    {
        // Turn the valley so that the player looks along +z at a point just right of the gap's middle.
        var aim = new Vector2(RiverX(BridgeZ) + 5f, BridgeZ) - PlayerLocal;
        var turn = -MathF.Atan2(aim.X, aim.Y) * 180f / MathF.PI;
        var rotation = MathX.Euler(0f, turn, 0f);
        var position = -Vector3.Transform(new Vector3(PlayerLocal.X, 0f, PlayerLocal.Y), rotation);
        var frame = new Layout(rotation, position, Height(PlayerLocal.X, PlayerLocal.Y), default, default, default, 0f, default, []);

        // The places, chosen in the player's view frame (world), then checked in the valley frame.
        var guide1 = frame.OnGround(-3.0f, 5.5f);
        var sign = frame.OnGround(4.2f, 7.5f);
        var arrowLocal = new Vector2(14.5f, 30f); // on the path, where it heads for the bridge
        var arrow = frame.WorldOf(new Vector3(arrowLocal.X, Height(arrowLocal.X, arrowLocal.Y), arrowLocal.Y));
        var pathAhead = frame.WorldOf(new Vector3(PathLocal[5].X, 0, PathLocal[5].Y)) - frame.WorldOf(new Vector3(PathLocal[4].X, 0, PathLocal[4].Y));
        var side = Vector3.Normalize(new Vector3(-pathAhead.Z, 0f, pathAhead.X)); // to the left of the path
        var guide2Flat = arrow + side * 2.2f - Vector3.Normalize(pathAhead) * 0.8f;
        var guide2 = frame.OnGround(guide2Flat.X, guide2Flat.Z);

        var keepClear = new List<(Vector2 At, float Radius)>
        {
            (new Vector2(frame.LocalOf(Vector3.Zero).X, frame.LocalOf(Vector3.Zero).Z), 8f),
            (Flat(frame.LocalOf(guide1)), 2.5f), (Flat(frame.LocalOf(sign)), 2.5f), (Flat(frame.LocalOf(arrow)), 3f), (Flat(frame.LocalOf(guide2)), 2.5f),
        };
        return frame with { Guide1 = guide1, Sign = sign, Arrow = arrow, ArrowHeading = MathX.Heading(pathAhead), Guide2 = guide2, KeepClear = keepClear };
    }

    /// <summary>Makes the valley's meshes (in parallel) without touching any world; a later build only places them.</summary>
    public static void Prepare() => Outdoors.CutForDrawing(Geometry(Placed.Value.KeepClear).Meshes.Select(m => m.Mesh));

    public static BridgeValleyArt Build(World world, SceneObject? parent)
    {
        var layout = Placed.Value;
        var root = world.CreateObject("Bridge Valley", parent);
        root.Transform.Rotation = layout.Rotation;
        root.Transform.Position = layout.Position;
        var gapLocal = new Vector3(RiverX(BridgeZ), DeckY, BridgeZ);
        var (guide1, sign, arrow, arrowHeading, guide2, keepClear) = (layout.Guide1, layout.Sign, layout.Arrow, layout.ArrowHeading, layout.Guide2, layout.KeepClear);

        var meshes = new Dictionary<string, MeshRenderer>();
        var geometry = Geometry(keepClear);
        foreach (var (name, mesh) in geometry.Meshes)
        {
            var o = world.CreateObject(name, root);
            meshes[name] = o.AddComponent<MeshRenderer>(m =>
            {
                m.mesh = mesh;
                m.material = new Material
                {
                    name = name,
                    doubleSided = name == "Grass",
                    emissive = name == "River" ? new Colour(0.02f, 0.05f, 0.07f) : Colour.Black,
                };
            });
        }
        var counts = geometry.Counts;

        var (signObject, signCollider) = BuildSign(world, root.Parent, sign, MathX.Heading(sign with { Y = 0 }));

        AddClouds(world, root);

        var envObject = world.CreateObject("Environment", root);
        var env = envObject.AddComponent<SceneEnvironment>(e =>
        {
            // A late-summer afternoon: warm sun from behind the player's left, a soft blue-gold haze.
            e.sunDirection = Vector3.Normalize(new Vector3(0.45f, -0.62f, 0.65f));
            e.sunColour = new Colour(1f, 0.92f, 0.78f);
            e.sunIntensity = 1.05f;
            e.ambientColour = new Colour(0.44f, 0.48f, 0.56f);
            e.skyTopColour = new Colour(0.30f, 0.52f, 0.84f);
            e.skyHorizonColour = new Colour(0.86f, 0.87f, 0.82f);
            e.fogColour = new Colour(0.80f, 0.84f, 0.83f);
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 45f;
            e.fogEnd = 330f;
        });

        return new BridgeValleyArt
        {
            Root = root,
            Environment = env,
            PlayerSpot = new Vector3(0f, layout.PlayerGround + EyeHeight, 0f),
            Guide1Spot = guide1,
            Guide2Spot = guide2,
            SignSpot = sign,
            Sign = signObject,
            SignCollider = signCollider,
            ArrowSpot = arrow,
            ArrowHeading = arrowHeading,
            BridgeGap = layout.WorldOf(gapLocal),
            Meshes = meshes,
            GroundAt = layout.GroundAt,
            Counts = counts,
            ToValley = layout.LocalOf,
        };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private sealed record ValleyGeometry(IReadOnlyList<(string Name, Mesh Mesh)> Meshes, IReadOnlyDictionary<string, int> Counts);

    private static ValleyGeometry? _geometry;
    private static readonly object Gate = new();

    /// <summary>
    /// The valley's meshes, made on the first build and shared by later ones (the scene is loaded again and
    /// again on a tour, and the same seeds make the same valley). Nothing changes them after they are made.
    /// </summary>
    private static ValleyGeometry Geometry(List<(Vector2 At, float Radius)> keepClear)
    {
        lock (Gate)
        {
            if (_geometry is not null) return _geometry;
            // The parts share nothing but what they read, so they are made side by side on the cores.
            Dictionary<string, int> treeCounts = new(), rockCounts = new(), grassCounts = new();
            // Each part is cut for drawing (and kept on the card: the menus and several scenes draw it) in the
            // task that made it, so the cutting overlaps the slowest part.
            Func<Mesh, Mesh> cut = Outdoors.CutForDrawing;
            var terrain = Task.Run(() => cut(BuildTerrain()));
            var water = Task.Run(() => cut(BuildWater()));
            var bridge = Task.Run(() => cut(BuildBridge()));
            var trees = Task.Run(() =>
            {
                var (firs, broadleaves, birches) = BuildTrees(keepClear, treeCounts);
                Parallel.Invoke(() => cut(firs), () => cut(broadleaves), () => cut(birches));
                return (firs, broadleaves, birches);
            });
            var rocks = Task.Run(() => cut(BuildRocks(keepClear, rockCounts)));
            var grass = Task.Run(() => cut(BuildGrass(grassCounts)));
            Task.WaitAll(terrain, water, bridge, trees, rocks, grass);
            var (firs, broadleaves, birches) = trees.Result;
            var counts = new Dictionary<string, int>();
            foreach (var part in new[] { treeCounts, rockCounts, grassCounts })
                foreach (var (k, v) in part) counts[k] = counts.GetValueOrDefault(k) + v;
            (string, Mesh)[] meshes =
            [
                ("Terrain", terrain.Result), ("River", water.Result), ("Bridge", bridge.Result),
                ("Trees Fir", firs), ("Trees Broadleaf", broadleaves), ("Trees Birch", birches),
                ("Rocks", rocks.Result), ("Grass", grass.Result),
            ];
            return _geometry = new ValleyGeometry(meshes, counts);
        }
    }

    /// <summary>The terrain on a grid that is fine around the player and the bridge and coarse toward the far haze.</summary>
    private static Mesh BuildTerrain()
    {
        var xs = Terrain.GridLines(-210f, 210f, -45f, 50f, 2.2f, 7f);
        var zs = Terrain.GridLines(-260f, 380f, -30f, 110f, 2.2f, 8f);
        var sand = Palette.Hex(0xC8B58A);
        var lush = Palette.Hex(0x6E9E45);
        var meadow = Palette.Hex(0x93A94E);
        var dry = Palette.Hex(0xB5A95E);
        var forest = Palette.Hex(0x4E6E34);
        var rock = Palette.Hex(0x8D8676);
        var path = Palette.Hex(0xA88B62);
        var ballast = Palette.Hex(0x7C766C);
        return Terrain.Grid("valley terrain", xs, zs, Height, (p, n) =>
        {
            var ad = MathF.Abs(p.X - RiverX(p.Z));
            var n1 = PixelCanvas.Noise(p.X / 9f, p.Z / 9f, 5);
            var n2 = PixelCanvas.Noise(p.X / 31f, p.Z / 31f, 6);
            Colour c;
            if (p.Y < 0.25f) c = Colour.Lerp(Palette.Hex(0x9C8A66), sand, SmoothStep(-1.2f, 0.2f, p.Y));
            else
            {
                c = Colour.Lerp(sand, lush, SmoothStep(0.25f, 0.9f, p.Y));
                c = Colour.Lerp(c, meadow, SmoothStep(10f, 22f, ad) * (0.5f + 0.5f * n2));
                c = Colour.Lerp(c, forest, SmoothStep(18f, 34f, ad) * 0.8f);
                c = Colour.Lerp(c, dry, SmoothStep(0.55f, 0.85f, n1) * 0.6f);
            }
            c = Colour.Lerp(c, rock, SmoothStep(0.25f, 0.5f, 1f - n.Y));
            c = Colour.Lerp(c, path, SmoothStep(1.9f, 0.9f, DistanceToPath(p.X, p.Z)) * 0.9f);
            var onLine = SmoothStep(2.6f, 1.6f, MathF.Abs(p.Z - BridgeZ)) * SmoothStep(DeckY - 1.2f, DeckY - 0.6f, p.Y);
            return Colour.Lerp(c, ballast, onLine);
        });
    }

    private static Mesh BuildWater()
    {
        var b = new MeshBuilder();
        const int rows = 160, cols = 6;
        const float z0 = -260f, z1 = 380f, half = 9.5f;
        var shallow = Palette.Hex(0x7FC0CC);
        var deep = Palette.Hex(0x2E6F8E);
        var start = b.VertexCount;
        for (var r = 0; r <= rows; r++)
        {
            var z = z0 + (z1 - z0) * r / rows;
            var cx = RiverX(z);
            for (var k = 0; k <= cols; k++)
            {
                var x = cx - half + 2 * half * k / cols;
                var depthBelow = WaterLevel - Height(x, z);
                var c = Colour.Lerp(shallow, deep, SmoothStep(0f, 1.3f, depthBelow));
                var glint = PixelCanvas.Noise(x / 2.5f, z / 6f, 4);
                c = Colour.Lerp(c, Palette.Hex(0xD6EEF2), SmoothStep(0.72f, 0.95f, glint) * 0.5f);
                b.AddVertex(new Vector3(x, WaterLevel, z), Vector3.UnitY, Vector2.Zero, c);
            }
        }
        for (var r = 0; r < rows; r++)
            for (var k = 0; k < cols; k++)
            {
                int a = start + r * (cols + 1) + k, bb = a + 1, c = a + cols + 1, d = c + 1;
                // Fronts up: (c − a) × (b − a) points to +y for these orders.
                b.AddTriangle(a, bb, d);
                b.AddTriangle(a, d, c);
            }
        return b.ToMesh("river water");
    }

    // ---------------------------------------------------------------- the bridge

    private static Mesh BuildBridge()
    {
        var b = new MeshBuilder();
        var rx = RiverX(BridgeZ);
        var (left, right) = Abutments;
        float[] piers = [rx + left * 0.5f - GapHalf * 0.5f, rx - GapHalf, rx + GapHalf, rx + GapHalf + (right - GapHalf) / 3f, rx + GapHalf + 2f * (right - GapHalf) / 3f];
        var deckBottom = DeckY - 1.3f;
        var dice = new LowPoly.Dice(55);

        foreach (var x in piers) AddPier(b, x, deckBottom, dice);

        // End spans: from the abutment to the gap pier on each side.
        var leftEnd = rx + left;
        var rightEnd = rx + right;
        AddDeck(b, leftEnd, piers[1] + 0.6f, brokenAtEnd: true, dice);
        AddDeck(b, rightEnd, piers[2] - 0.6f, brokenAtEnd: true, dice);

        AddAbutment(b, leftEnd, -1f);
        AddAbutment(b, rightEnd, 1f);

        // The line goes on into the cuttings on both sides.
        AddTrack(b, leftEnd - 34f, leftEnd - 1.5f);
        AddTrack(b, rightEnd + 1.5f, rightEnd + 34f);
        return b.ToMesh("broken bridge");
    }

    private static readonly Colour StoneA = Palette.Hex(0xB4A68C);
    private static readonly Colour StoneB = Palette.Hex(0xA29479);
    private static readonly Colour StoneDark = Palette.Hex(0x7D705C);
    private static readonly Colour Iron = Palette.Hex(0x6B3A2A);
    private static readonly Colour IronDark = Palette.Hex(0x4A2A20);
    private static readonly Colour Timber = Palette.Hex(0x5E4630);
    private static readonly Colour Steel = Palette.Hex(0x8E9096);

    /// <summary>A tapering stone pier with pointed cutwaters up and down stream, in courses, with a cap stone.</summary>
    private static void AddPier(MeshBuilder b, float x, float top, LowPoly.Dice dice)
    {
        var ground = MathF.Min(Height(x - 1f, BridgeZ), Height(x + 1f, BridgeZ)) - 1.2f;
        var proto = new MeshBuilder();
        const float course = 1.05f;
        var bands = Math.Max(1, (int)MathF.Ceiling((top - ground) / course));
        for (var k = 0; k < bands; k++)
        {
            float y0 = ground + k * course, y1 = MathF.Min(top, y0 + course);
            float t0 = (y0 - ground) / (top - ground), t1 = (y1 - ground) / (top - ground);
            float r0 = 1.75f - 0.5f * t0, r1 = 1.75f - 0.5f * t1;
            var c = Colour.Lerp((k & 1) == 0 ? StoneA : StoneB, StoneDark, dice.Range(0f, 0.25f));
            LowPoly.AddCone(proto, new Vector3(0, y0, 0), r0, r1, y1 - y0, 6, Colour.Lerp(c, StoneDark, 0.3f), c);
        }
        var mesh = proto.ToMesh("pier");
        b.AddMesh(mesh, Matrix4x4.CreateScale(1f, 1f, 1.75f) * Matrix4x4.CreateTranslation(x, 0, BridgeZ), Colour.White);
        b.Colour = StoneA;
        b.AddBox(new Vector3(x, top + 0.15f, BridgeZ), new Vector3(2.9f, 0.3f, 4.6f));
        b.Colour = Colour.White;
    }

    /// <summary>A girder span with deck, sleepers, rails and a railing from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    private static void AddDeck(MeshBuilder b, float from, float to, bool brokenAtEnd, LowPoly.Dice dice)
    {
        var x0 = MathF.Min(from, to);
        var x1 = MathF.Max(from, to);
        var length = x1 - x0;
        var mid = (x0 + x1) / 2f;
        var dir = MathF.Sign(to - from);
        const float girderZ = 1.55f;
        // Two deep plate girders with a lattice on their outer faces.
        foreach (var z in new[] { -girderZ, girderZ })
        {
            b.Colour = Iron;
            b.AddBox(new Vector3(mid, DeckY - 0.7f, BridgeZ + z), new Vector3(length, 1.2f, 0.22f));
            b.Colour = IronDark;
            b.AddBox(new Vector3(mid, DeckY - 0.08f, BridgeZ + z), new Vector3(length, 0.12f, 0.5f));
            b.AddBox(new Vector3(mid, DeckY - 1.28f, BridgeZ + z), new Vector3(length, 0.12f, 0.5f));
            var face = z + MathF.Sign(z) * 0.14f;
            for (var x = x0 + 0.6f; x < x1 - 0.4f; x += 1.2f)
            {
                var tilt = ((int)((x - x0) / 1.2f) & 1) == 0 ? 40f : -40f;
                b.AddBox(new Vector3(x, DeckY - 0.7f, BridgeZ + face), new Vector3(0.12f, 1.35f, 0.06f), MathX.Euler(0f, 0f, tilt));
            }
        }
        // Cross girders, deck plate, sleepers, rails.
        b.Colour = IronDark;
        for (var x = x0 + 1f; x < x1; x += 2.5f) b.AddBox(new Vector3(x, DeckY - 0.6f, BridgeZ), new Vector3(0.25f, 0.5f, 2 * girderZ));
        b.Colour = Timber;
        b.AddBox(new Vector3(mid, DeckY - 0.2f, BridgeZ), new Vector3(length, 0.12f, 2 * girderZ - 0.2f));
        var sleeperEnd = brokenAtEnd ? 1.4f : 0f; // the last sleepers at the gap are gone
        for (var x = x0 + 0.3f; x < x1 - 0.1f; x += 0.6f)
        {
            var fromGap = dir > 0 ? x1 - x : x - x0;
            if (fromGap < sleeperEnd && dice.Next() < 0.6f) continue;
            b.Colour = Colour.Lerp(Timber, Palette.Hex(0x3F2E20), dice.Range(0f, 0.6f));
            b.AddBox(new Vector3(x, DeckY - 0.06f, BridgeZ), new Vector3(0.24f, 0.14f, 2.5f), MathX.Euler(0f, dice.Range(-2f, 2f), 0f));
        }
        b.Colour = Steel;
        foreach (var z in new[] { -0.72f, 0.72f })
        {
            var railLength = length + (brokenAtEnd ? 0.5f : 0f);
            var railMid = mid + dir * (brokenAtEnd ? 0.25f : 0f);
            if (brokenAtEnd && z > 0)
            {
                // One rail hangs down into the gap, bent at the last sleeper.
                railLength -= 1.6f;
                railMid -= dir * 0.8f;
                var end = dir > 0 ? x1 - 1.1f : x0 + 1.1f;
                var bend = MathX.Euler(0f, 0f, dir > 0 ? -28f : 28f);
                b.AddBox(new Vector3(end + dir * 0.85f, DeckY + 0.02f - 0.4f, BridgeZ + z), new Vector3(1.9f, 0.14f, 0.1f), bend);
            }
            b.AddBox(new Vector3(railMid, DeckY + 0.08f, BridgeZ + z), new Vector3(railLength, 0.14f, 0.1f));
        }
        // A simple railing on both sides.
        b.Colour = IronDark;
        foreach (var z in new[] { -girderZ - 0.05f, girderZ + 0.05f })
        {
            for (var x = x0 + 0.4f; x < x1 - 0.2f; x += 2f) b.AddBox(new Vector3(x, DeckY + 0.5f, BridgeZ + z), new Vector3(0.08f, 1f, 0.08f));
            b.AddBox(new Vector3(mid - dir * 0.3f, DeckY + 1.0f, BridgeZ + z), new Vector3(length - 0.8f, 0.08f, 0.08f));
        }
        b.Colour = Colour.White;
    }

    /// <summary>The stone block where a span rests on the hillside.</summary>
    private static void AddAbutment(MeshBuilder b, float x, float side)
    {
        var ground = Height(x - side * 3f, BridgeZ) - 4f;
        var height = DeckY - 0.2f - ground;
        b.Colour = StoneB;
        b.AddBox(new Vector3(x + side * 1.6f, ground + height / 2f, BridgeZ), new Vector3(4.2f, height, 5.2f));
        b.Colour = StoneA;
        b.AddBox(new Vector3(x + side * 1.6f, DeckY - 0.35f, BridgeZ), new Vector3(4.5f, 0.3f, 5.5f));
        foreach (var z in new[] { -2.55f, 2.55f })
            b.AddBox(new Vector3(x + side * 1.2f, DeckY + 0.35f, BridgeZ + z), new Vector3(3.4f, 0.9f, 0.5f));
        b.Colour = Colour.White;
    }

    /// <summary>Ballast, sleepers and rails on the ground between two x positions along the line.</summary>
    private static void AddTrack(MeshBuilder b, float x0, float x1)
    {
        var length = x1 - x0;
        var mid = (x0 + x1) / 2f;
        var bed = DeckY - 0.45f;
        b.Colour = Palette.Hex(0x7C766C);
        b.AddBox(new Vector3(mid, bed + 0.1f, BridgeZ), new Vector3(length, 0.3f, 3.2f));
        b.Colour = Timber;
        for (var x = x0 + 0.3f; x < x1; x += 0.7f) b.AddBox(new Vector3(x, bed + 0.3f, BridgeZ), new Vector3(0.24f, 0.12f, 2.5f));
        b.Colour = Steel;
        foreach (var z in new[] { -0.72f, 0.72f }) b.AddBox(new Vector3(mid, bed + 0.42f, BridgeZ + z), new Vector3(length, 0.14f, 0.1f));
        b.Colour = Colour.White;
    }

    // ---------------------------------------------------------------- woods, rocks and grass

    private static bool Clear(float x, float z, List<(Vector2 At, float Radius)> keepClear, float pathMargin)
    {
        foreach (var (at, radius) in keepClear)
            if (Vector2.DistanceSquared(at, new Vector2(x, z)) < radius * radius) return false;
        if (DistanceToPath(x, z) < pathMargin) return false;
        var (left, right) = Abutments;
        var d = x - RiverX(BridgeZ);
        if (MathF.Abs(z - BridgeZ) < 5.5f && d > left - 40f && d < right + 40f) return false; // bridge and line
        return true;
    }

    private const int FirCount = 620, BroadleafCount = 600, BirchCount = 260;

    private static (Mesh Firs, Mesh Broadleaves, Mesh Birches) BuildTrees(List<(Vector2 At, float Radius)> keepClear, Dictionary<string, int> counts)
    {
        var dice = new LowPoly.Dice(1868);
        var protos = new Dictionary<LowPoly.TreeKind, Mesh[]>();
        foreach (var kind in Enum.GetValues<LowPoly.TreeKind>())
            protos[kind] = Enumerable.Range(0, 4).Select(i => LowPoly.Tree(kind, 100 * (int)kind + i, 1f)).ToArray();
        var builders = new Dictionary<LowPoly.TreeKind, MeshBuilder>
        {
            [LowPoly.TreeKind.Fir] = new(), [LowPoly.TreeKind.Broadleaf] = new(), [LowPoly.TreeKind.Birch] = new(),
        };
        var budget = new Dictionary<LowPoly.TreeKind, int>
        {
            [LowPoly.TreeKind.Fir] = FirCount, [LowPoly.TreeKind.Broadleaf] = BroadleafCount, [LowPoly.TreeKind.Birch] = BirchCount,
        };
        var placed = new Scatter(3f);
        for (var attempt = 0; attempt < 30000; attempt++)
        {
            var x = dice.Range(-150f, 150f);
            var z = dice.Range(-130f, 260f);
            var ad = MathF.Abs(x - RiverX(z));
            if (ad < 8.5f) continue;
            var density = PixelCanvas.Noise(x / 26f, z / 26f, 8);
            var want = ad < 20f ? 0.12f + 0.4f * SmoothStep(0.55f, 0.8f, density) : 0.45f + 0.55f * SmoothStep(0.3f, 0.6f, density);
            if (dice.Next() > want) continue;
            if (!Clear(x, z, keepClear, 3.2f)) continue;
            var h = Height(x, z);
            LowPoly.TreeKind kind;
            var roll = dice.Next();
            if (ad < 18f) kind = roll < 0.45f ? LowPoly.TreeKind.Birch : LowPoly.TreeKind.Broadleaf;
            else if (h > 18f) kind = roll < 0.75f ? LowPoly.TreeKind.Fir : LowPoly.TreeKind.Broadleaf;
            else kind = roll < 0.4f ? LowPoly.TreeKind.Fir : roll < 0.85f ? LowPoly.TreeKind.Broadleaf : LowPoly.TreeKind.Birch;
            if (budget[kind] == 0) continue;
            if (!placed.TryAdd(new Vector2(x, z), kind == LowPoly.TreeKind.Birch ? 2.2f : 3f)) continue;
            budget[kind]--;
            var size = kind switch
            {
                LowPoly.TreeKind.Fir => dice.Range(6f, 11f),
                LowPoly.TreeKind.Broadleaf => dice.Range(5f, 8.5f),
                _ => dice.Range(5.5f, 9f),
            };
            var tint = Colour.Lerp(Colour.White, new Colour(0.85f, 0.92f, 0.8f), dice.Next());
            var proto = protos[kind][dice.Int(4)];
            builders[kind].AddMesh(proto, LowPoly.Place(new Vector3(x, h, z), dice.Range(0f, 360f), size), tint);
        }
        counts["fir"] = FirCount - budget[LowPoly.TreeKind.Fir];
        counts["broadleaf"] = BroadleafCount - budget[LowPoly.TreeKind.Broadleaf];
        counts["birch"] = BirchCount - budget[LowPoly.TreeKind.Birch];
        return (builders[LowPoly.TreeKind.Fir].ToMesh("firs"), builders[LowPoly.TreeKind.Broadleaf].ToMesh("broadleaves"),
            builders[LowPoly.TreeKind.Birch].ToMesh("birches"));
    }

    private static Mesh BuildRocks(List<(Vector2 At, float Radius)> keepClear, Dictionary<string, int> counts)
    {
        var dice = new LowPoly.Dice(4);
        var protos = Enumerable.Range(0, 5).Select(i => LowPoly.Rock(i)).ToArray();
        var b = new MeshBuilder();
        var count = 0;
        for (var attempt = 0; attempt < 6000 && count < 170; attempt++)
        {
            var z = dice.Range(-70f, 190f);
            // Most lie along the banks, the rest on the slopes.
            var onBank = dice.Next() < 0.6f;
            var x = onBank ? RiverX(z) + (dice.Next() < 0.5f ? -1 : 1) * dice.Range(5f, 10f) : dice.Range(-110f, 110f);
            if (!Clear(x, z, keepClear, 1.8f)) continue;
            var size = onBank ? dice.Range(0.5f, 1.6f) : dice.Range(0.8f, 2.6f);
            var h = Height(x, z) - size * 0.15f;
            b.AddMesh(protos[dice.Int(protos.Length)], LowPoly.Place(new Vector3(x, h, z), dice.Range(0f, 360f), size, dice.Range(-8f, 8f)), Colour.White);
            count++;
        }
        // A few by the player's feet, near enough to be seen while looking around.
        foreach (var (dx, dz, s) in new[] { (-3.6f, -1.2f, 0.7f), (2.2f, -3.4f, 0.9f), (-1.4f, 7.5f, 0.6f), (5.6f, 5.2f, 1.1f) })
        {
            var x = PlayerLocal.X + dx;
            var z = PlayerLocal.Y + dz;
            b.AddMesh(protos[dice.Int(protos.Length)], LowPoly.Place(new Vector3(x, Height(x, z) - s * 0.15f, z), dice.Range(0f, 360f), s), Colour.White);
            count++;
        }
        counts["rock"] = count;
        return b.ToMesh("rocks");
    }

    private static Mesh BuildGrass(Dictionary<string, int> counts)
    {
        var dice = new LowPoly.Dice(9);
        var b = new MeshBuilder();
        var count = 0;
        for (var attempt = 0; attempt < 20000 && count < 2400; attempt++)
        {
            // Denser near the player, where tufts can be told apart.
            var near = dice.Next() < 0.55f;
            float x, z;
            if (near)
            {
                var a = dice.Range(0f, MathF.PI * 2f);
                var r = 1.5f + 24f * MathF.Sqrt(dice.Next());
                x = PlayerLocal.X + MathF.Sin(a) * r;
                z = PlayerLocal.Y + MathF.Cos(a) * r;
            }
            else
            {
                z = dice.Range(-60f, 150f);
                x = RiverX(z) + dice.Range(-40f, 50f);
            }
            var ad = MathF.Abs(x - RiverX(z));
            if (ad < 7.5f) continue;
            if (DistanceToPath(x, z) < 1.1f) continue;
            var h = Height(x, z);
            var dryness = PixelCanvas.Noise(x / 9f, z / 9f, 5);
            var root = Colour.Lerp(Palette.Hex(0x4D7A31), Palette.Hex(0x7A8A3A), dryness);
            var tip = Colour.Lerp(Palette.Hex(0x9CC25A), Palette.Hex(0xD8C878), SmoothStep(0.45f, 0.8f, dryness));
            LowPoly.AddTuft(b, new Vector3(x, h - 0.05f, z), dice.Range(0.35f, 0.7f), root, tip, dice);
            count++;
        }
        counts["tuft"] = count;
        return b.ToMesh("grass tufts");
    }

    // ---------------------------------------------------------------- the sky

    /// <summary>A few soft summer clouds, far out over the valley's rims.</summary>
    private static void AddClouds(World world, SceneObject root) =>
        Outdoors.Clouds(world, root, new Vector3(PlayerLocal.X, 0f, PlayerLocal.Y), 77);

    public static Sprite DrawCloud(int seed)
    {
        var c = new PixelCanvas(256, 128) { Softness = 3f };
        var dice = new LowPoly.Dice(300 + seed);
        // Opaque paint, so overlapping puffs leave no seams; the renderer's colour makes it a little see-through.
        var top = Colour.White;
        var under = new Colour(0.84f, 0.87f, 0.92f);
        c.Ellipse(128, 92, 108, 22, 0, under);
        for (var k = 0; k < 6; k++)
        {
            var x = 40 + k * 35 + dice.Range(-8f, 8f);
            var r = 22 + dice.Range(0f, 20f) * (1f - MathF.Abs(k - 2.5f) / 3f);
            c.Circle(x, 86 - r * 0.6f, r, (_, y) => Colour.Lerp(top, under, (y - 30) / 70f));
        }
        return c.ToSprite("cloud " + seed, 256f / 70f); // about 70 units wide
    }

    // ---------------------------------------------------------------- the sign

    private static (SceneObject Sign, BoxCollider Collider) BuildSign(World world, SceneObject? parent, Vector3 foot, float facingHeading) =>
        SignArt.Build(world, parent, foot, facingHeading, SignFace);

    /// <summary>The painted face of the information sign (its picture side, shown on the board).</summary>
    public static Sprite SignFace => Pictures.SignFace.Sprite;
}
