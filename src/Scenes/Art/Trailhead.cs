/*
 * Builds the trailhead as ground, scattered woodland, timber, four separate rock objects, a board
 * and the scene's light, and returns them in a PlaceArt. Height is the shared source of ground
 * level: the terrain mesh, the scattered things, the timber and the standing spots take their y
 * from it, so changing it moves them together. Prepare and Build both go through Geometry, which
 * makes the meshes inside Outdoors.Once without a World. Build then places those meshes in the
 * given World and adds what needs one. Plan positions are Vector2 values whose Y is the world's z.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The trailhead: a gravel clearing in a fir and birch wood at the foot of the hills, a log fence round it,
/// the roofed trailhead board, the timber arch where the trail goes into the wood, and, on the ground in front
/// of the player, four pieces of rock to pick up (coal, zinc ore, lead ore and slag from the old zinc works).
/// Late-afternoon light under a hazy sky.
/// </summary>
public static class Trailhead
{
    /// <summary>
    /// Added to the ground height at the origin to give PlayerSpot, so the player's view follows a
    /// change in Height.
    /// </summary>
    public const float EyeHeight = 1.7f;

    /// <summary>The four pieces, by name, with their ground spots and sizes.</summary>
    public static readonly (string Name, Vector2 At, float Size)[] Pieces =
    [
        ("Coal", new(-1.5f, 3.4f), 0.36f), ("Zinc ore", new(-0.3f, 4.4f), 0.34f),
        ("Lead ore", new(1.0f, 3.7f), 0.32f), ("Slag", new(2.3f, 4.8f), 0.38f),
    ];

    /// <summary>
    /// Centre of the gravel clearing in plan. The fence, the gravel colour, the flat part of Height
    /// and the scatter limits measure their radii from here, so moving it shifts them together.
    /// </summary>
    private static readonly Vector2 Lot = new(0.5f, 6f);
    /// <summary>
    /// Plan points of the trail, starting 6 beyond Lot's centre. The path's colour and the scatter
    /// margins follow this line, but the arch and the arrow spot have coordinates of their own and
    /// need moving by hand.
    /// </summary>
    private static readonly Vector2[] TrailLine = [new(0.5f, 12f), new(0.6f, 18f), new(-1.5f, 30f), new(2f, 48f), new(-3f, 70f)];

    /// <summary>
    /// Adds small bumps everywhere to larger swells that start 12 from Lot, so the clearing inside
    /// the 8.8 fence stays nearly level. The result depends on x and z alone, which lets meshes
    /// made earlier agree with spots worked out later.
    /// </summary>
    public static float Height(float x, float z)
    {
        var fromLot = Vector2.Distance(new Vector2(x, z), Lot);
        var h = 0.15f * (Terrain.Fbm(x / 6f, z / 6f, 41) - 0.5f);
        // Subtracting 0.3 lets the swells dip as well as rise. The step is zero up to 12 from Lot
        // and full from 45, so there is no ledge at the clearing's edge.
        h += Terrain.SmoothStep(12f, 45f, fromLot) * 5f * (Terrain.Fbm(x / 22f, z / 22f, 42) - 0.3f);
        // The wood climbs the hills behind, steepest ahead where the trail goes.
        h += 22f * Terrain.SmoothStep(25f, 120f, z) + 9f * Terrain.SmoothStep(20f, 90f, MathF.Abs(x)) + 6f * Terrain.SmoothStep(-15f, -80f, z);
        return h;
    }

    private static float TrailDistance(float x, float z) => Terrain.DistanceToLine(TrailLine, x, z);

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    /// <summary>
    /// Turns a plan point into a world point on the ground, so callers add just the height of the
    /// thing above it.
    /// </summary>
    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand; the scatter keeps clear of them.
    private static (Vector3 Guide1, Vector3 Board, Vector3 Arrow, Vector3 Guide2) Spots() =>
        (OnGround(-3.1f, 6.2f), OnGround(4.9f, 8.4f), OnGround(0.6f, 13.4f), OnGround(-1.9f, 14.6f));

    /// <summary>
    /// Spots and the keep-clear test are worked out before the factory, which captures them. Build
    /// asks Spots again and gets the same answers, so the gaps left in the wood match where things
    /// are later put.
    /// </summary>
    private static MeshSet Geometry()
    {
        var (guide1, board, arrow, guide2) = Spots();
        // The circle of 5 round the origin is the player's spot. The others leave room round the
        // guides, the board and the arrow, and TrailDistance adds the trail itself.
        var keep = new KeepClear(TrailDistance, (Vector3.Zero, 5f), (guide1, 2.5f), (board, 3f), (arrow, 2.5f), (guide2, 2.5f));
        // The margin varies by caller: trees keep 2.4 from the trail, which also clears the arch's
        // beam reaching 2.1 either side, while rocks may come within 1.6.
        bool Clear(float x, float z, float trailMargin) => keep.Clear(x, z, trailMargin);

        // Code inside this factory must not touch a World, because Prepare may run it on another
        // thread. Its key has to differ from those of other places, such as "corridor".
        return Outdoors.Once("trailhead", () =>
        {
            var geo = new MeshSet();
            // The scatter helpers below receive this same object, and Build passes it on in
            // PlaceArt.
            var counts = geo.Counts;
            // Lines are close together, 1.8 apart, round the clearing and the near trail, and 8
            // apart farther off, where fewer triangles will do.
            var xs = Terrain.GridLines(-180f, 180f, -30f, 30f, 1.8f, 8f);
            var zs = Terrain.GridLines(-120f, 220f, -15f, 50f, 1.8f, 8f);
            var gravel = Palette.Hex(0xB3A88F);
            var floor = Palette.Hex(0x7E8A44);
            var needles = Palette.Hex(0x9A7A48);
            var moss = Palette.Hex(0x5B7A34);
            geo.Add("Terrain", Terrain.Grid("trailhead terrain", xs, zs, Height, (p, n) =>
            {
                var fromLot = Vector2.Distance(new Vector2(p.X, p.Z), Lot);
                // The blends are layered and a later one covers an earlier one: needles, then moss
                // away from the lot, then gravel, then the trail. Reordering them would let moss
                // or needles show through the path.
                var c = Colour.Lerp(floor, needles, Terrain.SmoothStep(0.45f, 0.75f, PixelCanvas.Noise(p.X / 8f, p.Z / 8f, 3)) * 0.7f);
                c = Colour.Lerp(c, moss, Terrain.SmoothStep(14f, 30f, fromLot) * 0.6f);
                // The edges are given high to low, so gravel is strongest within 7.5 of Lot and
                // gone at 10. At the fence, 8.8 out, the step is about 0.47, so the posts stand in
                // the middle of the fade.
                c = Colour.Lerp(c, gravel, Terrain.SmoothStep(10f, 7.5f, fromLot) * (0.85f + 0.15f * PixelCanvas.Noise(p.X * 2f, p.Z * 2f, 4)));
                return Colour.Lerp(c, Palette.Hex(0xA08D68), Terrain.SmoothStep(1.4f, 0.6f, TrailDistance(p.X, p.Z)));
            }));

            geo.Add("Trailhead Timber", BuildTimber(OnGround));

            // The first callback proposes a plan point and the second accepts it by returning a
            // kind, or drops it with null. The height callback then makes firs 8 to 14 tall and
            // the other kinds 6 to 10.
            var trees = Outdoors.Trees(1889, 30000, d => new Vector2(d.Range(-150f, 150f), d.Range(-80f, 200f)), (x, z, d) =>
            {
                if (!Clear(x, z, 2.4f)) return null;
                var fromLot = Vector2.Distance(new Vector2(x, z), Lot);
                if (fromLot < 12.5f) return null;
                // The chance of keeping a tree is 0.35 at 12.5 from Lot. From 22 outwards it is
                // 0.65 where the noise is 0 and 0.95 where it is 1, which gives a thin edge and
                // uneven density deeper in.
                var want = 0.35f + 0.6f * Terrain.SmoothStep(12.5f, 22f, fromLot) * (0.5f + 0.5f * PixelCanvas.Noise(x / 20f, z / 20f, 14));
                if (d.Next() > want) return null;
                // A fresh roll, because the one above has already been filtered by want and would
                // favour firs. The cuts give 60% fir, 25% birch and 15% broadleaf.
                var roll = d.Next();
                return roll < 0.6f ? LowPoly.TreeKind.Fir : roll < 0.85f ? LowPoly.TreeKind.Birch : LowPoly.TreeKind.Broadleaf;
            }, Height, (k, d) => k == LowPoly.TreeKind.Fir ? d.Range(8f, 14f) : d.Range(6f, 10f), counts, new Colour(0.8f, 0.86f, 0.72f));
            foreach (var (kind, mesh) in trees) geo.Add("Trees " + kind, mesh);

            // Boulders round the lot's edge and in the wood; the pieces to pick up lie apart from them.
            geo.Add("Rocks", Outdoors.Rocks(7, 120, d =>
            {
                // Four in ten proposals go into a ring 9.5 to 12 from Lot, just outside the fence,
                // and are smaller. The rest spread over the wood, and those may also land in the
                // clearing if Clear allows.
                var edge = d.Next() < 0.4f;
                Vector2 at;
                if (edge)
                {
                    var a = d.Range(0f, MathF.PI * 2f);
                    at = Lot + new Vector2(MathF.Sin(a), MathF.Cos(a)) * d.Range(9.5f, 12f);
                }
                else at = new Vector2(d.Range(-70f, 70f), d.Range(-30f, 110f));
                return Clear(at.X, at.Y, 1.6f) ? (at, edge ? d.Range(0.6f, 1.5f) : d.Range(0.8f, 2.4f)) : null;
            }, Height, counts, new Colour(0.92f, 0.9f, 0.86f)));

            // Grass has its own test instead of Clear, so it may grow near people: the second
            // guide's spot is about 8.9 from Lot and over 1 from the trail, which passes.
            geo.Add("Grass", Outdoors.Tufts(19, 1800, 10f, 50f, 8f, 60f,
                (x, z) => Vector2.Distance(new Vector2(x, z), Lot) > 8.5f && TrailDistance(x, z) > 1f, Height,
                Palette.Hex(0x4F6E2C), Palette.Hex(0x9DB056), Palette.Hex(0xC9B46A), counts), doubleSided: true);
            return geo;
        });
    }

    /// <summary>
    /// Makes new scene objects on each call, while the mesh data comes from Geometry. The rock
    /// pieces are created under parent and not under root, so code that hides or removes root must
    /// deal with them separately.
    /// </summary>
    public static PlaceArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Trailhead", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide1, board, arrow, guide2) = Spots();
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;

        var props = new Dictionary<string, SceneObject>();
        var spots = new Dictionary<string, Vector3>();
        var dice = new LowPoly.Dice(21);
        for (var i = 0; i < Pieces.Length; i++)
        {
            // The index chooses the shape in PieceMesh as well as the glow below, so the order of
            // Pieces must match the cases there.
            var (name, at, size) = Pieces[i];
            var piece = world.CreateObject(name, parent);
            // Lifts the centre by about the piece's half height so that it rests on the ground:
            // coal of size 0.36 is raised by 0.137.
            piece.Transform.Position = OnGround(at.X, at.Y) + new Vector3(0f, size * 0.38f, 0f);
            piece.Transform.Rotation = MathX.Euler(0f, dice.Range(0f, 360f), 0f);
            var mesh = PieceMesh(i, size);
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                // The callback reads i, which the for loop shares between its turns, so it relies
                // on running before the loop moves on.
                r.material = new Material { name = name, emissive = i == 1 ? new Colour(0.05f, 0.04f, 0.02f) : Colour.Black };
            });
            // Scales with the piece: coal of size 0.36 gets a box 0.468 wide and deep and 0.36
            // high.
            piece.AddComponent<BoxCollider>(c => c.size = new Vector3(size * 1.3f, size * 1.0f, size * 1.3f));
            // Both dictionaries are keyed by name, so two pieces with one name would leave just
            // the later one here.
            props[name] = piece;
            spots[name] = piece.Transform.Position;
        }

        // The heading is that of the line from the origin to the board, with height removed, so
        // the board is turned to suit a player standing at the origin.
        var (signObject, _) = SignArt.Build(world, parent, board, MathX.Heading(board with { Y = 0 }), SignFace, "Trailhead Board");

        Outdoors.Clouds(world, root, Vector3.Zero, 1889, 7, 0.75f);
        // The direction is the way the light travels, so a negative y means sun from above. These
        // numbers put it about 25 degrees over the horizon.
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // Late afternoon in the wood: low golden sun from behind the left shoulder, a hazy pale sky.
            e.sunDirection = Vector3.Normalize(new Vector3(0.6f, -0.42f, 0.68f));
            e.sunColour = new Colour(1f, 0.86f, 0.66f);
            e.sunIntensity = 1.0f;
            e.ambientColour = new Colour(0.42f, 0.44f, 0.46f);
            e.skyTopColour = new Colour(0.42f, 0.56f, 0.76f);
            e.skyHorizonColour = new Colour(0.93f, 0.86f, 0.74f);
            e.fogColour = new Colour(0.78f, 0.78f, 0.72f);
            // Copies the horizon colour, so it must come after the line that sets it.
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            e.fogStart = 25f;
            // The terrain ends 220 ahead, so its far edge is nearly lost in fog.
            e.fogEnd = 230f;
        });

        return new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide1, Guide2Spot = guide2, ArrowSpot = arrow, ArrowHeading = 0f,
            Sign = signObject, Meshes = meshes, Counts = counts, GroundAt = Height, Spots = spots, Props = props,
        };
    }


    /// <summary>Each piece looks like what it is: black glossy coal, brown resinous zinc ore, grey cubes of lead ore, rusty porous slag.</summary>
    private static Mesh PieceMesh(int kind, float size)
    {
        // Shapes are built round the origin and scaled by size, with the object's transform
        // placing them. The dice number depends on kind, so extra draws for one piece leave the
        // others as they were.
        var b = new MeshBuilder();
        var dice = new LowPoly.Dice(600 + kind);
        switch (kind)
        {
            case 0:
                LowPoly.AddBlob(b, Vector3.Zero, new Vector3(0.5f, 0.38f, 0.42f) * size, 0.35f, Palette.Hex(0x3A3B42), Palette.Hex(0x141418), dice, faceted: true);
                break;
            case 1:
                LowPoly.AddBlob(b, Vector3.Zero, new Vector3(0.48f, 0.4f, 0.44f) * size, 0.3f, Palette.Hex(0xC99A45), Palette.Hex(0x7A5526), dice, faceted: true);
                LowPoly.AddBlob(b, new Vector3(0.12f, 0.12f, -0.1f) * size, new Vector3(0.2f, 0.16f, 0.18f) * size, 0.2f, Palette.Hex(0xE6D9B8), Palette.Hex(0xB8A98A), dice, faceted: true);
                break;
            case 2:
                foreach (var (at, s) in new[] { (new Vector3(0f, 0f, 0f), 0.55f), (new Vector3(0.25f, 0.1f, 0.1f), 0.35f), (new Vector3(-0.2f, 0.15f, -0.15f), 0.3f) })
                {
                    // The colour is set before AddBox because the builder uses its current colour
                    // for the box. With size 0.32 the three cubes have edges of about 0.18, 0.11
                    // and 0.10.
                    b.Colour = Colour.Lerp(Palette.Hex(0x9CA3AD), Palette.Hex(0x6E747D), dice.Next());
                    b.AddBox(at * size, new Vector3(s * size), MathX.Euler(dice.Range(-20f, 20f), dice.Range(0f, 90f), dice.Range(-20f, 20f)));
                }
                break;
            // Takes index 3, slag, and would also take a fifth piece until that has its own case.
            default:
                LowPoly.AddBlob(b, Vector3.Zero, new Vector3(0.52f, 0.36f, 0.46f) * size, 0.45f, Palette.Hex(0x8A4E2E), Palette.Hex(0x3E2A22), dice, faceted: true);
                for (var k = 0; k < 5; k++)
                    LowPoly.AddBlob(b, new Vector3(dice.Range(-0.3f, 0.3f), dice.Range(0.05f, 0.25f), dice.Range(-0.3f, 0.3f)) * size,
                        new Vector3(0.07f) * size, 0.1f, Palette.Hex(0x2A1E1A), Palette.Hex(0x1A1412), dice, faceted: true);
                break;
        }
        return b.ToMesh("piece " + kind);
    }

    /// <summary>The log fence round the lot, the timber arch over the trail and two benches.</summary>
    private static Mesh BuildTimber(Func<float, float, Vector3> onGround)
    {
        var b = new MeshBuilder();
        var log = Palette.Hex(0x7A5838);
        var dark = Palette.Hex(0x5A3F28);
        // Goes round in 40 steps of 9 degrees, with 0 pointing to +z because the sine goes to x.
        // The two gaps drop the posts at 351, 0 and 9 degrees and at 171 to 198, leaving 33.
        for (var a = 0f; a < 360f; a += 9f)
        {
            var rad = a * MathF.PI / 180f;
            var at = Lot + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 8.8f;
            if (MathF.Abs(at.X - 0.5f) < 2.2f && at.Y > Lot.Y) continue; // the way to the trail
            if (at.Y < 0f && MathF.Abs(at.X) < 3f) continue;              // and back to the road
            var p = onGround(at.X, at.Y);
            // Box takes a centre and full sizes, so a post 0.8 high is raised by 0.4 to stand on
            // the ground.
            Outdoors.Box(b, dark, p + new Vector3(0f, 0.4f, 0f), new Vector3(0.18f, 0.8f, 0.18f));
            // 0.157 radians is the same 9 degrees as the loop's step, so the two must change
            // together. Each rail spans the chord to the next post position, about 1.38 long, and
            // is turned from +z by the angle of dir.
            var next = Lot + new Vector2(MathF.Sin(rad + 0.157f), MathF.Cos(rad + 0.157f)) * 8.8f;
            var mid = (at + next) / 2f;
            var dir = next - at;
            Outdoors.Box(b, log, onGround(mid.X, mid.Y) + new Vector3(0f, 0.62f, 0f), new Vector3(0.12f, 0.12f, dir.Length()),
                MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
        }
        // The arch over the trail.
        var foot = onGround(0.5f, 16.5f);
        // The whole arch is measured from one ground point, so it stays level even if the ground
        // differs under its two posts.
        Outdoors.Box(b, log, foot + new Vector3(-1.6f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        Outdoors.Box(b, log, foot + new Vector3(1.6f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        Outdoors.Box(b, dark, foot + new Vector3(0f, 3.3f, 0f), new Vector3(4.2f, 0.35f, 0.4f));
        Outdoors.Box(b, Palette.Hex(0x2F5A3A), foot + new Vector3(0f, 2.8f, -0.18f), new Vector3(2.4f, 0.5f, 0.05f));
        // Its front stands 0.015 nearer the player than the green panel's, so the two faces don't
        // share a plane and flicker.
        Outdoors.Box(b, Palette.Hex(0xE9DFC8), foot + new Vector3(0f, 2.8f, -0.21f), new Vector3(2.0f, 0.12f, 0.02f));
        // Benches.
        foreach (var (x, z, turn) in new[] { (-5.5f, 9.5f, 60f), (6.5f, 3.5f, -70f) })
        {
            var p = onGround(x, z);
            Outdoors.Box(b, log, p + new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.45f), turn);
            Outdoors.Box(b, dark, p + new Vector3(0f, 0.22f, 0f), new Vector3(1.4f, 0.44f, 0.12f), turn);
        }
        return b.ToMesh("trailhead timber");
    }

    public static Sprite SignFace => Pictures.TrailSignFace.Sprite;
}
