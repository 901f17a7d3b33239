using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The foot of Kettleback Mountain today: a meadow of new grass with glimmerbell flowers and a pond, young
/// trees spreading up the lower slopes, and above them the mountain still patchy, its upper slopes bare and
/// grey where the grasses have not reached yet. A soft, bright evening.
/// </summary>
public static class KettlebackMountain
{
    public const float EyeHeight = 1.7f;
    public static readonly Vector3 Peak = new(14f, 0f, 170f);
    public static readonly Vector2 Pond = new(-9f, 16f);
    public const float PondRadius = 5f;

    public static float Mountain(float x, float z)
    {
        var d = Vector2.Distance(new Vector2(x, z), new Vector2(Peak.X, Peak.Z));
        var ridge = 0.75f + 0.5f * Terrain.Fbm(x / 40f, z / 40f, 91);
        return 78f * MathF.Exp(-d * d / (95f * 95f)) * ridge;
    }

    public static float Height(float x, float z)
    {
        var h = 0.5f * (Terrain.Fbm(x / 16f, z / 16f, 92) - 0.5f) + Mountain(x, z);
        h += 14f * Terrain.SmoothStep(60f, 160f, MathF.Abs(x)) * Terrain.SmoothStep(-40f, 60f, z);
        h += 4f * Terrain.SmoothStep(-10f, -60f, z);
        var pond = Vector2.Distance(new Vector2(x, z), Pond);
        if (pond < PondRadius + 2f) h -= 0.9f * Terrain.SmoothStep(PondRadius + 2f, PondRadius - 1f, pond);
        return h;
    }

    /// <summary>How far the grasses have got at a height: all green below the meadow's edge, bare grey above.</summary>
    public static float Green(float x, float z, float y) =>
        Math.Clamp(Terrain.SmoothStep(42f, 14f, y + 16f * (PixelCanvas.Noise(x / 22f, z / 22f, 93) - 0.5f)), 0f, 1f);

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand; the scatter keeps clear of them. The guide stands near enough
    // the middle of the view that the checklist's corner clears its bubble at both window sizes.
    private static (Vector3 Guide1, Vector3 GrassSign, Vector3 LifeSign, Vector3 Arrow, Vector3 Guide2) Spots() =>
        (OnGround(-1.25f, 6.5f), OnGround(-4.4f, 7.6f), OnGround(4.4f, 7.8f), OnGround(1.2f, 11f), OnGround(-1.4f, 13.5f));

    // Made on the first visit, or ahead of it by Prepare, and shared by later ones.
    private static MeshSet Geometry()
    {
        var (guide1, grassSign, lifeSign, arrow, guide2) = Spots();
        var keepClear = new (Vector2 At, float Radius)[]
        {
            (Vector2.Zero, 5f), (new(guide1.X, guide1.Z), 2.5f), (new(grassSign.X, grassSign.Z), 2.5f), (new(lifeSign.X, lifeSign.Z), 2.5f),
            (new(arrow.X, arrow.Z), 2.5f), (new(guide2.X, guide2.Z), 2.5f), (Pond, PondRadius + 1.5f),
        };
        bool Clear(float x, float z)
        {
            foreach (var (at, r) in keepClear)
                if (Vector2.DistanceSquared(at, new Vector2(x, z)) < r * r) return false;
            return true;
        }

        return Outdoors.Once("kettleback mountain", () =>
        {
            var geo = new MeshSet();
            var counts = geo.Counts;
            var xs = Terrain.GridLines(-260f, 260f, -30f, 30f, 2f, 8f);
            var zs = Terrain.GridLines(-120f, 340f, -10f, 50f, 1.5f, 6f);
            geo.Add("Terrain", Terrain.Grid("mountain terrain", xs, zs, Height, (p, n) =>
            {
                var bare = Colour.Lerp(Palette.Hex(0x9C968E), Palette.Hex(0x7E7870), PixelCanvas.Noise(p.X / 8f, p.Z / 8f, 94));
                var grass = Colour.Lerp(Palette.Hex(0x7EAE46), Palette.Hex(0xA8BE5A), PixelCanvas.Noise(p.X / 12f, p.Z / 12f, 95));
                var c = Colour.Lerp(bare, grass, Green(p.X, p.Z, p.Y));
                c = Colour.Lerp(c, Palette.Hex(0x8A8478), Terrain.SmoothStep(0.35f, 0.55f, 1f - n.Y) * 0.6f);
                return Colour.Lerp(c, Palette.Hex(0x6E8A4A), Terrain.SmoothStep(PondRadius + 1.5f, PondRadius, Vector2.Distance(new Vector2(p.X, p.Z), Pond)));
            }));

            var water = new MeshBuilder { Colour = Palette.Hex(0x5C9FC0) };
            water.AddBox(new Vector3(Pond.X, -0.45f, Pond.Y), new Vector3(PondRadius * 2f, 0.05f, PondRadius * 1.6f));
            geo.Add("Pond", water.ToMesh("pond"), emissive: new Colour(0.03f, 0.06f, 0.08f));

            // Young trees spread up from the meadow; older woods stand on the far sides.
            var trees = Outdoors.Trees(970, 16000, d => new Vector2(d.Range(-200f, 200f), d.Range(-60f, 260f)), (x, z, d) =>
            {
                if (!Clear(x, z)) return null;
                var g = Green(x, z, Height(x, z));
                if (g < 0.6f || d.Next() > (MathF.Abs(x) > 70f ? 0.4f : 0.14f * g)) return null;
                return d.Next() < 0.5f ? LowPoly.TreeKind.Birch : d.Next() < 0.5f ? LowPoly.TreeKind.Fir : LowPoly.TreeKind.Broadleaf;
            }, Height, (_, d) => d.Range(2.5f, 7f), counts, most: 900);
            foreach (var (kind, mesh) in trees) geo.Add("Trees " + kind, mesh);

            geo.Add("Grass", Outdoors.Tufts(971, 900, 6f, 50f, -10f, 30f,
                (x, z) => Clear(x, z) || new Vector2(x, z).Length() < 4.5f, Height,
                Palette.Hex(0x557E36), Palette.Hex(0x9CC45A), Palette.Hex(0xC8D478), counts), doubleSided: true);
            geo.Add("Glimmerbells", Glimmerbells(Clear, Height, counts));
            geo.Add("Rocks", Outdoors.Rocks(972, 40, d =>
            {
                var at = new Vector2(d.Range(-30f, 30f), d.Range(-10f, 30f));
                return Clear(at.X, at.Y) ? (at, d.Range(0.4f, 1.2f)) : null;
            }, Height, counts));
            return geo;
        });
    }

