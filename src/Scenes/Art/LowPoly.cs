/*
 * Tree and Rock each start a Dice from their seed and a fresh MeshBuilder, append shapes to it and
 * turn the result into a mesh, so the same arguments give the same shape. Outdoors stamps those
 * meshes through the matrix from Place, which scales first, then turns, then moves. Tufts skip
 * that step: AddTuft writes blades into the caller's builder at their final position. The shape
 * helpers append to whatever the builder already holds, so they offset their indices by its vertex
 * count. The Dice is passed along and each draw advances it, so adding, removing or reordering a
 * draw changes everything drawn after it.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// The low-poly kit: trees of three kinds, rocks and grass tufts as small prototype meshes that are stamped
/// many times into a few merged meshes. Colours are per vertex; foliage is darker underneath, which stands in
/// for the shadows the renderer does not draw.
/// </summary>
public static class LowPoly
{
    /// <summary>
    /// The numeric values matter: Outdoors.Trees seeds its prototypes with seed + 100 * kind + i,
    /// so reordering the kinds changes the trees' shapes.
    /// </summary>
    public enum TreeKind { Fir, Broadleaf, Birch }

    /// <summary>Seeded random numbers for placing things the same way on every build.</summary>
    public sealed class Dice(int seed)
    {
        /// <summary>
        /// Holds the position in the sequence, so one instance belongs to one build and is not for
        /// sharing between threads.
        /// </summary>
        private readonly Random _r = new(seed);
        /// <summary>
        /// From 0 up to 1; the cast to float can round a double just below 1 up to exactly 1.
        /// </summary>
        public float Next() => (float)_r.NextDouble();
        /// <summary>
        /// Takes one draw even when min equals max. A draw of 0.75 in Range(-0.2, 0.2) gives -0.2 +
        /// 0.4 * 0.75 = 0.1.
        /// </summary>
        public float Range(float min, float max) => min + (max - min) * Next();
        /// <summary>
        /// Whole numbers from 0 to maxExclusive - 1, so Int(4) can index an array of four.
        /// </summary>
        public int Int(int maxExclusive) => _r.Next(maxExclusive);
    }

    // ---------------------------------------------------------------- shapes

    private static readonly Vector3[] IcoVertices = MakeIco();
    /// <summary>
    /// Twenty triangles, three indices each into IcoVertices. Changing the vertex order in MakeIco
    /// breaks this table.
    /// </summary>
    private static readonly int[] IcoFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    private static Vector3[] MakeIco()
    {
        // The golden ratio, about 1.618: corners at (±1, ±t, 0) and its cyclic shifts are all
        // equally far from their neighbours.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // Brings the corners to length 1, so a blob's radii are true distances from its centre.
        // The largest coordinate becomes about 0.85, so an unlumped blob reaches only 0.85 of its
        // radius along each axis.
        for (var i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    /// <summary>
    /// A lumpy ball: an icosahedron pushed in and out at random, coloured from <paramref name="top"/> to
    /// <paramref name="bottom"/>; smooth for foliage, faceted for stones.
    /// </summary>
    public static void AddBlob(MeshBuilder b, Vector3 centre, Vector3 radii, float lumpiness, Colour top, Colour bottom, Dice dice, bool faceted)
    {
        var pts = new Vector3[IcoVertices.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            // One factor per corner, not per face, so neighbouring faces still meet without gaps.
            // Lumpiness 0.22 gives 0.78 to 1.22; it must stay below 1, or a corner could pass
            // through the centre.
            var k = 1f + dice.Range(-lumpiness, lumpiness);
            pts[i] = centre + IcoVertices[i] * radii * k;
        }
        Colour Shade(Vector3 p)
        {
            // 0 at the bottom of the unlumped ball, 1 at its top. The clamp is for lumps that
            // stick out further: 0.85 * 1.22 is about 1.04 radii. radii.Y must not be zero.
            var t = Math.Clamp((p.Y - (centre.Y - radii.Y)) / (2 * radii.Y), 0f, 1f);
            return Colour.Lerp(bottom, top, t);
        }
        if (faceted)
        {
            // Each face gets three vertices of its own, 60 in all, because a flat normal and a
            // single colour cannot be shared with neighbouring faces.
            for (var f = 0; f < IcoFaces.Length; f += 3)
            {
                Vector3 a = pts[IcoFaces[f]], bb = pts[IcoFaces[f + 1]], c = pts[IcoFaces[f + 2]];
                var n = Vector3.Normalize(Mesh.FaceNormal(a, bb, c));
                // A face whose normal points towards the centre is wound the wrong way round;
                // swapping two corners turns it, and the normal must turn with it.
                if (Vector3.Dot(n, (a + bb + c) / 3f - centre) < 0) { (bb, c) = (c, bb); n = -n; }
                var col = Shade((a + bb + c) / 3f);
                var i0 = b.AddVertex(a, n, Vector2.Zero, col);
                b.AddVertex(bb, n, Vector2.Zero, col);
                b.AddVertex(c, n, Vector2.Zero, col);
                b.AddTriangle(i0, i0 + 1, i0 + 2);
            }
            return;
        }
        // Corner i lands at start + i, which the index loop below relies on.
        var start = b.VertexCount;
        for (var i = 0; i < pts.Length; i++)
        {
            // Normals of the round ball, not the lumps: soft, evenly lit foliage.
            var n = Vector3.Normalize(IcoVertices[i] / radii);
            // Dividing by the radii, not multiplying, gives the normal of a stretched ball: where
            // it is squashed flat, the normals lean more along the short axis.
            b.AddVertex(pts[i], n, Vector2.Zero, Shade(pts[i]));
        }
        for (var f = 0; f < IcoFaces.Length; f += 3)
        {
            int i0 = start + IcoFaces[f], i1 = start + IcoFaces[f + 1], i2 = start + IcoFaces[f + 2];
            Vector3 a = pts[IcoFaces[f]], bb = pts[IcoFaces[f + 1]], c = pts[IcoFaces[f + 2]];
            // The corners are shared here, so only the index order is turned and the normals stay
            // as they are.
            if (Vector3.Dot(Mesh.FaceNormal(a, bb, c), (a + bb + c) / 3f - centre) < 0) b.AddTriangle(i0, i2, i1);
            else b.AddTriangle(i0, i1, i2);
        }
    }

    /// <summary>An open-bottomed cone or tapered column of a few sides (trunks, fir tiers).</summary>
    public static void AddCone(MeshBuilder b, Vector3 basePoint, float baseRadius, float topRadius, float height, int sides, Colour bottom, Colour top, float turn = 0f)
    {
        var start = b.VertexCount;
        // How far the side leans in per unit of height, which is also how far its normal tilts up:
        // 0.30 to 0 over 0.42 gives about 0.71. Height must not be zero.
        var slope = (baseRadius - topRadius) / height;
        var pos = new Vector3[(sides + 1) * 2];
        // One column more than there are sides: the last repeats the first, so the loop below can
        // use j + 1 without wrapping. Seven sides make 16 vertices.
        for (var j = 0; j <= sides; j++)
        {
            var a = turn + 2f * MathF.PI * j / sides;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            var n = Vector3.Normalize(new Vector3(s, slope, c));
            pos[2 * j] = basePoint + new Vector3(s * baseRadius, 0, c * baseRadius);
            pos[2 * j + 1] = basePoint + new Vector3(s * topRadius, height, c * topRadius);
            b.AddVertex(pos[2 * j], n, Vector2.Zero, bottom);
            // At a point the top vertices coincide, so their normals are bent towards straight up
            // to soften the shading at the tip.
            b.AddVertex(pos[2 * j + 1], topRadius < 1e-4f ? Vector3.Normalize(Vector3.UnitY + n) : n, Vector2.Zero, top);
        }
        for (var j = 0; j < sides; j++)
        {
            int k0 = 2 * j, k1 = k0 + 1, k2 = k0 + 2, k3 = k0 + 3;
            AddFacing(b, start, pos, k0, k2, k3, basePoint);
            // With a pointed top, k1 and k3 are the same point and this triangle would have no
            // area.
            if (topRadius > 1e-4f) AddFacing(b, start, pos, k0, k3, k1, basePoint);
        }
    }

    /// <summary>A cap under a fir tier, so the tier reads as solid from below on steep slopes.</summary>
    private static void AddUnderside(MeshBuilder b, Vector3 centre, float radius, int sides, Colour colour, float turn)
    {
        var start = b.VertexCount;
        b.AddVertex(centre, -Vector3.UnitY, Vector2.Zero, colour);
        var pos = new Vector3[sides];
        for (var j = 0; j < sides; j++)
        {
            var a = turn + 2f * MathF.PI * j / sides;
            // Same angles as AddCone, so with equal radius, sides and turn the rim meets the
            // tier's lower edge exactly.
            pos[j] = centre + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            b.AddVertex(pos[j], -Vector3.UnitY, Vector2.Zero, colour);
        }
        for (var j = 0; j < sides; j++)
        {
            // The rim has no repeated column, so the last side wraps to corner 0. The 1 added
            // below skips the centre vertex.
            int a = j, c = (j + 1) % sides;
            // Its front faces down.
            var face = Mesh.FaceNormal(centre, pos[a], pos[c]);
            if (face.Y < 0) b.AddTriangle(start, start + 1 + a, start + 1 + c);
            else b.AddTriangle(start, start + 1 + c, start + 1 + a);
        }
    }

    /// <summary>
    /// Adds a triangle wound to face away from the vertical line through axisPoint, so it suits
    /// upright shapes only. pos must list the vertices in the order they were added from start.
    /// </summary>
    private static void AddFacing(MeshBuilder b, int start, Vector3[] pos, int k0, int k1, int k2, Vector3 axisPoint)
    {
        Vector3 p0 = pos[k0], p1 = pos[k1], p2 = pos[k2];
        var centroid = (p0 + p1 + p2) / 3f;
        var outward = centroid - new Vector3(axisPoint.X, centroid.Y, axisPoint.Z);
        if (Vector3.Dot(Mesh.FaceNormal(p0, p1, p2), outward) < 0) b.AddTriangle(start + k0, start + k2, start + k1);
        else b.AddTriangle(start + k0, start + k1, start + k2);
    }

    // ---------------------------------------------------------------- prototypes

    /// <summary>A tree of the kind, about <paramref name="height"/> tall, its foot at the origin.</summary>
    public static Mesh Tree(TreeKind kind, int seed, float height = 1f)
    {
        var dice = new Dice(seed);
        var b = new MeshBuilder();
        var bark = Palette.Hex(0x6B4A2E);
        var barkDark = Palette.Hex(0x4B3320);
        switch (kind)
        {
            case TreeKind.Fir:
            {
                // The trunk starts slightly below the origin, so its open end stays buried on
                // uneven ground, and at height 1 it ends at 0.25, inside the lowest tier.
                AddCone(b, new Vector3(0, -0.05f, 0), 0.035f * height, 0.015f * height, height * 0.3f, 5, barkDark, bark);
                Colour[] greens = [Palette.Hex(0x24553A), Palette.Hex(0x2E6A41), Palette.Hex(0x3B7A47)];
                var tiers = 3;
                for (var k = 0; k < tiers; k++)
                {
                    // At height 1 the tiers start at 0.16, 0.40 and 0.64 and end at 0.58, 0.78 and
                    // 0.98, so each overlaps the next and the tree comes out near full height.
                    var y0 = height * (0.16f + k * 0.24f);
                    var r = height * (0.30f - k * 0.065f) * dice.Range(0.9f, 1.1f);
                    var h = height * (0.42f - k * 0.04f);
                    var turn = dice.Range(0f, 1f);
                    var g = greens[k];
                    var under = Colour.Lerp(g, Palette.Hex(0x112A1C), 0.55f);
                    AddCone(b, new Vector3(0, y0, 0), r, 0f, h, 7, under, Colour.Lerp(g, Palette.Hex(0x6FA35A), 0.35f), turn);
                    AddUnderside(b, new Vector3(0, y0, 0), r, 7, under, turn);
                }
                break;
            }
            case TreeKind.Broadleaf:
            {
                AddCone(b, new Vector3(0, -0.05f, 0), 0.045f * height, 0.025f * height, height * 0.55f, 5, barkDark, bark);
                // Late summer: mostly deep green, the odd crown already turning.
                var leaf = dice.Next() < 0.18f ? Palette.Hex(0x9AA63A) : dice.Next() < 0.5f ? Palette.Hex(0x4F8A37) : Palette.Hex(0x5E9A3C);
                var dark = Colour.Lerp(leaf, Palette.Hex(0x1C3516), 0.6f);
                var light = Colour.Lerp(leaf, Palette.Hex(0xC8D880), 0.3f);
                var crown = height * 0.62f;
                AddBlob(b, new Vector3(0, crown, 0), new Vector3(0.32f, 0.28f, 0.32f) * height, 0.12f, light, dark, dice, faceted: false);
                // The two offsets are drawn before AddBlob draws its twelve lumps, as arguments
                // are evaluated first.
                AddBlob(b, new Vector3(dice.Range(-0.16f, 0.16f) * height, crown + 0.18f * height, dice.Range(-0.12f, 0.12f) * height),
                    new Vector3(0.22f, 0.2f, 0.22f) * height, 0.15f, light, Colour.Lerp(leaf, dark, 0.4f), dice, faceted: false);
                AddBlob(b, new Vector3(dice.Range(-0.2f, 0.2f) * height, crown - 0.06f * height, dice.Range(-0.2f, 0.2f) * height),
                    new Vector3(0.22f, 0.18f, 0.22f) * height, 0.15f, leaf, dark, dice, faceted: false);
                break;
            }
            // Birch, and also any kind added to the enum without a case of its own.
            default:
            {
                var birch = Palette.Hex(0xE8E4DA);
                AddCone(b, new Vector3(0, -0.05f, 0), 0.022f * height, 0.012f * height, height * 0.8f, 5, Palette.Hex(0xB8B4AA), birch);
                var leaf = dice.Next() < 0.3f ? Palette.Hex(0xB8B845) : Palette.Hex(0x86AE48);
                var dark = Colour.Lerp(leaf, Palette.Hex(0x243C18), 0.55f);
                AddBlob(b, new Vector3(0, height * 0.62f, 0), new Vector3(0.17f, 0.34f, 0.17f) * height, 0.14f, Colour.Lerp(leaf, Colour.White, 0.15f), dark, dice, faceted: false);
                AddBlob(b, new Vector3(dice.Range(-0.06f, 0.06f) * height, height * 0.86f, 0), new Vector3(0.11f, 0.18f, 0.11f) * height, 0.14f, leaf, Colour.Lerp(leaf, dark, 0.4f), dice, faceted: false);
                break;
            }
        }
        return b.ToMesh($"{kind} tree");
    }

    /// <summary>A faceted stone, about <paramref name="size"/> across, sitting on the origin.</summary>
    public static Mesh Rock(int seed, float size = 1f)
    {
        var dice = new Dice(seed);
        var b = new MeshBuilder();
        var grey = Colour.Lerp(Palette.Hex(0x8C8A80), Palette.Hex(0xA39A86), dice.Next());
        // At size 1 the unlumped stone runs from about -0.13 to 0.49, so its base is already below
        // the origin before Outdoors.Rocks sinks it further.
        AddBlob(b, new Vector3(0, size * 0.18f, 0), new Vector3(0.55f, 0.36f, 0.45f) * size, 0.22f,
            Colour.Lerp(grey, Colour.White, 0.12f), Colour.Lerp(grey, Palette.Hex(0x3E3A33), 0.45f), dice, faceted: true);
        return b.ToMesh("rock");
    }

    /// <summary>A tuft of a few blades (draw double-sided), about <paramref name="height"/> tall.</summary>
    public static void AddTuft(MeshBuilder b, Vector3 foot, float height, Colour root, Colour tip, Dice dice)
    {
        var blades = 3;
        var turn = dice.Range(0f, MathF.PI);
        for (var k = 0; k < blades; k++)
        {
            // Blades stand about 60 degrees apart; half a circle is enough, as a flat blade turned
            // by 180 degrees covers the same plane.
            var a = turn + MathF.PI * k / blades + dice.Range(-0.2f, 0.2f);
            // Half the blade's width: 0.075 at height 0.5. The fixed 0.04 keeps short blades from
            // thinning to nothing.
            var side = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * (0.07f * height + 0.04f);
            // At right angles to side, so the blade tips forwards or backwards out of its own
            // plane, by at most 0.35 of the height.
            var lean = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * dice.Range(-0.35f, 0.35f) * height;
            var top = foot + new Vector3(0, height * dice.Range(0.7f, 1.1f), 0) + lean;
            // Blades lit as if facing up, so both sides look alike.
            var i0 = b.AddVertex(foot - side, Vector3.UnitY, Vector2.Zero, root);
            b.AddVertex(foot + side, Vector3.UnitY, Vector2.Zero, root);
            b.AddVertex(top, Vector3.UnitY, Vector2.Zero, tip);
            b.AddTriangle(i0, i0 + 1, i0 + 2);
        }
    }

    /// <summary>The matrix that stands a prototype at a point, turned and scaled.</summary>
    public static Matrix4x4 Place(Vector3 at, float headingDegrees, float scale, float lean = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(lean, headingDegrees, 0f)) * Matrix4x4.CreateTranslation(at);
}
