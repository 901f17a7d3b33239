/*
 * Checks the bridge pictures, the clickable arrow and the canvas by measuring what they produce.
 * The picture tests walk the RGBA bytes of three shared sprites, counting opaque pixels, tones and
 * warm colours. The arrow test builds one in a test world and looks at its mesh, heading, height
 * and collider, and the canvas test compares painted coverage with the geometry of a circle.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Art;

public sealed class PicturesAndArrowTests
{
    /// <summary>
    /// The order matters: the tests compare entries 0 and 1 with each other and take entry 2 as the
    /// sepia photo.
    /// </summary>
    private static readonly IReadOnlyList<Sprite> Pictures = [BridgePictures.Pic1, BridgePictures.Pic2, BridgePictures.SignPhoto];

    [Fact]
    public void The_pictures_are_full_illustrations_and_not_alike()
    {
        Assert.Equal(["pic1", "pic2", "bridge photo"], Pictures.Select(p => p.Name));
        foreach (var p in Pictures)
        {
            Assert.Equal((BridgePictures.Width, BridgePictures.Height), (p.Width, p.Height));
            var px = p.Pixels;
            var opaque = 0;
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4)
            {
                if (px[i + 3] > 250) opaque++;
                // Keeps the top five bits of each channel and packs them into one number, so that
                // near-equal shades count as one tone. (255, 128, 7) becomes 31, 16, 0, which
                // packs to 32256.
                colours.Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | (px[i + 2] >> 3));
            }
            Assert.True(opaque > 0.97 * p.Width * p.Height, $"{p.Name} has holes");
            Assert.True(colours.Count > 60, $"{p.Name} has only {colours.Count} tones");
            Assert.Equal(0, px[3]); // rounded corners
        }
        // Compares the red bytes alone. The loop above has already shown both pictures to have the
        // same size, so one index fits both.
        var differ = 0;
        for (var i = 0; i < Pictures[0].Pixels.Length; i += 4)
            if (Math.Abs(Pictures[0].Pixels[i] - Pictures[1].Pixels[i]) > 30) differ++;
        Assert.True(differ > 0.03 * BridgePictures.Width * BridgePictures.Height, "pic1 and pic2 are nearly the same picture");
    }

    [Fact]
    public void The_sign_photo_is_in_sepia()
    {
        var px = Pictures[2].Pixels;
        int warm = 0, solid = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            // Pixels that are not nearly opaque, such as those at the rounded corners, are left
            // out of both counts.
            if (px[i + 3] < 250) continue;
            solid++;
            // Sepia here means red at least green and green at least blue. Equal channels pass, so
            // pure greys, black and white count too.
            if (px[i] >= px[i + 1] && px[i + 1] >= px[i + 2]) warm++;
        }
        Assert.True(warm > 0.98 * solid, $"{warm} of {solid} pixels are sepia");
    }

    [Fact]
    public void The_arrow_is_green_points_along_its_heading_and_catches_a_click()
    {
        var t = new TestWorld();
        var arrow = ArrowArt.Create(t.World, null, new Vector3(0f, 2f, 10f), 90f);
        var renderer = arrow.GetComponent<MeshRenderer>()!;
        var mesh = renderer.mesh!;
        Assert.InRange(mesh.Bounds.Size.Z, ArrowArt.Length - 0.01f, ArrowArt.Length + 0.3f);
        Assert.Contains(ArrowArt.Green, mesh.Colours.ToArray());
        Assert.Equal(90f, MathX.Heading(arrow.Transform.Forward), 1);
        // The given position is the ground point: the arrow floats Hover above its height of 2.
        Assert.Equal(2f + ArrowArt.Hover, arrow.Transform.Position.Y, 3);
        Assert.True(mesh.VertexCount < 400, $"{mesh.VertexCount} vertices");

        // Looked at from the player's side (behind and above), a click on it hits its collider.
        var eye = new Vector3(-6f, 3.7f, 10f);
        // Aims at the arrow's actual position, Hover included, so a change of Hover moves the
        // target along with it.
        var ray = new Ray(eye, Vector3.Normalize(arrow.Transform.Position - eye));
        Assert.True(t.World.Physics.Raycast(ray, 30f, out var hit));
        Assert.Same(arrow.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void The_canvas_paints_anti_aliased_shapes_of_the_right_size()
    {
        var c = new PixelCanvas(64, 64);
        c.Circle(32, 32, 20, Colour.White);
        var rgba = c.ToRgba();
        // Alpha summed as fractions is the painted area, a half-covered edge pixel adding about
        // half. For radius 20 that is 400π, about 1257, and 1% either way is allowed.
        double covered = 0;
        var soft = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            covered += rgba[i] / 255.0;
            if (rgba[i] is > 0 and < 255) soft++;
        }
        Assert.InRange(covered, Math.PI * 400 * 0.99, Math.PI * 400 * 1.01);
        Assert.InRange(soft, 100, 260); // about one ring of edge pixels
        // Painting half-transparent over it keeps the colour straight, not darkened by premultiplying.
        c.Circle(32, 32, 10, new Colour(1f, 0f, 0f, 0.5f));
        // Half-opaque red over solid white: alpha 0.5 + 0.5 = 1, red stays 1, and green is half of
        // white's 1, so 0.5.
        var centre = c.At(32, 32);
        Assert.Equal(1f, centre.A, 3);
        Assert.Equal(1f, centre.R, 3);
        Assert.Equal(0.5f, centre.G, 2);
    }
}