    public static PlaceArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Kettleback Mountain", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide1, grassSign, lifeSign, arrow, guide2) = Spots();
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;

        var (grassSignObject, _) = SignArt.Build(world, parent, grassSign, MathX.Heading(grassSign with { Y = 0 }), Pictures.RecoveryMoonscapeSignFace.Sprite, "Regreening Sign");
        var (lifeSignObject, _) = SignArt.Build(world, parent, lifeSign, MathX.Heading(lifeSign with { Y = 0 }), Pictures.RecoveryWarblerSignFace.Sprite, "Wildlife Sign");

        Outdoors.Clouds(world, root, Vector3.Zero, 973, 9);
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // A soft, bright evening: warm low light on the new grass, a clear sky over the peak.
            e.sunDirection = Vector3.Normalize(new Vector3(0.5f, -0.55f, 0.65f));
            e.sunColour = new Colour(1f, 0.92f, 0.78f);
            e.sunIntensity = 1.05f;
            e.ambientColour = new Colour(0.48f, 0.50f, 0.56f);
            e.skyTopColour = new Colour(0.30f, 0.52f, 0.82f);
            e.skyHorizonColour = new Colour(0.92f, 0.86f, 0.78f);
            e.fogColour = new Colour(0.86f, 0.84f, 0.80f);
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 80f;
            e.fogEnd = 420f;
        });

        return new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide1, Guide2Spot = guide2, ArrowSpot = arrow, ArrowHeading = 0f,
            Sign = grassSignObject, Meshes = meshes, Counts = counts, GroundAt = Height,
            Props = new Dictionary<string, SceneObject> { ["Wildlife Sign"] = lifeSignObject },
        };
    }

    /// <summary>Glimmerbells: pale violet bells hanging from arching stems, in clumps over the meadow.</summary>
    private static Mesh Glimmerbells(Func<float, float, bool> clear, Func<float, float, float> height, Dictionary<string, int> counts)
    {
        var dice = new LowPoly.Dice(974);
        var b = new MeshBuilder();
        var n = 0;
        for (var clump = 0; clump < 60; clump++)
        {
            var centre = new Vector2(dice.Range(-22f, 22f), dice.Range(-6f, 28f));
            if (!clear(centre.X, centre.Y)) continue;
            for (var k = 0; k < 6; k++)
            {
                var p = centre + new Vector2(dice.Range(-0.8f, 0.8f), dice.Range(-0.8f, 0.8f));
                var foot = new Vector3(p.X, height(p.X, p.Y), p.Y);
                var tall = dice.Range(0.35f, 0.6f);
                Outdoors.Box(b, Palette.Hex(0x4E7A34), foot + new Vector3(0f, tall / 2f, 0f), new Vector3(0.025f, tall, 0.025f));
                for (var bell = 0; bell < 3; bell++)
                {
                    b.Colour = Colour.Lerp(Palette.Hex(0xA890F0), Palette.Hex(0xE8E0FF), bell / 3f);
                    b.AddSphere(foot + new Vector3(0.05f + bell * 0.04f, tall - bell * 0.08f, 0f), 0.05f, 6, 4);
                }
                n++;
            }
        }
        counts["glimmerbell"] = n;
        return b.ToMesh("glimmerbells");
    }
}
