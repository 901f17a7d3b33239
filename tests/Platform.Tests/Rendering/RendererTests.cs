/*
 * Checks the values renderers work out for drawing: sprite matrices, billboard turns, texture
 * coordinates, visibility, materials and bounds, along with the scene environment's lookup, fog
 * and sun direction. Tests set up objects in a TestWorld, or a bare component where no world is
 * needed, and read the results straight away without stepping a frame. Vectors that have been
 * through a rotation are compared with AssertClose.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Compares by distance, because a rotation leaves small rounding errors that exact equality
    /// would reject. A NaN result fails too, since NaN is never less than the tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Four bytes a pixel, all left at zero: the tests use only the size and the pixels per unit.
    /// </summary>
    private static Sprite Picture(int w, int h, float ppu) => Sprite.FromPixels("pic", w, h, new byte[w * h * 4], ppu);

    [Fact]
    public void Sprite_corners_follow_pixels_per_unit_pivot_scale_and_pose()
    {
        var t = new TestWorld();
        var o = t.Create("sign");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = MathX.Euler(0, 90, 0); // picture front (−z) now faces −x
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = o.AddComponent<SpriteRenderer>(s => { s.sprite = Picture(200, 100, 100f); s.pivot = new Vector2(0.5f, 0f); });

        // 200 and 100 pixels at 100 per unit; the object's scale of 2 is not in this size and
        // comes in through the matrix.
        Assert.Equal(new Vector2(2, 1), r.LocalSize);
        var m = r.DrawMatrix(null);
        // Bottom centre at the object; 4 wide and 2 high after the scale; local +x runs along world −z.
        AssertClose(new Vector3(1, 2, 3), Vector3.Transform(new Vector3(0, -0.5f, 0), m));
        // The matrix takes a square from −0.5 to 0.5. Its right edge lands half of the 4 units
        // from the middle, at z = 3 − 2, and its top at y = 2 + 2.
        AssertClose(new Vector3(1, 4, 3 - 2), Vector3.Transform(new Vector3(0.5f, 0.5f, 0), m));
        AssertClose(new Vector3(1, 2, 3 + 2), Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), m));
    }

    [Fact]
    public void Billboards_face_the_camera()
    {
        var t = new TestWorld();
        var cam = t.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var r = t.Create("tree").AddComponent<SpriteRenderer>(s => s.sprite = Picture(64, 64, 64));
        // A turn of its own that both billboard modes must ignore; only Billboard.None gives it
        // back.
        r.Transform.Rotation = MathX.Euler(0, 200, 0);

        r.billboard = Billboard.FaceCamera;
        AssertClose(-cam.Transform.Forward, Vector3.Transform(-Vector3.UnitZ, r.DrawRotation(cam)));

        // An upright sprite turns about the vertical only. The camera stands 10 up and 10 back,
        // yet the picture's front points level along −z.
        r.billboard = Billboard.Upright;
        var up = r.DrawRotation(cam);
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, up));
        AssertClose(new Vector3(0, 0, -1), Vector3.Transform(-Vector3.UnitZ, up)); // toward the camera's side

        r.billboard = Billboard.None;
        Assert.Equal(r.Transform.Rotation, r.DrawRotation(cam));

        // Straight down: the camera's screen-up gives an upright sprite its heading.
        cam.Transform.Rotation = MathX.Euler(90, 90, 0);
        r.billboard = Billboard.Upright;
        // Looking straight down, the camera's forward has no level part to take a heading from,
        // and the sprite must still come out standing.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, r.DrawRotation(cam)));
    }

    /// <summary>
    /// The columns are the corner pairs (u0, v0) and (u1, v1). A flip swaps the two values on its
    /// own axis: flipX turns (0, 0)–(1, 1) into (1, 0)–(0, 1).
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 0f, 1f, 1f)]
    [InlineData(true, false, 1f, 0f, 0f, 1f)]
    [InlineData(false, true, 0f, 1f, 1f, 0f)]
    public void Flips_swap_texture_coordinates(bool fx, bool fy, float u0, float v0, float u1, float v1)
    {
        var r = new SpriteRenderer { flipX = fx, flipY = fy };
        Assert.Equal((new Vector2(u0, v0), new Vector2(u1, v1)), r.UvRect);
    }

    [Fact]
    public void Mesh_renderers_are_shown_only_when_enabled_active_and_given_a_mesh()
    {
        var t = new TestWorld();
        var o = Shapes.Create(t.World, PrimitiveShape.Cylinder, "post", colour: new Colour(0.5f, 0.3f, 0.1f));
        var r = o.GetComponent<MeshRenderer>()!;
        Assert.True(r.IsShown);
        // A created shape also gets a collider, and for a cylinder that is a box.
        Assert.NotNull(o.GetComponent<BoxCollider>());
        r.Enabled = false;
        Assert.False(r.IsShown);
        // Each condition is put back before the next is broken, so every false result has a single
        // cause.
        r.Enabled = true;
        o.SetActive(false);
        Assert.False(r.IsShown);
        o.SetActive(true);
        r.mesh = null;
        Assert.False(r.IsShown);
    }

    [Fact]
    public void Shapes_get_their_own_material_so_one_fade_does_not_recolour_the_others()
    {
        var t = new TestWorld();
        var a = Shapes.Create(t.World, PrimitiveShape.Cone, "tree1", colour: Colour.White).GetComponent<MeshRenderer>()!;
        var b = Shapes.Create(t.World, PrimitiveShape.Cone, "tree2", colour: Colour.White).GetComponent<MeshRenderer>()!;
        // An alpha of 0.5 also turns this material to blended, while the other cone stays opaque.
        a.Colour = new Colour(0.4f, 0.3f, 0.2f, 0.5f);
        Assert.Equal(Colour.White, b.Colour);
        Assert.True(a.material.IsBlended);
        Assert.False(b.material.IsBlended);
        // Only the materials are separate; both cones use one and the same mesh.
        Assert.Same(a.mesh, b.mesh);
    }

    [Fact]
    public void Mesh_renderer_world_bounds_follow_the_object()
    {
        var t = new TestWorld();
        var o = Shapes.Create(t.World, PrimitiveShape.Box, "crate");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.LocalScale = new Vector3(2, 4, 1);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        // A unit box scaled to 2 × 4 × 1 and given a quarter turn swaps its x and z sides: x
        // covers ±0.5, z covers ±1, and y covers 1 ± 2.
        var b = o.GetComponent<MeshRenderer>()!.WorldBounds;
        AssertClose(new Vector3(-0.5f, -1, -1), b.Min);
        AssertClose(new Vector3(0.5f, 3, 1), b.Max);
    }

    [Fact]
    public void Environment_is_the_first_enabled_one_or_a_default_of_the_world()
    {
        var t = new TestWorld();
        var fallback = SceneEnvironment.Of(t.World);
        // The default is made once for a world and then kept, so repeated calls give the same
        // instance, while another world has its own.
        Assert.Same(fallback, SceneEnvironment.Of(t.World));
        Assert.NotSame(fallback, SceneEnvironment.Of(new TestWorld().World));

        var off = t.Create("env0").AddComponent<SceneEnvironment>();
        // Created first but disabled, so the lookup has to pass over it and take the second.
        off.Enabled = false;
        var env = t.Create("env1").AddComponent<SceneEnvironment>(e => e.fogColour = new Colour(0.3f, 0.3f, 0.35f));
        Assert.Same(env, SceneEnvironment.Of(t.World));
        env.Owner.SetActive(false);
        Assert.Same(fallback, SceneEnvironment.Of(t.World));
    }

    [Fact]
    public void Finding_the_environment_allocates_nothing_even_before_the_jit_has_optimised_it()
    {
        var t = new TestWorld();
        // A disabled environment comes first, so the measured search has to step past one before
        // it finds its answer.
        t.Create("env0").AddComponent<SceneEnvironment>().Enabled = false;
        t.Create("env1").AddComponent<SceneEnvironment>();
        // One call before measuring keeps any first-use cost out of the count.
        SceneEnvironment.Of(t.World);
        // Rounds of ten calls stay under the count that sends a method to the optimising compiler.
        Assert.Equal(0, Allocations.Steady(() => { for (var i = 0; i < 10; i++) SceneEnvironment.Of(t.World); }));
    }

    /// <summary>
    /// Between start and end the amount is linear: (30 − 10) / (50 − 10) is 0.5. With start equal
    /// to end it becomes a step, 0 just before that distance and 1 at it, with no division by zero.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 50f, 5f, 0f)]
    [InlineData(true, 10f, 50f, 30f, 0.5f)]
    [InlineData(true, 10f, 50f, 80f, 1f)]
    [InlineData(false, 10f, 50f, 80f, 0f)]
    [InlineData(true, 20f, 20f, 19f, 0f)]
    [InlineData(true, 20f, 20f, 20f, 1f)]
    public void Fog_amount_rises_from_start_to_end(bool on, float start, float end, float distance, float expected)
    {
        var e = new SceneEnvironment { fog = on, fogStart = start, fogEnd = end };
        Assert.Equal(expected, e.FogAmount(distance), 4);
    }

    [Fact]
    public void Toward_sun_is_the_opposite_of_the_light_travel()
    {
        // A direction of length 2 shows that the result is brought to unit length as well as
        // reversed.
        var e = new SceneEnvironment { sunDirection = new Vector3(0, -2, 0) };
        Assert.Equal(Vector3.UnitY, e.TowardSun);
    }
}
