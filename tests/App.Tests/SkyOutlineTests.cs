using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public sealed class SkyOutlineTests
{
    private const int Width = 1280, Height = 720;

    private static Matrix4x4 SkyFromClip(float pitch, float roll)
    {
        var view = Camera.ViewMatrixAt(new Vector3(3f, 40f, -7f), MathX.Euler(pitch, 25f, roll));
        var projection = Camera.Frustum(-0.77f, 0.77f, -0.43f, 0.43f, 0.1f, 400f);
        Assert.True(SkyShader.SkyFromClip(view, projection, out var skyFromClip));
        return skyFromClip;
    }

    // The height of the direction through a clip position, as the sky's pixel stage works it out.
    private static float Elevation(in Matrix4x4 skyFromClip, Vector2 p)
    {
        var d = Vector4.Transform(new Vector4(p, 1f, 1f), skyFromClip);
        return Vector3.Normalize(new Vector3(d.X, d.Y, d.Z) / d.W).Y;
    }

    private static bool Inside(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        for (var i = 0; i < outline.Length; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Length]);
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -1e-6f) return false;
        }
        return outline.Length >= 3;
    }

    [Theory]
    [InlineData(0f, 0f, 4)]      // level: the upper half
    [InlineData(-60f, 0f, 4)]    // looking up: all of the view
    [InlineData(80f, 0f, 0)]     // looking down: ground only
    [InlineData(20f, 0f, 4)]     // the horizon near the top
    [InlineData(-15f, 30f, 5)]   // tilted head, looking up: the horizon cuts off a corner of ground
    [InlineData(0f, 30f, 4)]     // tilted head, level: across both sides
    [InlineData(10f, 30f, 3)]    // tilted head, looking down: only a corner of sky
    public void The_outline_holds_every_pixel_that_sees_sky_and_none_far_below_the_horizon(float pitch, float roll, int corners)
    {
        var m = SkyFromClip(pitch, roll);
        Span<Vector2> outline = stackalloc Vector2[SkyShader.MaxCorners];
        var count = SkyShader.Outline(m, Width, Height, outline);
        Assert.Equal(corners, count);
        var drawn = outline[..count];

        // A pixel's worth of elevation at the view's centre, to tell "far below" from "at" the horizon.
        var pixel = MathF.Abs(Elevation(m, Vector2.Zero) - Elevation(m, new Vector2(0f, 2f / Height)));
        for (var y = -1f; y <= 1f; y += 0.02f)
            for (var x = -1f; x <= 1f; x += 0.02f)
            {
                var p = new Vector2(x, y);
                var e = Elevation(m, p);
                if (e >= 0f) Assert.True(Inside(drawn, p), $"sky at {p} (elevation {e}) is left out");
                else if (e < -4f * SkyShader.HorizonMargin * pixel) Assert.False(Inside(drawn, p), $"ground at {p} (elevation {e}) is drawn as sky");
            }
    }

    [Fact]
    public void A_level_view_keeps_a_margin_of_pixels_below_the_horizon()
    {
        var view = Camera.ViewMatrixAt(Vector3.Zero, Quaternion.Identity);
        var projection = Camera.Frustum(-1f, 1f, -0.5f, 0.5f, 0.1f, 100f);
        Assert.True(SkyShader.SkyFromClip(view, projection, out var m));
        Span<Vector2> outline = stackalloc Vector2[SkyShader.MaxCorners];
        var count = SkyShader.Outline(m, Width, Height, outline);
        Assert.Equal(4, count);
        var lowest = float.MaxValue;
        foreach (var p in outline[..count]) lowest = MathF.Min(lowest, p.Y);
        Assert.Equal(-SkyShader.HorizonMargin * 2f / Height, lowest, 5);
    }
}
