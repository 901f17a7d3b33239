using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>The dying forest's art: the same slope twice, living and dead, and what the scene swaps.</summary>
public sealed class DyingForestArt
{
    public required PlaceArt Place { get; init; }
    public required SceneObject AliveTrees { get; init; }
    public required SceneObject DeadTrees { get; init; }
    public required SceneObject AliveTerrain { get; init; }
    public required SceneObject DeadTerrain { get; init; }
}

/// <summary>
/// A clearing in the forest on the hillside above the valley: firs and broadleaves all round, a stream, and
/// far down the valley the zinc plant's chimneys smoking into the sky. The same trees stand twice, in leaf and
/// dead (bare grey trunks and snapped crowns), and the ground twice, green and burnt brown, so the scene can
/// turn the living forest into the dead one.
/// </summary>
public static class DyingForest
{
    public const float EyeHeight = 1.7f;
    public static readonly Vector3 PlantAt = new(-30f, 0f, 230f);

    private static readonly Vector2[] StreamLine = [new(-60f, 40f), new(-20f, 30f), new(8f, 34f), new(30f, 24f), new(70f, 30f)];

    public static float Height(float x, float z)
    {
        // The hillside falls away toward the valley (+z); the clearing is a shelf on it.
        var h = -0.09f * z * Terrain.SmoothStep(10f, 60f, z) + 1.2f * (Terrain.Fbm(x / 14f, z / 14f, 81) - 0.5f);
        h += 10f * Terrain.SmoothStep(-5f, -60f, z);
        h += 12f * Terrain.SmoothStep(40f, 120f, MathF.Abs(x)) * (0.6f + 0.6f * Terrain.Fbm(x / 30f, z / 30f, 82));
        // The far side of the valley rises again beyond the plant.
        h += 40f * Terrain.SmoothStep(200f, 320f, z);
        var stream = Terrain.DistanceToLine(StreamLine, x, z);
        if (stream < 3f) h -= 0.6f * Terrain.SmoothStep(3f, 0.5f, stream);
        return h;
    }

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand; the scatter keeps clear of them.
    private static (Vector3 Guide, Vector3 Arrow) Spots() =>
        (OnGround(-1.8f, 6.5f), OnGround(2.6f, 11f));

    // Made on the first visit, or ahead of it by Prepare, and shared by later ones.
    private static MeshSet Geometry()
    {
        var (guide, arrow) = Spots();
        var keepClear = new (Vector2 At, float Radius)[] { (Vector2.Zero, 6f), (new(guide.X, guide.Z), 3f), (new(arrow.X, arrow.Z), 3f) };
        bool Clear(float x, float z)
        {
            foreach (var (at, r) in keepClear)
                if (Vector2.DistanceSquared(at, new Vector2(x, z)) < r * r) return false;
            // The view down the valley to the plant stays open.
            if (z > 14f && MathF.Abs(x - z * PlantAt.X / PlantAt.Z) < 6f + z * 0.18f) return false;
            return Terrain.DistanceToLine(StreamLine, x, z) > 2.5f;
        }

        return Outdoors.Once("dying forest", () =>
        {
            var geo = new MeshSet();
            var counts = geo.Counts;
            var xs = Terrain.GridLines(-240f, 240f, -30f, 30f, 2f, 8f);
            var zs = Terrain.GridLines(-120f, 340f, -10f, 60f, 1.5f, 8f);
            var stream = Palette.Hex(0x5C8FA0);
            Colour Alive(Vector3 p, Vector3 n)
            {
                var c = Colour.Lerp(Palette.Hex(0x5E8E3A), Palette.Hex(0x86A84A), PixelCanvas.Noise(p.X / 10f, p.Z / 10f, 5));
                c = Colour.Lerp(c, Palette.Hex(0x7E7462), Terrain.SmoothStep(0.3f, 0.5f, 1f - n.Y));
                return Colour.Lerp(c, stream, Terrain.SmoothStep(2f, 0.8f, Terrain.DistanceToLine(StreamLine, p.X, p.Z)));
            }
            Colour Dead(Vector3 p, Vector3 n)
            {
                var c = Colour.Lerp(Palette.Hex(0x6E6252), Palette.Hex(0x8E8270), PixelCanvas.Noise(p.X / 10f, p.Z / 10f, 5));
                c = Colour.Lerp(c, Palette.Hex(0x5E5A56), Terrain.SmoothStep(0.3f, 0.5f, 1f - n.Y));
                // The stream runs murky and orange with the metals.
                return Colour.Lerp(c, Palette.Hex(0x8A6A44), Terrain.SmoothStep(2f, 0.8f, Terrain.DistanceToLine(StreamLine, p.X, p.Z)));
            }
            geo.Add("Terrain", Terrain.Grid("forest terrain", xs, zs, Height, Alive));
            geo.Add("Dead Terrain", Terrain.Grid("dead forest terrain", xs, zs, Height, Dead));

            // The same spots for the living and the dead trees.
            var (living, bare, tufts) = BuildTrees(Clear, Height, counts);
            geo.Add("Trees", living, group: "Alive Trees");
            geo.Add("Grass", tufts, doubleSided: true, group: "Alive Trees");
            geo.Add("Dead Trees", bare, group: "Dead Trees");
            geo.Add("Plant", BuildDistantPlant(OnGround));
            geo.Add("Rocks", Outdoors.Rocks(83, 40, d =>
            {
                var at = new Vector2(d.Range(-30f, 30f), d.Range(-12f, 20f));
                return Clear(at.X, at.Y) ? (at, d.Range(0.4f, 1.3f)) : null;
            }, Height, counts));
            return geo;
        });
    }

