/*
 * Builds the scene of a company town: one set of meshes shared by all visits, and per visit the
 * objects that show them. Height is the base of it all, since the ground mesh, buildings, trees,
 * signs and the player's spot take their level from it. Geometry makes the mesh set through
 * BuildTown and BuildPlant, either early by way of Prepare or when Build first asks for it. Build
 * then places that set in the world and adds signs, chimney smoke, clouds and the light. The
 * player stands at x = 0, z = 0; the street runs towards +z and the plant lies beyond its end.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The company town and its zinc plant, seen from the end of the town's main street: brick houses in rows on
/// either side, the library, the school and the bathhouse with its columns, and up the slope behind them the
/// plant's long sheds, its tall chimneys and grey waste heaps. A hazy, late afternoon.
/// </summary>
public static class ZincTown
{
    public const float EyeHeight = 1.7f;
    /// <summary>
    /// Half the street's width. Fences, lamps, houses, the library and the school are all set out
    /// from this edge, so widening the street moves them outwards with it.
    /// </summary>
    public const float StreetHalf = 4f;
    /// <summary>
    /// The middle of the row of sheds; chimneys stand 12 beyond it and the siding 14 before it. The
    /// terrace in Height, the grey tint and the treeless belt have their own z values, so moving
    /// the plant means changing those too.
    /// </summary>
    public const float PlantZ = 78f;

    /// <summary>
    /// Depends on x and z alone, so the mesh and whatever is stood on it later agree. A change here
    /// moves the buildings with the ground, but the shared meshes keep the heights they were made
    /// with.
    /// </summary>
    public static float Height(float x, float z)
    {
        // Subtracting 0.5 centres the noise, so the flat ground dips as well as rises, by a few
        // tenths at most if the noise stays within 0 to 1.
        var h = 0.4f * (Terrain.Fbm(x / 18f, z / 18f, 71) - 0.5f);
        // The town sits on the flat; the plant's terrace and the hills rise behind it.
        h += 6f * Terrain.SmoothStep(52f, 70f, z);
        // The noise scales the hills instead of being added to them, so the ridge varies while the
        // ground before z = 110 stays untouched.
        h += 30f * Terrain.SmoothStep(110f, 200f, z) * (0.6f + 0.7f * Terrain.Fbm(x / 45f, z / 45f, 72));
        // Both factors must be above zero: the sides rise only beyond 60 from the street's middle
        // and ahead of z = -20, which leaves the ground close to the player level.
        h += 8f * Terrain.SmoothStep(60f, 140f, MathF.Abs(x)) * Terrain.SmoothStep(-20f, 40f, z);
        // The edges are given high to low, so this grows as z falls: nothing at -8, the full 3 at
        // -50, a low bank behind the player.
        h += 3f * Terrain.SmoothStep(-8f, -50f, z);
        return h;
    }

    /// <summary>Makes the place's meshes ahead of its first build; they touch no world, so any thread may.</summary>
    public static void Prepare() => _ = Geometry();

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    // Where the scene's people and things stand.
    private static (Vector3 Guide1, Vector3 PlantSign, Vector3 TownSign, Vector3 Arrow, Vector3 Guide2) Spots() =>
        (OnGround(-1.6f, 6.5f), OnGround(-4.4f, 7.6f), OnGround(4.4f, 7.8f), OnGround(1.4f, 10.5f), OnGround(-1.2f, 13f));

    // Made on the first visit, or ahead of it by Prepare, and shared by later ones.
    private static MeshSet Geometry()
    {
        return Outdoors.Once("zinc town", () =>
        {
            var geo = new MeshSet();
            // The set's own tally, filled by the tree and grass builders below. Build hands it out
            // from the shared set, so it is there on later visits too, when none of this runs
            // again.
            var counts = geo.Counts;
            var xs = Terrain.GridLines(-240f, 240f, -30f, 30f, 2f, 8f);
            var zs = Terrain.GridLines(-120f, 280f, -10f, 90f, 1.5f, 8f);
            var grass = Palette.Hex(0x9BA85E);
            var street = Palette.Hex(0x8C8678);
            var slag = Palette.Hex(0x76746E);
            geo.Add("Terrain", Terrain.Grid("town terrain", xs, zs, Height, (p, n) =>
            {
                // From here each blend is laid over the one before, so order decides what wins:
                // dry grass, slag, hill green, steep ground, and the street last.
                var c = Colour.Lerp(grass, Palette.Hex(0xB3AE73), PixelCanvas.Noise(p.X / 14f, p.Z / 14f, 3) * 0.6f);
                // Around the plant nothing grows: the ground is grey and bare.
                c = Colour.Lerp(c, slag, Terrain.SmoothStep(48f, 66f, p.Z) * Terrain.SmoothStep(140f, 100f, p.Z));
                c = Colour.Lerp(c, Palette.Hex(0x7E8C5A), Terrain.SmoothStep(120f, 160f, p.Z));
                // 1 - n.Y is zero on level ground. The earthy colour starts at a slope of about 45
                // degrees (n.Y 0.7) and is full at 60 degrees (n.Y 0.5).
                c = Colour.Lerp(c, Palette.Hex(0x8D8676), Terrain.SmoothStep(0.3f, 0.5f, 1f - n.Y));
                // Three masks multiplied, so the street shows only where all of them do: across
                // its width, from just behind the player, and up to the bathhouse. At x = 4.3, z =
                // 30 the first is one half and the others 1, giving an even mix with the grass.
                return Colour.Lerp(c, street, Terrain.SmoothStep(StreetHalf + 0.6f, StreetHalf, MathF.Abs(p.X)) * Terrain.SmoothStep(-4f, -1f, p.Z) * Terrain.SmoothStep(60f, 56f, p.Z));
            }));

            geo.Add("Town", BuildTown(OnGround));
            geo.Add("Plant", BuildPlant(OnGround));

            // Trees are scattered within the ground's own extent, so none stands past its edge.
            // The picker answers null to leave a spot empty.
            var trees = Outdoors.Trees(590, 9000, d => new Vector2(d.Range(-200f, 200f), d.Range(-60f, 230f)), (x, z, d) =>
            {
                // The two area tests come before any draw in the picker, so changing either area
                // also changes which draws the later trees get.
                if (z > 40f && z < 130f) return null;              // the plant's bare ground
                if (MathF.Abs(x) < 40f && z > -12f && z < 56f) return null; // the town
                // With draws even over 0 to 1, about 35 in 100 spots on the hills keep a tree and
                // 25 in 100 elsewhere; six in ten of those are broadleaf.
                if (d.Next() > (z > 130f ? 0.35f : 0.25f)) return null;
                return d.Next() < 0.6f ? LowPoly.TreeKind.Broadleaf : LowPoly.TreeKind.Birch;
            }, Height, (_, d) => d.Range(5f, 9f), counts);
            foreach (var (kind, mesh) in trees) geo.Add("Trees " + kind, mesh);

            // The test keeps tufts off the street, letting them begin at 4.4, inside the strip
            // where the street's colour fades out.
            geo.Add("Grass", Outdoors.Tufts(77, 500, 5f, 40f, -10f, 4f,
                (x, z) => MathF.Abs(x) > StreetHalf + 0.4f, Height,
                Palette.Hex(0x6A7E3E), Palette.Hex(0xB0B466), Palette.Hex(0xCFC07A), counts), doubleSided: true);
            return geo;
        });
    }

    /// <summary>
    /// Makes new objects on each call but reuses the shared meshes. Place also fills the renderer
    /// table that is handed back in the result.
    /// </summary>
    public static PlaceArt Build(World world, SceneObject? parent)
    {
        var root = world.CreateObject("Zinc Town", parent);
        var meshes = new Dictionary<string, MeshRenderer>();
        var (guide1, plantSign, townSign, arrow, guide2) = Spots();
        var geometry = Geometry();
        geometry.Place(world, root, meshes);
        var counts = geometry.Counts;

        // The heading is that of the line from the origin to the sign, with height dropped so the
        // ground does not tilt it; for the plant sign that is about 30 degrees off the street.
        // This holds only while the player's spot is the origin. Both signs hang from parent, not
        // root, so they do not follow root.
        var (plantSignObject, _) = SignArt.Build(world, parent, plantSign, MathX.Heading(plantSign with { Y = 0 }), Pictures.TownPlantSignFace.Sprite, "Plant Sign");
        var (townSignObject, _) = SignArt.Build(world, parent, townSign, MathX.Heading(townSign with { Y = 0 }), Pictures.TownSignFace.Sprite, "Town Sign");

        // Smoke from the chimneys: the plant is shown as it worked.
        for (var k = 0; k < 3; k++)
        {
            var top = ChimneyTop(OnGround, k);
            var smoke = world.CreateObject("Smoke " + k, root);
            smoke.Transform.Position = top;
            smoke.AddComponent<ParticleEffect>(p =>
            {
                // Starts the plume as if it had long been running, so the visitor does not arrive
                // to bare chimneys.
                p.prewarm = true;
                p.emissionRate = 5f;
                // Room to spare: 5 a second living at most 11 seconds is about 55 at once. Raising
                // the rate or lifetime past 80 would make the cap thin the smoke.
                p.maxParticles = 80;
                p.minLifetime = 8f;
                p.maxLifetime = 11f;
                p.minVelocity = new Vector3(1.0f, 1.8f, -0.3f);
                p.maxVelocity = new Vector3(1.8f, 2.6f, 0.3f);
                p.startSize = 2.5f;
                p.endSize = 9f;
                p.startColour = new Colour(0.55f, 0.53f, 0.5f, 0.55f);
                // Alpha ends at zero, so a puff has faded out by the time it is removed and does
                // not pop.
                p.endColour = new Colour(0.7f, 0.68f, 0.64f, 0f);
            });
        }

        Outdoors.Clouds(world, root, Vector3.Zero, 590, 8, alpha: 0.8f);
        var env = world.CreateObject("Environment", root).AddComponent<SceneEnvironment>(e =>
        {
            // A hazy, late afternoon: a low warm sun, a yellowish grey sky, the far hills lost in the smoke.
            e.sunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.5f, 0.6f));
            e.sunColour = new Colour(1f, 0.86f, 0.68f);
            e.sunIntensity = 0.95f;
            e.ambientColour = new Colour(0.5f, 0.48f, 0.45f);
            e.skyTopColour = new Colour(0.48f, 0.56f, 0.66f);
            e.skyHorizonColour = new Colour(0.86f, 0.80f, 0.68f);
            e.fogColour = new Colour(0.80f, 0.76f, 0.66f);
            // Must follow the horizon colour, which it copies; set earlier it would take the value
            // from before.
            e.clearColour = e.skyHorizonColour;
            e.fog = true;
            // From the player the sheds begin at about 67, just inside the haze, while the
            // ground's far edge at 280 is almost lost in it.
            e.fogStart = 50f;
            e.fogEnd = 300f;
        });

        return new PlaceArt
        {
            Root = root, Environment = env,
            PlayerSpot = new Vector3(0f, Height(0f, 0f) + EyeHeight, 0f),
            Guide1Spot = guide1, Guide2Spot = guide2, ArrowSpot = arrow, ArrowHeading = 0f,
            Sign = plantSignObject, Meshes = meshes, Counts = counts, GroundAt = Height,
            Props = new Dictionary<string, SceneObject> { ["Town Sign"] = townSignObject },
        };
    }

    /// <summary>
    /// Used for both the brick stacks and the smoke, which keeps each plume on its chimney. For k =
    /// 0, 1, 2 the stacks stand at x = -26, -10 and 6 and are 34, 38 and 42 high.
    /// </summary>
    private static Vector3 ChimneyTop(Func<float, float, Vector3> onGround, int k)
    {
        var foot = onGround(-26f + k * 16f, PlantZ + 12f);
        return foot + new Vector3(0f, 34f + k * 4f, 0f);
    }

    /// <summary>A house: brick walls, a gabled roof along x, a door and windows on its street side (−x or +x).</summary>
    public static void House(MeshBuilder b, Vector3 foot, Vector3 size, Colour wall, Colour roof, float facing)
    {
        // The box is placed by its centre, so half the height is added to stand it on foot. facing
        // must be 1 or -1, as it also scales the distance to the front wall.
        Outdoors.Box(b, wall, foot + new Vector3(0f, size.Y / 2f, 0f), size);
        var half = size.Z / 2f;
        // The ridge runs along x, so the roof spans size.Z. For a depth of 5.6: half 2.8, rise
        // 2.24, slope 3.59, tilt 38.7 degrees, the same tilt for any depth.
        var rise = half * 0.8f;
        var slope = MathF.Sqrt(half * half + rise * rise);
        var tilt = MathF.Atan2(rise, half) * 180f / MathF.PI;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Colour = roof;
            // Each panel is centred halfway out and halfway up, then tilted with the sign of its
            // side so that both fall away from the ridge. The extra 0.4 and 0.2 make the eaves.
            b.AddBox(foot + new Vector3(0f, size.Y + rise / 2f, side * half / 2f), new Vector3(size.X + 0.4f, 0.18f, slope + 0.2f),
                MathX.Euler(side * tilt, 0f, 0f));
        }
        // The gable ends, as a pile of shrinking bricks.
        for (var k = 0; k < 4; k++)
            Outdoors.Box(b, wall, foot + new Vector3(0f, size.Y + rise * (k + 0.5f) / 4.5f, 0f), new Vector3(size.X - 0.05f, rise / 4.5f, size.Z * (1f - (k + 0.5f) / 4.5f)));
        // Puts door and frames slightly proud of the wall: 0.06 thick and centred 0.02 out, they
        // show by 0.05. The panes go 0.02 further, or they would be hidden in their frames.
        var front = foot.X + facing * (size.X / 2f + 0.02f);
        Outdoors.Box(b, Palette.Hex(0x3F2F26), new Vector3(front, foot.Y + 1f, foot.Z), new Vector3(0.06f, 2f, 1f));
        foreach (var dz in new[] { -size.Z * 0.3f, size.Z * 0.3f })
        {
            Outdoors.Box(b, Palette.Hex(0xF0E6D0), new Vector3(front, foot.Y + 1.5f, foot.Z + dz), new Vector3(0.06f, 1.1f, 0.9f));
            Outdoors.Box(b, Palette.Hex(0x5C6F80), new Vector3(front + facing * 0.02f, foot.Y + 1.5f, foot.Z + dz), new Vector3(0.06f, 0.9f, 0.7f));
            // Only walls above 4 get an upper row, whose frames reach 4.75 up. Of the street's
            // houses those 5.6 high have it and those 3.2 high do not.
            if (size.Y > 4f)
            {
                Outdoors.Box(b, Palette.Hex(0xF0E6D0), new Vector3(front, foot.Y + 4.2f, foot.Z + dz), new Vector3(0.06f, 1.1f, 0.9f));
                Outdoors.Box(b, Palette.Hex(0x5C6F80), new Vector3(front + facing * 0.02f, foot.Y + 4.2f, foot.Z + dz), new Vector3(0.06f, 0.9f, 0.7f));
            }
        }
    }

    private static Mesh BuildTown(Func<float, float, Vector3> onGround)
    {
        var b = new MeshBuilder();
        // A fixed seed gives the same town on each run. Every house takes its draws in the order
        // height, brick, roof, so an added draw changes all the houses after it.
        var dice = new LowPoly.Dice(17);
        uint[] bricks = [0x9B5A3C, 0xA8674A, 0x8C4E36, 0xB27A58];
        uint[] roofs = [0x4E4A4E, 0x5A3F36, 0x3F4650];
        // Two rows of workers' houses along the street, gardens and fences in front.
        foreach (var side in new[] { -1f, 1f })
        {
            // Six houses a side, from z = 16 to 53.5, each 5.6 deep, which leaves 1.9 between
            // neighbours.
            for (var z = 16f; z < 54f; z += 7.5f)
            {
                var x = side * (StreetHalf + 6.5f);
                var foot = onGround(x, z);
                // Takes the lower of two ground samples and sinks a little more, so that uneven
                // ground is less likely to show a gap under the walls.
                foot.Y = MathF.Min(foot.Y, onGround(x + 2f, z).Y) - 0.1f;
                House(b, foot, new Vector3(6f, dice.Next() < 0.4f ? 5.6f : 3.2f, 5.6f), Palette.Hex(bricks[dice.Int(bricks.Length)]), Palette.Hex(roofs[dice.Int(roofs.Length)]), -side);
                for (var dz = -3.2f; dz < 3.2f; dz += 0.5f)
                    Outdoors.Box(b, Palette.Hex(0xEDE6D6), onGround(side * (StreetHalf + 1.2f), z + dz) + new Vector3(0f, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f));
                // One straight rail at the height of the fence's middle, while each post follows
                // its own ground.
                Outdoors.Box(b, Palette.Hex(0xEDE6D6), onGround(side * (StreetHalf + 1.2f), z) + new Vector3(0f, 0.75f, 0f), new Vector3(0.06f, 0.08f, 6.4f));
            }
            // Street lamps.
            for (var z = 12f; z < 56f; z += 11f)
            {
                var foot = onGround(side * (StreetHalf + 0.5f), z);
                Outdoors.Box(b, Palette.Hex(0x2C2C30), foot + new Vector3(0f, 2f, 0f), new Vector3(0.12f, 4f, 0.12f));
                Outdoors.Box(b, Palette.Hex(0xF4E2A0), foot + new Vector3(0f, 4.1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
            }
        }
        // The bathhouse at the street's end: pale stone, columns and steps, a pediment.
        {
            var foot = onGround(0f, 60f) - new Vector3(0f, 0.2f, 0f);
            var stone = Palette.Hex(0xD9CFBC);
            Outdoors.Box(b, stone, foot + new Vector3(0f, 3.5f, 3f), new Vector3(16f, 7f, 8f));
            Outdoors.Box(b, Palette.Hex(0xC9BFAA), foot + new Vector3(0f, 0.3f, -2f), new Vector3(14f, 0.6f, 3f));
            // The columns run from 0.6, the top of the step, to 6.6, the underside of the beam;
            // changing one height means changing the others.
            for (var k = 0; k < 6; k++)
                Outdoors.Box(b, Palette.Hex(0xEFE8DA), foot + new Vector3(-6f + k * 2.4f, 3.6f, -1.4f), new Vector3(0.7f, 6f, 0.7f));
            Outdoors.Box(b, stone, foot + new Vector3(0f, 7f, -1.4f), new Vector3(15f, 0.8f, 1.2f));
            for (var k = 0; k < 4; k++)
                Outdoors.Box(b, stone, foot + new Vector3(0f, 7.6f + k * 0.5f, -1.2f), new Vector3(15f - k * 3.6f, 0.5f, 1f));
            Outdoors.Box(b, Palette.Hex(0x3F4A55), foot + new Vector3(0f, 2.2f, -1.0f), new Vector3(2f, 3.6f, 0.1f));
        }
        // The library on the left and the school with its bell tower on the right, nearer the player.
        House(b, onGround(-(StreetHalf + 9f), 6f) - new Vector3(0f, 0.1f, 0f), new Vector3(9f, 6.5f, 9f), Palette.Hex(0x8C4E36), Palette.Hex(0x3F4650), 1f);
        House(b, onGround(StreetHalf + 9f, 6f) - new Vector3(0f, 0.1f, 0f), new Vector3(9f, 6.5f, 10f), Palette.Hex(0xB27A58), Palette.Hex(0x5A3F36), -1f);
        var tower = onGround(StreetHalf + 9f, 6f);
        // The school's ridge is at about 10.4 and this box starts at 9.3, so its foot is buried in
        // the roof. The cap begins at 11.7, exactly where the box ends.
        Outdoors.Box(b, Palette.Hex(0xEDE6D6), tower + new Vector3(0f, 10.5f, 0f), new Vector3(1.8f, 2.4f, 1.8f));
        Outdoors.Box(b, Palette.Hex(0x3F4650), tower + new Vector3(0f, 12.1f, 0f), new Vector3(2.2f, 0.8f, 2.2f));
        return b.ToMesh("town");
    }

    private static Mesh BuildPlant(Func<float, float, Vector3> onGround)
    {
        var b = new MeshBuilder();
        var rust = Palette.Hex(0x8E4A34);
        var iron = Palette.Hex(0x4E4844);
        // The long sheds with saw-tooth roofs on the terrace.
        for (var k = 0; k < 5; k++)
        {
            var foot = onGround(-44f + k * 20f, PlantZ);
            // The terrace is still rising under the front wall: at z = 67 it is about 0.44 below
            // its full height, which this sinking covers.
            foot.Y -= 0.5f;
            Outdoors.Box(b, k % 2 == 0 ? rust : Palette.Hex(0x9B5A3C), foot + new Vector3(0f, 5f, 0f), new Vector3(17f, 10f, 22f));
            for (var t = 0; t < 4; t++)
            {
                b.Colour = iron;
                b.AddBox(foot + new Vector3(-6.4f + t * 4.3f, 11.2f, 0f), new Vector3(0.3f, 3f, 22f), MathX.Euler(0f, 0f, 35f));
            }
            // The wall facing the town is at -11; the panes are centred 0.05 before it so that
            // they stand out from it.
            for (var w = 0; w < 5; w++)
                Outdoors.Box(b, Palette.Hex(0x2E2A28), foot + new Vector3(-6f + w * 3f, 6f, -11.05f), new Vector3(1.6f, 3f, 0.1f));
        }
        // Three tall brick chimneys behind.
        for (var k = 0; k < 3; k++)
        {
            var top = ChimneyTop(onGround, k);
            var foot = onGround(top.X, top.Z);
            // Starts 0.5 underground and is made 0.5 longer to match, so the stack still ends at
            // top, where the smoke begins.
            LowPoly.AddCone(b, foot - new Vector3(0f, 0.5f, 0f), 2.4f, 1.5f, top.Y - foot.Y + 0.5f, 10, Palette.Hex(0x7E3D2B), Palette.Hex(0x5E2E22));
            LowPoly.AddCone(b, top - new Vector3(0f, 0.6f, 0f), 1.7f, 1.7f, 0.8f, 10, Palette.Hex(0x2A2624), Palette.Hex(0x2A2624));
        }
        // The grey waste heaps beside the works.
        var dice = new LowPoly.Dice(23);
        for (var k = 0; k < 7; k++)
        {
            // Even k goes to the right and odd k to the left, four heaps and three. The same dice
            // then go into AddBlob, so the heaps depend on one another's draws.
            var at = onGround(dice.Range(40f, 110f) * (k % 2 == 0 ? 1f : -1f), dice.Range(74f, 110f));
            LowPoly.AddBlob(b, at, new Vector3(dice.Range(9f, 16f), dice.Range(4f, 8f), dice.Range(8f, 12f)), 0.25f,
                Palette.Hex(0x5C5A56), Palette.Hex(0x3E3C3A), dice, faceted: true);
        }
        // The plant's siding, with ore wagons.
        var siding = onGround(0f, PlantZ - 14f);
        // A single level bed at the height of the ground at x = 0. It ends at 60 either side, just
        // where Height begins to lift the flanks.
        Outdoors.Box(b, Palette.Hex(0x5E5A54), siding + new Vector3(0f, 0.15f, 0f), new Vector3(120f, 0.3f, 3f));
        for (var k = 0; k < 7; k++)
            Outdoors.Box(b, Palette.Hex(0x4F4036), onGround(-30f + k * 8f, PlantZ - 14f) + new Vector3(0f, 1.2f, 0f), new Vector3(6.6f, 1.8f, 2.6f));
        return b.ToMesh("zinc plant");
    }
}
