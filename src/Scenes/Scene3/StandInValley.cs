/*
 * Builds a whole valley landscape in code: Build sets light and fog, lays the ground and water,
 * then adds the bridge, trees and rocks. HeightAt is the shared reference: the ground mesh is
 * sampled from it, and piers, trees and rocks ask it where to stand, so a change there moves them
 * together. The water level and deck height are fixed numbers and do not follow it. Each part
 * gathers its pieces in MeshBuilders, and Solid turns each finished mesh into one object.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// A stand-in river valley until the art kit's lands: slopes, the river, the stone piers of the railway bridge
/// with its middle span missing, rails to the gap, trees and rocks, under a late-summer sky.
/// </summary>
internal static class StandInValley
{
    public const float BridgeZ = 34f;
    /// <summary>
    /// The level where stone meets deck: pier caps and abutments end at this height and the deck
    /// boxes start from it.
    /// </summary>
    public const float DeckY = 9f;

    /// <summary>Ground height at (x, z): a valley floor along z with a river in its middle and slopes either side.</summary>
    public static float HeightAt(float x, float z)
    {
        // The sine shifts the valley's centre line by up to 1.5 to either side along z, so river
        // and slopes meander together; ax is the distance across from that line.
        var ax = MathF.Abs(x + 1.5f * MathF.Sin(z * 0.05f));
        var slope = Smooth(14f, 30f, ax) * 11f;
        // The bed is 0.9 deep up to 3.5 from the centre line and rises to floor level at 5.5.
        var river = -0.9f * (1f - Smooth(3.5f, 5.5f, ax));
        var bump = 0.35f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.23f);
        // The bumps fade in between 6 and 10, which keeps the river bed and its banks smooth.
        return slope + river + bump * Smooth(6f, 10f, ax);
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, flat at both ends, so slopes join the floor without a crease.
    /// For the slope at ax = 18, t is 0.25, the result 0.156 and the height about 1.7. a and b must
    /// differ.
    /// </summary>
    private static float Smooth(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static void Build(World world)
    {
        var env = world.CreateObject("Environment").AddComponent<SceneEnvironment>();
        env.sunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.5f));
        env.sunColour = new Colour(1f, 0.94f, 0.82f);
        env.ambientColour = new Colour(0.46f, 0.48f, 0.52f);
        env.skyTopColour = new Colour(0.33f, 0.56f, 0.86f);
        env.skyHorizonColour = new Colour(0.86f, 0.88f, 0.86f);
        env.fogColour = new Colour(0.80f, 0.84f, 0.85f);
        // Copies the horizon colour, so it has to come after that is set.
        env.clearColour = env.skyHorizonColour;
        env.fogStart = 45f;
        env.fogEnd = 170f;

        var ground = new MeshBuilder();
        // The lambda's z + 40 matches the offset of 40 passed at the end. Change both together, or
        // the drawn ground no longer agrees with the heights used for piers, trees and rocks.
        ground.AddHeightfield(160f, 200f, 96, 120, static (x, z) => HeightAt(x, z + 40f), MeshBuilder.ColourRamp(
            (-0.8f, new Colour(0.42f, 0.38f, 0.30f)),
            (0.2f, new Colour(0.55f, 0.62f, 0.30f)),
            (4f, new Colour(0.42f, 0.55f, 0.24f)),
            (10f, new Colour(0.30f, 0.45f, 0.20f))), new Vector3(0f, 0f, 40f));
        Solid(world, "Valley", ground.ToMesh("valley"), Colour.White, castShadows: false);

        var water = world.CreateObject("River");
        water.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Plane;
            r.material = new Material(new Colour(0.30f, 0.52f, 0.68f, 0.88f)) { name = "river" };
            r.castShadows = false;
        });
        // The surface lies between the bed at -0.9 and the floor near 0, so the rising ground
        // forms the shoreline, about 4.65 from the centre line.
        water.Transform.Position = new Vector3(0f, -0.35f, 40f);
        water.Transform.LocalScale = new Vector3(1.3f, 1f, 20f);

        BuildBridge(world);
        BuildTrees(world);
        BuildRocks(world);
    }

    private static void BuildBridge(World world)
    {
        var stone = new MeshBuilder();
        var piers = new[] { -19f, -10f, 10f, 19f };
        foreach (var x in piers)
        {
            // Starting 1 below the ground buries the base. At x = 10 the ground is close to 0, so
            // foot is about -1 and the shaft is 10 tall, centred at height 4.
            var foot = HeightAt(x, BridgeZ) - 1f;
            stone.AddBox(new Vector3(x, (foot + DeckY) / 2f, BridgeZ), new Vector3(2.6f, DeckY - foot, 3.2f));
            stone.AddBox(new Vector3(x, DeckY - 0.3f, BridgeZ), new Vector3(3.2f, 0.6f, 3.8f)); // cap
        }
        foreach (var x in new[] { -27f, 27f })
            stone.AddBox(new Vector3(x, DeckY - 2f, BridgeZ), new Vector3(5f, 4f, 4f)); // abutments in the slopes
        Solid(world, "Bridge Piers", stone.ToMesh("piers"), new Colour(0.63f, 0.58f, 0.52f));

        var deck = new MeshBuilder();
        var iron = new MeshBuilder();
        // Whole spans left and right; the middle one, over the river, is gone, with a broken stub at each side.
        foreach (var (from, to) in new[] { (-29f, -10f), (10f, 29f), (-10f, -6.5f), (6.5f, 10f) })
        {
            var mid = (from + to) / 2f;
            var len = to - from;
            deck.AddBox(new Vector3(mid, DeckY + 0.35f, BridgeZ), new Vector3(len, 0.7f, 3f));
            // Crosspieces begin 0.4 in and repeat every 0.9, so a 3.5 stub gets four. Their tops
            // reach DeckY + 0.85, exactly where the rails' undersides lie.
            for (var s = from + 0.4f; s < to; s += 0.9f) iron.AddBox(new Vector3(s, DeckY + 0.78f, BridgeZ), new Vector3(0.25f, 0.14f, 2.4f));
            foreach (var rail in new[] { -0.72f, 0.72f })
                iron.AddBox(new Vector3(mid, DeckY + 0.92f, BridgeZ + rail), new Vector3(len, 0.14f, 0.12f));
        }
        // A bent rail hangs from each broken end.
        iron.AddBox(new Vector3(-5.2f, DeckY - 0.2f, BridgeZ - 0.72f), new Vector3(3f, 0.12f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f));
        // The angles have opposite signs because the free ends face each other: each rail must
        // drop on the side towards the gap. This one's upper end lies near x = 6.6, close to the
        // stub's broken edge.
        iron.AddBox(new Vector3(5.4f, DeckY - 0.4f, BridgeZ + 0.72f), new Vector3(3.4f, 0.12f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f));
        Solid(world, "Bridge Deck", deck.ToMesh("deck"), new Colour(0.55f, 0.50f, 0.44f));
        Solid(world, "Rails", iron.ToMesh("rails"), new Colour(0.30f, 0.24f, 0.20f));
    }

    private static void BuildTrees(World world)
    {
        var leaves = new MeshBuilder();
        var trunks = new MeshBuilder();
        // A fixed seed repeats the same layout on each run. Adding, removing or reordering a draw
        // in the loop shifts the trees that come after it.
        var rng = new Random(31);
        for (var i = 0; i < 170; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (15f + (float)rng.NextDouble() * 50f);
            var z = -20f + (float)rng.NextDouble() * 130f;
            // Keeps trees off the bridge and its ends. A skipped tree is not replaced, so 170 is
            // an upper limit.
            if (MathF.Abs(z - BridgeZ) < 4f && MathF.Abs(x) < 32f) continue;
            var y = HeightAt(x, z);
            var h = 4f + (float)rng.NextDouble() * 4f;
            var tint = new Colour(0.20f + 0.1f * (float)rng.NextDouble(), 0.36f + 0.12f * (float)rng.NextDouble(), 0.16f);
            // System.Numerics applies the left matrix first, so the trunk is scaled about its own
            // origin and then moved; swapped, the scale would also distort its position.
            trunks.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(0.35f, h * 0.4f, 0.35f) * Matrix4x4.CreateTranslation(x, y + h * 0.2f, z));
            leaves.AddMesh(Mesh.Cone, Matrix4x4.CreateScale(h * 0.55f, h * 0.8f, h * 0.55f) * Matrix4x4.CreateTranslation(x, y + h * 0.75f, z), tint);
        }
        Solid(world, "Tree Trunks", trunks.ToMesh("trunks"), new Colour(0.36f, 0.26f, 0.18f));
        Solid(world, "Tree Crowns", leaves.ToMesh("crowns"), Colour.White);
    }

    private static void BuildRocks(World world)
    {
        var rocks = new MeshBuilder();
        var rng = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var x = -13f + (float)rng.NextDouble() * 26f;
            var z = 2f + (float)rng.NextDouble() * 60f;
            // Drops rocks that would land in or beside the river, so fewer than 40 may remain.
            if (MathF.Abs(x) < 5f) continue;
            var s = 0.3f + (float)rng.NextDouble() * 0.8f;
            // The centre sits only slightly above the ground, so the rock's lower part is sunk
            // into it.
            rocks.AddMesh(Mesh.Sphere, Matrix4x4.CreateScale(s * 1.3f, s * 0.7f, s) * Matrix4x4.CreateTranslation(x, HeightAt(x, z) + s * 0.15f, z));
        }
        Solid(world, "Rocks", rocks.ToMesh("rocks"), new Colour(0.55f, 0.53f, 0.50f));
    }

    /// <summary>
    /// Adds a renderer but no collider, so these meshes are only drawn.
    /// </summary>
    private static void Solid(World world, string name, Mesh mesh, Colour colour, bool castShadows = true)
    {
        var o = world.CreateObject(name);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(colour) { name = name };
            r.castShadows = castShadows;
        });
    }
}