    public static DyingForestArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Dying Forest", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide, arrow) = Spots();
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;
        var aliveTerrain = meshes["Terrain"].Owner;
        var deadTerrain = meshes["Dead Terrain"].Owner;
        var alive = root.Find("Alive Trees")!;
        var dead = root.Find("Dead Trees")!;
        deadTerrain.SetActive(false);
        dead.SetActive(false);

        for (var k = 0; k < 3; k++)
        {
            var smoke = world.CreateObject("Plant Smoke " + k, root);
            smoke.Transform.Position = OnGround(PlantAt.X - 12f + k * 12f, PlantAt.Z) + new Vector3(0f, 42f, 0f);
            smoke.AddComponent<ParticleEffect>(p =>
            {
                p.prewarm = true;
                p.emissionRate = 3f;
                p.maxParticles = 60;
                p.minLifetime = p.maxLifetime = 16f;
                p.minVelocity = new Vector3(2.2f, 1.5f, -0.5f);
                p.maxVelocity = new Vector3(3.2f, 2.4f, 0.5f);
                p.startSize = 6f;
                p.endSize = 22f;
                p.startColour = new Colour(0.5f, 0.48f, 0.44f, 0.6f);
                p.endColour = new Colour(0.62f, 0.6f, 0.56f, 0f);
            });
        }

