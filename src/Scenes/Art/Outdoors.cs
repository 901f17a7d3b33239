using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// What a built place gives its scene: the objects and the named spots in world space. The player stands at
/// <see cref="PlayerSpot"/> (the eye) looking along +z, where a desktop look starts.
/// </summary>
public sealed class PlaceArt
{
    public required SceneObject Root { get; init; }
    public required SceneEnvironment Environment { get; init; }
    public required Vector3 PlayerSpot { get; init; }
    public required Vector3 Guide1Spot { get; init; }
    public required Vector3 Guide2Spot { get; init; }
    public required Vector3 ArrowSpot { get; init; }
    public required float ArrowHeading { get; init; }
    public required SceneObject Sign { get; init; }
    public required IReadOnlyDictionary<string, MeshRenderer> Meshes { get; init; }
    public required IReadOnlyDictionary<string, int> Counts { get; init; }
    public required Func<float, float, float> GroundAt { get; init; }

    /// <summary>Further places the scene needs by name (the guide by the sign, the rocks to pick up).</summary>
    public IReadOnlyDictionary<string, Vector3> Spots { get; init; } = new Dictionary<string, Vector3>();

    /// <summary>Objects of the place the scene wires (the rocks to pick up), by name.</summary>
    public IReadOnlyDictionary<string, SceneObject> Props { get; init; } = new Dictionary<string, SceneObject>();
}

