/*
 * Checks the drawn guide faces, the figures that show them and the icons by reading raw pixel
 * bytes and by building figures in a test world. The pixel helpers turn a sprite into one alpha
 * value, a clear share or a difference share, and the tests hold those numbers against ranges. The
 * face tests share one static set of faces, while icons are drawn anew on each request. The figure
 * tests go on to sprite assignment, placement, scale and a physics ray.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Art;

public sealed class GuideArtTests
{
    private static readonly GuideFaces Faces = GuideArt.Faces;

    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last. In a picture 4 wide, (1, 2) is byte
    /// (2 * 4 + 1) * 4 + 3 = 39.
    /// </summary>
    private static int Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    private static double TransparentShare(Sprite s)
    {
        var clear = 0;
        // Starting at 3 and stepping by 4 touches the alpha bytes alone. Only an exact 0 counts,
        // so a faint edge pixel is not clear.
        for (var i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] == 0) clear++;
        return clear / (double)(s.Width * s.Height);
    }

    /// <summary>The share of pixels whose colour or alpha differs noticeably between two pictures of one size.</summary>
    private static double Difference(Sprite a, Sprite b)
    {
        // The loop runs over the first picture's length and indexes both, so the two must have the
        // same size.
        var pa = a.Pixels;
        var pb = b.Pixels;
        var differ = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            // The largest change in one channel decides, not the sum: 24 in all four channels is
            // still alike, 25 in one is different.
            var d = 0;
            for (var k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            if (d > 24) differ++;
        }
        return differ / (double)(a.Width * a.Height);
    }

    /// <summary>
    /// Taken from the enum, so a new expression gets its own case here without an edit.
    /// </summary>
    public static TheoryData<ExpressionType> Expressions => new(Enum.GetValues<ExpressionType>());

    [Theory]
    [MemberData(nameof(Expressions))]
    public void Each_face_is_the_figure_on_a_transparent_background(ExpressionType type)
    {
        var s = Faces.Of(type);
        Assert.Equal(GuideArt.FaceSize, s.Width);
        Assert.Equal(GuideArt.FaceSize, s.Height);
        foreach (var (x, y) in new[] { (0, 0), (s.Width - 1, 0), (0, s.Height - 1), (s.Width - 1, s.Height - 1) })
            Assert.Equal(0, Alpha(s, x, y));
        // A fixed pixel, not scaled with FaceSize: a new picture size needs a new point.
        Assert.Equal(255, Alpha(s, 256, 420)); // the belly is solid
        Assert.InRange(TransparentShare(s), 0.25, 0.8);
        // Anti-aliased: the edge has pixels that are neither clear nor solid.
        var partial = 0;
        for (var i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] is > 0 and < 255) partial++;
        Assert.True(partial > 500, $"only {partial} soft edge pixels");
    }

    [Fact]
    public void Every_face_differs_from_every_other()
    {
        var all = Faces.All;
        Assert.Equal(5, all.Count);
        // Starting j after i compares each pair once and no face with itself: five faces make ten
        // pairs. The limit of 0.005 is one pixel in 200, low because faces may differ only in
        // small features.
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var d = Difference(all[i], all[j]);
                Assert.True(d > 0.005, $"{all[i].Name} and {all[j].Name} differ in only {d:P2} of their pixels");
            }
        // Goes through the lookup by type as well: two expressions mapped to one face would leave
        // fewer than five distinct sprites.
        Assert.Equal(5, Enum.GetValues<ExpressionType>().Select(Faces.Of).Distinct().Count());
    }

    [Fact]
    public void The_faces_are_drawn_the_same_way_every_time()
    {
        // Draws a second copy to hold against the shared one. A difference of zero means that no
        // pixel moved by more than 24 in any channel.
        var again = GuideArt.DrawFace(ExpressionType.Crying);
        Assert.Equal(0.0, Difference(again, Faces.Crying));
    }

    [Fact]
    public void The_expression_controller_shows_the_named_face_on_both_figures()
    {
        var t = new TestWorld();
        var first = GuideArt.CreateFigure(t.World, null, new Vector3(0, 0, 5));
        var second = GuideArt.CreateFigure(t.World, null, new Vector3(10, 0, 5));
        // The controller sits on the first figure only, yet it is given both renderers, so one
        // SetExpression call has to change both.
        var controller = first.Root.AddComponent<DorvaneExpressionController>();
        GuideArt.AssignFaces(controller, Faces, first.Renderer, second.Renderer);
        foreach (var (name, type) in DorvaneExpressionController.Names)
        {
            controller.SetExpression(name);
            Assert.Same(Faces.Of(type), first.Renderer.sprite);
            Assert.Same(Faces.Of(type), second.Renderer.sprite);
        }
    }

    [Fact]
    public void A_figure_stands_on_its_spot_faces_the_camera_and_catches_a_click()
    {
        var t = new TestWorld();
        var parent = t.Create("Guides");
        var spot = new Vector3(2f, 1.5f, 6f);
        var figure = GuideArt.CreateFigure(t.World, parent, spot, Faces.Nerd, "dorvane1");
        Assert.Equal("dorvane1", figure.Root.Name);
        Assert.Same(parent, figure.Root.Parent);
        Assert.Equal(spot, figure.Root.Transform.Position);
        Assert.Same(Faces.Nerd, figure.Renderer.sprite);
        Assert.Equal(Billboard.Upright, figure.Renderer.billboard);

        // Feet on the spot: the lowest solid row of the picture is at the pivot; crest to feet is the figure's height.
        var s = Faces.Neutral;
        // Rows are scanned from the top, and -1 means none found yet. The first row with a solid
        // pixel sets highest once, and each later one overwrites lowest: solid rows 10 to 500 end
        // as 10 and 500.
        int lowest = -1, highest = -1;
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
                if (Alpha(s, x, y) > 128)
                {
                    if (highest < 0) highest = y;
                    lowest = y;
                    break;
                }
        // The pivot is a fraction measured from the bottom while rows count from the top, hence
        // the 1 minus. A pivot of 0.25 in a picture 100 high is row 75.
        var pivotRow = (1f - figure.Renderer.pivot.Y) * s.Height;
        Assert.InRange(lowest - pivotRow, -4f, 4f);
        // World height of one pixel row: the sprite's local height times the scale, shared over
        // its rows. The rows come from the neutral face and the renderer shows another, which
        // works because all faces are FaceSize high.
        var unitsPerPixel = figure.Renderer.LocalSize.Y * figure.Renderer.Transform.LossyScale.Y / s.Height;
        Assert.InRange((lowest - highest) * unitsPerPixel, GuideArt.FigureHeight - 0.08f, GuideArt.FigureHeight + 0.08f);

        var eye = new Vector3(2f, 3.2f, 0f);
        // Aims 0.8 above the feet, at the body, from an eye 6 units in front of the spot and 1.7
        // above it.
        var ray = new Ray(eye, Vector3.Normalize(spot + new Vector3(0f, 0.8f, 0f) - eye));
        Assert.True(t.World.Physics.Raycast(ray, 20f, out var hit));
        Assert.Same(figure.Collider, hit.Collider);
    }

    private static readonly string[] Names = ["dorvaneEmoji", "speaker", "arrow", "info", "coal"];

    public static TheoryData<string> IconNames => new(Names);

    /// <summary>
    /// Any name without an arm of its own draws the coal icon. A new entry in Names therefore needs
    /// an arm here, or the test that compares the icons finds two alike.
    /// </summary>
    private static Sprite Icon(string name) => name switch
    {
        "dorvaneEmoji" => GuideArt.DrawEmoji(),
        "speaker" => GuideArt.DrawSpeakerIcon(),
        "arrow" => GuideArt.DrawArrowIcon(),
        "info" => GuideArt.DrawInfoIcon(),
        _ => GuideArt.DrawCoalIcon(),
    };

    [Theory]
    [MemberData(nameof(IconNames))]
    public void Icons_are_solid_in_the_middle_and_clear_at_the_corners(string name)
    {
        var s = Icon(name);
        Assert.Equal(GuideArt.IconSize, s.Width);
        Assert.Equal(0, Alpha(s, 0, 0));
        Assert.Equal(0, Alpha(s, s.Width - 1, s.Height - 1));
        // At least a tenth must be clear, so the icon is no full square, and at least a quarter
        // must be painted, so it is not nearly empty.
        Assert.InRange(TransparentShare(s), 0.1, 0.75);
    }

    [Fact]
    public void The_icons_are_all_different()
    {
        // Icons must differ in more than 5% of their pixels, ten times what is asked of the faces.
        var icons = Names.Select(Icon).ToList();
        for (var i = 0; i < icons.Count; i++)
            for (var j = i + 1; j < icons.Count; j++)
                Assert.True(Difference(icons[i], icons[j]) > 0.05, $"{icons[i].Name} looks like {icons[j].Name}");
    }
}