        Outdoors.Clouds(world, root, Vector3.Zero, 681, 9);
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // A clear morning before the storm: the weather darkens it later.
            e.sunDirection = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.5f));
            e.sunColour = new Colour(1f, 0.95f, 0.86f);
            e.sunIntensity = 1.05f;
            e.ambientColour = new Colour(0.45f, 0.49f, 0.55f);
            e.skyTopColour = new Colour(0.26f, 0.48f, 0.80f);
            e.skyHorizonColour = new Colour(0.80f, 0.86f, 0.90f);
            e.fogColour = new Colour(0.78f, 0.84f, 0.88f);
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 60f;
            e.fogEnd = 360f;
        });

        var place = new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide, Guide2Spot = OnGround(2f, 9f), ArrowSpot = arrow, ArrowHeading = 10f,
            Sign = root, Meshes = meshes, Counts = counts, GroundAt = Height,
        };
        return new DyingForestArt { Place = place, AliveTrees = alive, DeadTrees = dead, AliveTerrain = aliveTerrain, DeadTerrain = deadTerrain };
    }

    private static (Mesh Living, Mesh Bare, Mesh Tufts) BuildTrees(Func<float, float, bool> clear, Func<float, float, float> height, Dictionary<string, int> counts)
    {
        var dice = new LowPoly.Dice(680);
        LowPoly.TreeKind[] kinds = [LowPoly.TreeKind.Fir, LowPoly.TreeKind.Broadleaf, LowPoly.TreeKind.Birch];
        var protos = kinds.ToDictionary(k => k, k => Enumerable.Range(0, 4).Select(i => LowPoly.Tree(k, 700 + 10 * (int)k + i)).ToArray());
        var deadProtos = Enumerable.Range(0, 4).Select(i => DeadTree(720 + i)).ToArray();
        var living = new MeshBuilder();
        var bare = new MeshBuilder();
        var placed = new Scatter(3f);
        var n = 0;
        for (var attempt = 0; attempt < 26000 && n < 1300; attempt++)
        {
            var p = new Vector2(dice.Range(-200f, 200f), dice.Range(-90f, 200f));
            var near = p.Length() < 60f;
            if (!clear(p.X, p.Y) || dice.Next() > (near ? 0.7f : 0.35f) || !placed.TryAdd(p, 2.6f)) continue;
            var kind = kinds[dice.Int(kinds.Length)];
            var size = kind == LowPoly.TreeKind.Fir ? dice.Range(7f, 12f) : dice.Range(5f, 9f);
            var place = LowPoly.Place(new Vector3(p.X, height(p.X, p.Y), p.Y), dice.Range(0f, 360f), size);
            living.AddMesh(protos[kind][dice.Int(4)], place, Colour.Lerp(Colour.White, new Colour(0.85f, 0.92f, 0.8f), dice.Next()));
            // A few trees are already down: a stump and a log beside it (lying on an edge, so its two lit faces
            // read round), but no log right at the player's feet, where it fills the view like a wall.
            if (dice.Next() < 0.12f)
            {
                bare.AddMesh(deadProtos[0], LowPoly.Place(new Vector3(p.X, height(p.X, p.Y), p.Y), dice.Range(0f, 360f), size * 0.18f), null);
                var heading = dice.Range(0f, 360f);
                bare.Colour = Palette.Hex(0x6A6058);
                var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
                var mid = new Vector3(p.X, height(p.X, p.Y) + 0.25f, p.Y) + dir * size * 0.3f;
                if (p.Length() > 14f) bare.AddBox(mid, new Vector3(0.35f, 0.35f, size * 0.55f), MathX.Euler(0f, heading, 45f));
            }
            else bare.AddMesh(deadProtos[dice.Int(4)], place, Colour.Lerp(Colour.White, new Colour(0.8f, 0.78f, 0.74f), dice.Next()));
            n++;
        }
        counts["trees"] = n;
        var tufts = Outdoors.Tufts(684, 900, 7f, 60f, -20f, 30f, (x, z) => clear(x, z) || new Vector2(x, z).Length() < 5.5f, height,
            Palette.Hex(0x3E6A2E), Palette.Hex(0x8AB04E), Palette.Hex(0xB8C26A), counts);
        return (living.ToMesh("living trees"), bare.ToMesh("dead trees"), tufts);
    }

    /// <summary>A dead tree, about a unit tall: a grey trunk, a few bare branches, the top often snapped off.</summary>
    public static Mesh DeadTree(int seed)
    {
        var dice = new LowPoly.Dice(seed);
        var b = new MeshBuilder();
        var bark = Palette.Hex(0x7A7068);
        var dark = Palette.Hex(0x4A433E);
        var snapped = dice.Next() < 0.5f;
        var trunk = snapped ? dice.Range(0.55f, 0.75f) : 0.92f;
        LowPoly.AddCone(b, new Vector3(0, -0.05f, 0), 0.04f, snapped ? 0.022f : 0.006f, trunk, 5, dark, bark);
        var branches = 4 + dice.Int(3);
        for (var k = 0; k < branches; k++)
        {
            var y = dice.Range(0.3f, trunk * 0.95f);
            var heading = dice.Range(0f, 360f);
            var length = dice.Range(0.12f, 0.3f) * (1.1f - y);
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(heading * MathF.PI / 180f), dice.Range(0.5f, 1.1f), MathF.Cos(heading * MathF.PI / 180f)));
            b.Colour = Colour.Lerp(bark, dark, dice.Next() * 0.5f);
            b.AddBox(new Vector3(0, y, 0) + dir * length / 2f, new Vector3(0.014f, 0.014f, length), MathX.LookRotation(dir, Vector3.UnitY));
        }
        return b.ToMesh("dead tree");
    }

    private static Mesh BuildDistantPlant(Func<float, float, Vector3> onGround)
    {
        var b = new MeshBuilder();
        for (var k = 0; k < 3; k++)
        {
            var foot = onGround(PlantAt.X - 12f + k * 12f, PlantAt.Z);
            LowPoly.AddCone(b, foot - new Vector3(0f, 1f, 0f), 3f, 1.9f, 43f, 8, Palette.Hex(0x6E3A2C), Palette.Hex(0x4E2A22));
        }
        for (var k = 0; k < 4; k++)
            Outdoors.Box(b, Palette.Hex(0x7E4A3A), onGround(PlantAt.X - 30f + k * 20f, PlantAt.Z - 14f) + new Vector3(0f, 5f, 0f), new Vector3(17f, 12f, 18f));
        return b.ToMesh("distant plant");
    }
}