/// <summary>
/// The shared pieces of the outdoor places, in the low-poly style of the valley: meshes hung under a root,
/// trees, rocks and tufts scattered around what must stay clear, clouds and the sky and light.
/// </summary>
public static class Outdoors
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<MeshSet>> Made = new();

    /// <summary>
    /// A place's meshes, made on its first build and shared by later ones: the same seeds make the same
    /// place, and nothing changes the meshes after they are made.
    /// </summary>
    public static MeshSet Once(string place, Func<MeshSet> make) => Made.GetOrAdd(place, _ => new Lazy<MeshSet>(() =>
    {
        var set = make();
        CutForDrawing(set.Meshes);
        return set;
    })).Value;

    /// <summary>
    /// Cuts the large meshes into the pieces they are drawn in, where the meshes are made (on the pool, ahead
    /// of a place's first build) rather than on the main thread in the first frame that shows them.
    /// </summary>
    public static void CutForDrawing(IEnumerable<Mesh> meshes) => Parallel.ForEach(meshes, m => CutForDrawing(m));

    /// <summary>Cuts one mesh (see above) and returns it.</summary>
    public static Mesh CutForDrawing(Mesh mesh)
    {
        // Shared by every visit: marked before the cut, so that the pieces are kept as well.
        mesh.KeepResident = true;
        if (mesh.TriangleCount > MeshChunks.MaxTriangles) _ = MeshChunks.Of(mesh);
        return mesh;
    }

    public static MeshRenderer AddMesh(World world, SceneObject root, Dictionary<string, MeshRenderer> meshes, string name, Mesh mesh,
        bool doubleSided = false, Colour? emissive = null)
    {
        var o = world.CreateObject(name, root);
        var r = o.AddComponent<MeshRenderer>(m =>
        {
            m.mesh = mesh;
            m.material = new Material { name = name, doubleSided = doubleSided, emissive = emissive ?? Colour.Black };
        });
        meshes[name] = r;
        return r;
    }

    /// <summary>Trees of one kind chosen per point, stamped from four prototypes each.</summary>
    public static Dictionary<LowPoly.TreeKind, Mesh> Trees(int seed, int attempts, Func<LowPoly.Dice, Vector2> pick,
        Func<float, float, LowPoly.Dice, LowPoly.TreeKind?> kindAt, Func<float, float, float> height, Func<LowPoly.TreeKind, LowPoly.Dice, float> size,
        Dictionary<string, int> counts, Colour? tintTo = null, int most = 1300)
    {
        var dice = new LowPoly.Dice(seed);
        var protos = new Dictionary<LowPoly.TreeKind, Mesh[]>();
        var builders = new Dictionary<LowPoly.TreeKind, MeshBuilder>();
        foreach (var kind in Enum.GetValues<LowPoly.TreeKind>())
        {
            protos[kind] = Enumerable.Range(0, 4).Select(i => LowPoly.Tree(kind, seed + 100 * (int)kind + i, 1f)).ToArray();
            builders[kind] = new MeshBuilder();
        }
        var placed = new Scatter(3f);
        var n = new Dictionary<LowPoly.TreeKind, int>();
        var placedCount = 0;
        for (var attempt = 0; attempt < attempts && placedCount < most; attempt++)
        {
            var p = pick(dice);
            if (kindAt(p.X, p.Y, dice) is not { } kind) continue;
            if (!placed.TryAdd(p, kind == LowPoly.TreeKind.Birch ? 2.2f : 3f)) continue;
            var tint = Colour.Lerp(Colour.White, tintTo ?? new Colour(0.85f, 0.92f, 0.8f), dice.Next());
            builders[kind].AddMesh(protos[kind][dice.Int(4)], LowPoly.Place(new Vector3(p.X, height(p.X, p.Y), p.Y), dice.Range(0f, 360f), size(kind, dice)), tint);
            n[kind] = n.GetValueOrDefault(kind) + 1;
            placedCount++;
        }
        counts["fir"] = n.GetValueOrDefault(LowPoly.TreeKind.Fir);
        counts["broadleaf"] = n.GetValueOrDefault(LowPoly.TreeKind.Broadleaf);
        counts["birch"] = n.GetValueOrDefault(LowPoly.TreeKind.Birch);
        return builders.ToDictionary(kv => kv.Key, kv => kv.Value.ToMesh(kv.Key + " trees"));
    }

    /// <summary>Stones half sunk into the ground where <paramref name="pick"/> offers them.</summary>
    public static Mesh Rocks(int seed, int count, Func<LowPoly.Dice, (Vector2 At, float Size)?> pick, Func<float, float, float> height,
        Dictionary<string, int> counts, Colour? tint = null)
    {
        var dice = new LowPoly.Dice(seed);
        var protos = Enumerable.Range(0, 5).Select(i => LowPoly.Rock(seed + i)).ToArray();
        var b = new MeshBuilder();
        var placed = 0;
        for (var attempt = 0; attempt < count * 30 && placed < count; attempt++)
        {
            if (pick(dice) is not var (at, size)) continue;
            var h = height(at.X, at.Y) - size * 0.15f;
            b.AddMesh(protos[dice.Int(protos.Length)], LowPoly.Place(new Vector3(at.X, h, at.Y), dice.Range(0f, 360f), size, dice.Range(-8f, 8f)), tint ?? Colour.White);
            placed++;
        }
        counts["rock"] = placed;
        return b.ToMesh("rocks");
    }

    /// <summary>Grass tufts, denser near the player where they can be told apart; flowers where <paramref name="flower"/> gives a colour.</summary>
    public static Mesh Tufts(int seed, int count, float nearRadius, float farHalfWidth, float farFrom, float farTo,
        Func<float, float, bool> allowed, Func<float, float, float> height, Colour root, Colour tip, Colour dryTip, Dictionary<string, int> counts,
        Func<float, float, LowPoly.Dice, Colour?>? flower = null)
    {
        var dice = new LowPoly.Dice(seed);
        var b = new MeshBuilder();
        var placed = 0;
        for (var attempt = 0; attempt < count * 8 && placed < count; attempt++)
        {
            float x, z;
            if (dice.Next() < 0.55f)
            {
                var a = dice.Range(0f, MathF.PI * 2f);
                var r = 1.2f + nearRadius * MathF.Sqrt(dice.Next());
                x = MathF.Sin(a) * r;
                z = MathF.Cos(a) * r;
            }
            else
            {
                x = dice.Range(-farHalfWidth, farHalfWidth);
                z = dice.Range(farFrom, farTo);
            }
            if (!allowed(x, z)) continue;
            var dryness = PixelCanvas.Noise(x / 9f, z / 9f, 5);
            var t = Colour.Lerp(tip, dryTip, Terrain.SmoothStep(0.45f, 0.8f, dryness));
            var foot = new Vector3(x, height(x, z) - 0.05f, z);
            LowPoly.AddTuft(b, foot, dice.Range(0.35f, 0.7f), root, t, dice);
            if (flower?.Invoke(x, z, dice) is { } petal)
                LowPoly.AddBlob(b, foot + new Vector3(0f, 0.55f, 0f), new Vector3(0.09f, 0.07f, 0.09f), 0.2f, petal, Colour.Lerp(petal, Colour.Black, 0.3f), dice, faceted: true);
            placed++;
        }
        counts["tuft"] = placed;
        return b.ToMesh("grass tufts");
    }

    private static readonly Picture[] CloudPictures = [Pictures.Cloud0, Pictures.Cloud1, Pictures.Cloud2];

    /// <summary>A ring of soft clouds far out around <paramref name="centre"/>.</summary>
    public static void Clouds(World world, SceneObject root, Vector3 centre, int seed, int count = 9, float alpha = 0.9f)
    {
        var dice = new LowPoly.Dice(seed);
        var sky = world.CreateObject("Clouds", root);
        for (var i = 0; i < count; i++)
        {
            var a = (i / (float)count + dice.Range(-0.03f, 0.03f)) * MathF.PI * 2f;
            var r = dice.Range(190f, 240f);
            var o = world.CreateObject("Cloud " + i, sky);
            o.Transform.LocalPosition = new Vector3(centre.X + MathF.Sin(a) * r, dice.Range(75f, 115f), centre.Z + MathF.Cos(a) * r);
            o.Transform.LocalScale = new Vector3(dice.Range(0.8f, 1.3f));
            var sprite = CloudPictures[i % CloudPictures.Length].Sprite;
            o.AddComponent<SpriteRenderer>(c =>
            {
                c.sprite = sprite;
                c.billboard = Billboard.FaceCamera;
                c.sortingOrder = -100;
                c.colour = new Colour(1f, 1f, 1f, alpha);
            });
        }
    }

    /// <summary>A box from two corners' heights: a wall, a plank, a rail.</summary>
    public static void Box(MeshBuilder b, Colour colour, Vector3 centre, Vector3 size, float headingDegrees = 0f)
    {
        b.Colour = colour;
        b.AddBox(centre, size, headingDegrees == 0f ? null : MathX.Euler(0f, headingDegrees, 0f));
    }
}

