/*
 * Checks how RectTransform turns anchors, pivot, size and scale into rectangles, and how points
 * and rays are mapped back onto them. Three spaces are involved: canvas pixels with y running
 * down, window pixels after the overlay's scale factor, and world units for world canvases. The
 * first two tests stay in canvas pixels, the third adds the window scale, and the last two go
 * through a canvas transform and a camera or ray. Scenes come from the Ui helpers, and results are
 * compared with a tolerance because the scales are fractions.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class RectLayoutTests
{
    /// <summary>
    /// Compares each part to three decimals, since scaled layouts need not land on exact float
    /// values.
    /// </summary>
    private static void AssertRect(InterfaceRect expected, InterfaceRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // On a 1920×1080 overlay: anchor min, anchor max, anchored position, size, pivot, scale -> rect.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0.5f, 0.5f, 1f, 910f, 515f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 1f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1f, 1f, 1f, 1810f, 1020f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, -20f, -40f, 0.5f, 0.5f, 1f, 10f, 20f, 1900f, 1040f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, -30f, 0f, 60f, 0.5f, 0.5f, 1f, 0f, 1020f, 1920f, 60f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0.5f, 0.5f, 2f, 860f, 490f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0f, 0f, 2f, 960f, 540f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1f, 1f, 0.5f, 910f, 515f, 50f, 25f)]
    public void Anchors_pivot_and_scale_place_the_rectangle(float minX, float minY, float maxX, float maxY, float posX, float posY,
        float w, float h, float pivotX, float pivotY, float scale, float x, float y, float rw, float rh)
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var o = canvas.Owner.CreateChild("e");
        // The pivot lands at the anchor plus the position, and the rectangle extends around it. In
        // the third row the anchor is (1920, 1080) and the position -10, giving a pivot at (1910,
        // 1070). Taking off the full 100×50 for pivot (1, 1) leaves (1810, 1020).
        var rt = o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new(minX, minY);
            r.anchorMax = new(maxX, maxY);
            r.anchoredPosition = new(posX, posY);
            // The size is added to the span between the anchors. In the fourth row they span the
            // whole overlay, so -20 and -40 give 1900×1040, inset by 10 and 20 on each side.
            r.size = new(w, h);
            r.pivot = new(pivotX, pivotY);
        });
        // Scale works about the pivot, which stays put. Doubling 100×50 centred on (960, 540)
        // gives (860, 490, 200, 100), while with a top-left pivot the corner stays at (960, 540).
        rt.LocalScale = new Vector2(scale, scale);
        AssertRect(new InterfaceRect(x, y, rw, rh), rt.GetCanvasRect());
    }

    [Fact]
    public void Nested_elements_lay_out_in_their_parents_scaled_rectangle()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var panel = Ui.Element(canvas.Owner, "panel", 100, 100, 400, 200);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Anchored to the panel's bottom-right corner, it spans 300 to 400 by 100 to 200 in panel
        // pixels. Halving that and adding the panel's corner at 100 gives (250, 150, 50, 50).
        var child = panel.CreateChild("corner").AddComponent<RectTransform>(r => r.Place(Vector2.One, Vector2.Zero, new Vector2(100, 100), Vector2.One));
        // The insets are left, top, right, bottom: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 =
        // 140 high.
        var filler = panel.CreateChild("filler").AddComponent<RectTransform>(r => r.Stretch(10, 20, 30, 40));
        var noRect = panel.CreateChild("plain object").CreateChild("inner").AddComponent<RectTransform>(r => r.Stretch());

        AssertRect(new InterfaceRect(100, 100, 200, 100), panel.GetComponent<RectTransform>()!.GetCanvasRect());
        AssertRect(new InterfaceRect(250, 150, 50, 50), child.GetCanvasRect());
        AssertRect(new InterfaceRect(105, 110, 180, 70), filler.GetCanvasRect());
        // RectSize is in the element's own pixels and leaves the panel's scale out. The canvas
        // rectangle above has half of it, 180×70.
        Assert.Equal(new Vector2(360, 140), filler.RectSize);
        // an object without a rectangle covers its parent
        AssertRect(new InterfaceRect(100, 100, 200, 100), noRect.GetCanvasRect());
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920f)]
    [InlineData(1280, 720, 0.6666667f, 1920f)]
    [InlineData(2560, 1080, 1f, 2560f)]
    [InlineData(1080, 1080, 0.5625f, 1920f)]
    public void Overlays_scale_uniformly_from_the_reference_and_keep_edges_at_the_window_edges(int w, int h, float factor, float canvasWidth)
    {
        var tw = new TestWorld();
        tw.World.Screen.Width = w;
        tw.World.Screen.Height = h;
        var canvas = Ui.Overlay(tw);
        // The factor is the smaller of width / 1920 and height / 1080. For 2560×1080 that is
        // min(1.333, 1) = 1 and the canvas widens to 2560 pixels. For 1080×1080 it is min(0.5625,
        // 1), and the width stays 1920.
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 2);

        var topLeft = Ui.Element(canvas.Owner, "tl", 30, 60, 300, 150).GetComponent<RectTransform>()!;
        AssertRect(new InterfaceRect(30 * factor, 60 * factor, 300 * factor, 150 * factor), topLeft.GetScreenRect());
        // Anchor and pivot are both at the right edge, so the element has to touch the window's
        // right side even where the canvas is wider than the reference.
        var right = canvas.Owner.CreateChild("right").AddComponent<RectTransform>(r => r.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(100, 100), new Vector2(1, 0)));
        Assert.Equal(w, right.GetScreenRect().Max.X, 2);
        // One canvas pixel inside the corner at (30, 60) hits, and one pixel to the left of it
        // misses, which tests the edge at each scale.
        Assert.True(topLeft.ContainsScreenPoint(new Vector2(31 * factor, 61 * factor)));
        Assert.False(topLeft.ContainsScreenPoint(new Vector2(29 * factor, 61 * factor)));
    }

    [Fact]
    public void A_world_canvas_maps_its_pixels_by_its_transform_and_is_seen_through_a_camera()
    {
        var tw = new TestWorld();
        var canvas = Ui.WorldCanvas(tw, "panel", new Vector3(0, 0, 0), new Vector2(200, 100));
        var m = canvas.CanvasToWorld;
        // The canvas is centred on its object, with y turned over: at 0.01 units a pixel the
        // top-left pixel is 1 unit left and 0.5 up.
        AssertNear(new Vector3(-1, 0.5f, 0), Vector3.Transform(Vector3.Zero, m));
        AssertNear(new Vector3(1, -0.5f, 0), Vector3.Transform(new Vector3(200, 100, 0), m));

        var rightHalf = canvas.Owner.CreateChild("right half").AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(0.5f, 0);
            r.anchorMax = Vector2.One;
            r.size = Vector2.Zero;
        });
        AssertRect(new InterfaceRect(100, 0, 100, 100), rightHalf.GetCanvasRect());

        var camera = Ui.MainCamera(tw, new Vector3(0, 0, -10));
        // World (0.5, 0.2) is canvas pixel (100 + 50, 50 - 20) = (150, 30), the point read back
        // below after going through the camera.
        var onRight = camera.WorldToScreenPoint(new Vector3(0.5f, 0.2f, 0))!.Value;
        var onLeft = camera.WorldToScreenPoint(new Vector3(-0.5f, 0.2f, 0))!.Value;
        Assert.True(rightHalf.ContainsScreenPoint(new Vector2(onRight.X, onRight.Y), camera));
        Assert.True(rightHalf.ContainsScreenPoint(new Vector2(onRight.X, onRight.Y))); // the main camera by default
        Assert.False(rightHalf.ContainsScreenPoint(new Vector2(onLeft.X, onLeft.Y), camera));
        Assert.True(rightHalf.TryGetCanvasPoint(new Vector2(onRight.X, onRight.Y), camera, out var p));
        Assert.Equal(150f, p.X, 2);
        Assert.Equal(30f, p.Y, 2);

        // from behind, the panel is not hit
        Assert.False(rightHalf.ContainsRay(new Ray(new Vector3(0.5f, 0, 10), -Vector3.UnitZ)));
        // A canvas facing +z is hit by rays travelling along +z, so its front is the side the
        // camera at z = -10 looks at.
        Assert.True(rightHalf.ContainsRay(new Ray(new Vector3(0.5f, 0, -10), Vector3.UnitZ)));
    }

    [Fact]
    public void A_turned_world_canvas_is_hit_where_the_ray_meets_it()
    {
        var tw = new TestWorld();
        var canvas = Ui.WorldCanvas(tw, "sign", new Vector3(5, 1, 0), new Vector2(200, 100));
        canvas.Transform.Rotation = MathX.Euler(new Vector3(0, 90, 0)); // faces +x
        // The turn lays the canvas width along z, with pixel x growing towards -z. At z = 0.5 the
        // ray is 50 pixels left of the centre at 100, and it covers 5 units to the canvas at x =
        // 5.
        Assert.True(canvas.TryRayToCanvas(new Ray(new Vector3(0, 1, 0.5f), Vector3.UnitX), out var p, out var d));
        Assert.Equal(5f, d, 3);
        Assert.Equal(50f, p.X, 2); // 0.5 to the viewer's left of the centre
        Assert.Equal(50f, p.Y, 2);
    }

    /// <summary>
    /// Measures the distance between the points as a whole and prints both, since a bare True
    /// assertion would not show the values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
