/*
 * Checks the camera's conversions between pixels, rays and world points, its view and projection
 * matrices, and the choice of the main camera. Most tests reach one result by two routes, such as
 * pixel to ray to point and back to pixel, or matrices against WorldToScreenPoint. The conventions
 * they hold fixed are that the camera looks along its own +z with +x to the right, pixel y grows
 * downward from the top, and depth runs from 0 at the near plane to 1 at the far.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets the world's screen size as well, since pixel conversions depend on it, and gives the
    /// camera the main tag. Angles are in degrees.
    /// </summary>
    private static Camera MakeCamera(TestWorld t, Vector3 position, Vector3 euler, float fov = 60f, int width = 1280, int height = 720)
    {
        t.World.Screen.Width = width;
        t.World.Screen.Height = height;
        var o = t.Create("cam");
        o.Tag = Camera.MainTag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Ray_through_the_screen_centre_is_the_camera_forward()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(1, 2, 3), new Vector3(20, 135, 10));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        // The ray starts at the camera's position itself, not on the near plane.
        AssertClose(new Vector3(1, 2, 3), ray.Origin);
        AssertClose(cam.Transform.Forward, ray.Direction, 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 0f)]
    [InlineData(0f, 720f)]
    [InlineData(1280f, 720f)]
    [InlineData(640f, 360f)]
    [InlineData(123f, 600f)]
    public void Screen_rays_and_world_to_screen_are_inverse(float px, float py)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(-4, 1.7f, 2), new Vector3(-15, 250, 5), fov: 70f);
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // The direction has unit length, so At(7) below is a point seven units away.
        Assert.Equal(1f, ray.Direction.Length(), 4);

        var back = cam.WorldToScreenPoint(ray.At(7f));
        Assert.NotNull(back);
        Assert.Equal(px, back.Value.X, 1);
        Assert.Equal(py, back.Value.Y, 1);
        // Depth is along the view, so it shrinks toward the corners.
        Assert.Equal(Vector3.Dot(ray.Direction, cam.Transform.Forward) * 7f, back.Value.Z, 3);
    }

    [Theory]
    [InlineData(640f, 0f, 0f, 1f)]    // top centre: up by half the field of view
    [InlineData(640f, 720f, 0f, -1f)] // bottom centre
    [InlineData(1280f, 360f, 1f, 0f)] // right edge: half the horizontal field
    [InlineData(0f, 360f, -1f, 0f)]
    public void Edge_rays_open_by_half_the_field_of_view(float px, float py, float right, float up)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero, fov: 60f);
        var d = cam.ScreenPointToRay(new Vector2(px, py)).Direction;
        // The field of view is the vertical one. The horizontal half is its tangent times the
        // aspect: 0.577 × 1280 / 720 ≈ 1.026.
        var tanHalfV = MathF.Tan(30f * MathX.Deg2Rad);
        var expected = Vector3.Normalize(new Vector3(right * tanHalfV * 1280f / 720f, up * tanHalfV, 1f));
        AssertClose(expected, d, 1e-5f);
    }

    [Fact]
    public void Points_behind_the_camera_have_no_screen_position()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, new Vector3(0, 90, 0)); // looking along +x
        // Plain division by the negative depth would put this point at the screen centre, so a
        // null result is needed to tell it from one straight ahead.
        Assert.Null(cam.WorldToScreenPoint(new Vector3(-3, 0, 0)));
        var ahead = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        Assert.NotNull(ahead);
        Assert.Equal(new Vector2(640, 360), new Vector2(ahead.Value.X, ahead.Value.Y));
        // +z is on the camera's left when it looks along +x.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 1))!.Value.X < 640);
    }

    [Theory]
    [InlineData(2f, 1f, 9f)]
    [InlineData(-5f, -2f, 30f)]
    [InlineData(0.1f, 0.3f, 0.5f)]
    public void View_and_projection_matrices_agree_with_world_to_screen(float x, float y, float z)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(0.5f, 1, -2), new Vector3(10, 20, 0), fov: 50f);
        // x, y and z are given in the camera's own space and carried into the world here. That is
        // why clip.W must come back as z further down.
        var world = Vector3.Transform(new Vector3(x, y, z), cam.Transform.Rotation) + cam.Transform.Position;
        // Vectors are rows, so the view matrix has to come first in the product.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix(t.World.Screen.Aspect));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = cam.WorldToScreenPoint(world)!.Value;
        Assert.Equal((ndc.X + 1f) * 0.5f * 1280f, screen.X, 1);
        // Clip y points up and pixel y down, hence the flip. The third case lies above the view,
        // 0.3 / 0.5 = 0.6 against tan 25° ≈ 0.466, and must still get a position, with a negative
        // y.
        Assert.Equal((1f - ndc.Y) * 0.5f * 720f, screen.Y, 1);
        Assert.Equal(z, clip.W, 3);
        Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void Projection_depth_is_zero_at_the_near_plane_and_one_at_the_far()
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        var p = cam.ProjectionMatrix(1.5f);
        // Depth counts only after the division by W, which makes it non-linear between the two
        // planes.
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(0f, Depth(cam.nearClip), 4);
        Assert.Equal(1f, Depth(cam.farClip), 4);
    }

    /// <summary>
    /// The four bounds are slopes, meaning offsets at depth 1, so an edge point is the slope times
    /// z: −0.9 at depth 3 is x = −2.7. The two corners are tested at depths 3 and 40 to show that
    /// the edges hold at both.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, -0.5f, 0.5f)]
    [InlineData(-0.9f, 0.6f, -0.7f, 0.8f)] // a left eye's frustum, wider toward the nose
    [InlineData(0.2f, 0.9f, -0.4f, -0.1f)] // wholly off to one side
    public void Off_axis_frustum_puts_its_edges_on_the_clip_edges(float left, float right, float down, float up)
    {
        var t = new TestWorld();
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        var p = cam.OffAxisProjectionMatrix(left, right, down, up);
        Vector3 Ndc(float x, float y, float z) { var c = Vector4.Transform(new Vector4(x * z, y * z, z, 1), p); return new Vector3(c.X, c.Y, c.Z) / c.W; }
        var a = Ndc(left, down, 3f);
        var b = Ndc(right, up, 40f);
        Assert.Equal(-1f, a.X, 4);
        Assert.Equal(-1f, a.Y, 4);
        Assert.Equal(1f, b.X, 4);
        Assert.Equal(1f, b.Y, 4);
        Assert.Equal(0f, Ndc(0.5f * (left + right), 0f, cam.nearClip).Z, 4);
        Assert.Equal(1f, Ndc(0f, 0.5f * (down + up), cam.farClip).Z, 4);
    }

    /// <summary>
    /// The disabled and hidden cameras are created before the expected one, so a search that
    /// ignored either state would return them first. Once that one is disabled the untagged camera
    /// is still active, yet the result must be null.
    /// </summary>
    [Fact]
    public void Main_camera_skips_disabled_hidden_and_untagged_cameras()
    {
        var t = new TestWorld();
        var untagged = t.Create("side").AddComponent<Camera>();
        var disabled = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        disabled.Enabled = false;
        var hidden = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        hidden.Owner.SetActive(false);
        var main = MakeCamera(t, Vector3.Zero, Vector3.Zero);

        Assert.Same(main, Camera.Main(t.World));
        main.Enabled = false;
        Assert.Null(Camera.Main(t.World));
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.Main(t.World));
        Assert.NotSame(untagged, Camera.Main(t.World));
    }
}