/// <summary>
/// Spots a scatter keeps clear of (where the player, the guide, the sign and the arrow stand), each a ground
/// point with a radius, and a path a margin wide.
/// </summary>
public sealed class KeepClear(Func<float, float, float> pathDistance, params (Vector3 Spot, float Radius)[] spots)
{
    public bool Clear(float x, float z, float pathMargin)
    {
        foreach (var (spot, r) in spots)
            if (Vector2.DistanceSquared(new Vector2(spot.X, spot.Z), new Vector2(x, z)) < r * r) return false;
        return pathDistance(x, z) >= pathMargin;
    }
}

/// <summary>The meshes of a place with their material flags, and the counts of what was scattered.</summary>
public sealed class MeshSet
{
    private readonly List<(string Name, Mesh Mesh, bool DoubleSided, Colour? Emissive, string? Group)> _meshes = new();

    public Dictionary<string, int> Counts { get; } = new();

    public IEnumerable<Mesh> Meshes => _meshes.Select(m => m.Mesh);

    /// <summary>A mesh of the place; with <paramref name="group"/>, under a child of the root of that name (a part the scene shows or hides).</summary>
    public void Add(string name, Mesh mesh, bool doubleSided = false, Colour? emissive = null, string? group = null) =>
        _meshes.Add((name, mesh, doubleSided, emissive, group));

    /// <summary>Hangs every mesh under <paramref name="root"/>, or under its group's object, made there once.</summary>
    public void Place(World world, SceneObject root, Dictionary<string, MeshRenderer> meshes)
    {
        var groups = new Dictionary<string, SceneObject>();
        foreach (var (name, mesh, doubleSided, emissive, group) in _meshes)
        {
            var parent = root;
            if (group is not null && !groups.TryGetValue(group, out parent!)) parent = groups[group] = world.CreateObject(group, root);
            Outdoors.AddMesh(world, parent, meshes, name, mesh, doubleSided, emissive);
        }
    }
}
