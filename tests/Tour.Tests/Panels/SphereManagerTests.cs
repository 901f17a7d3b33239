/*
 * Steps a SphereManager through a series of seven spheres and checks which sphere is active and
 * which of the two buttons shows. The fixture builds the spheres, canvas and buttons; tests then
 * step by simulated clicks or by calling nextSphere and prevSphere directly, and read the outcome
 * through Shown and Buttons. The last test needs no fixture and checks the geometry of the sphere
 * mesh itself.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Panels;

public class SphereManagerTests
{
    /// <summary>
    /// Each name is both a scene object's name and the name of a SphereManager field, looked up by
    /// reflection, so a renamed field makes the fixture throw. The position is the index used in
    /// the test rows: 3 means Sphere11.
    /// </summary>
    public static readonly string[] Order = ["Sphere3", "Sphere7", "Sphere9", "Sphere11", "Sphere13", "Sphere15", "Sphere17"];

    /// <summary>
    /// The photo sphere series as a scene wires it: seven panorama spheres around the player, the first shown,
    /// and next and previous buttons on a screen overlay whose clicks step the series.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly SphereManager M;
        public readonly SceneObject[] Spheres;
        /// <summary>
        /// The buttons are 160 wide and 1480 apart, so a click at one cannot reach the other.
        /// </summary>
        public static readonly Vector2 NextAt = new(1700, 540), PrevAt = new(220, 540);

        public Fixture()
        {
            var picture = Sprite.FromPixels("panorama", 4, 2, new byte[4 * 2 * 4]);
            Spheres = Order.Select(n => PhotoSphere.Create(T.World, n, picture, Vector3.Zero)).ToArray();
            Spheres[0].SetActive(true);
            var canvas = T.Create("Sphere Canvas");
            canvas.AddComponent<Canvas>();
            M = T.Create("Sphere Manager").AddComponent<SphereManager>(m =>
            {
                for (var i = 0; i < Order.Length; i++) typeof(SphereManager).GetField(Order[i])!.SetValue(m, Spheres[i]);
                // The click handlers are taken from m because M is not assigned until AddComponent
                // returns.
                m.NextButton = ButtonAt(canvas, "Next", NextAt, m.nextSphere);
                m.PreviousButton = ButtonAt(canvas, "Previous", PrevAt, m.prevSphere);
            });
            // The series starts at its first sphere, so the starting state must already have no
            // way back; later tests expect "- next" from here.
            M.PreviousButton.SetActive(false);
            T.Frames();
        }

        private static SceneObject ButtonAt(SceneObject canvas, string name, Vector2 at, Action click)
        {
            var o = canvas.CreateChild(name);
            o.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, at, new Vector2(160, 160)));
            o.AddComponent<Image>();
            o.AddComponent<Button>().AddClick(click);
            return o;
        }

        public void Click(Vector2 at) { T.Input.ClickAt(at); T.Frames(2); }

        /// <summary>
        /// Lists every active sphere in series order, so a step that fails to hide the old one
        /// shows up as two names, and none active gives an empty string.
        /// </summary>
        public string Shown => string.Join(",", Spheres.Where(s => s.ActiveSelf).Select(s => s.Name));
        public string Buttons => $"{(M.PreviousButton.ActiveSelf ? "prev" : "-")} {(M.NextButton.ActiveSelf ? "next" : "-")}";
    }

    [Fact]
    public void The_series_stepped_forward_to_its_end_and_back_to_its_start_by_the_buttons_shows_one_sphere_at_a_time()
    {
        var f = new Fixture();
        var walk = new List<string> { $"{f.Shown} {f.Buttons}" };
        // The start entry plus six steps forward makes 7 entries, and six back makes 13. The
        // limits of 20 and 40 only end the loops when a button never hides, leaving the comparison
        // below to fail.
        while (f.M.NextButton.ActiveSelf && walk.Count < 20)
        {
            f.Click(Fixture.NextAt);
            walk.Add($"{f.Shown} {f.Buttons}");
        }
        while (f.M.PreviousButton.ActiveSelf && walk.Count < 40)
        {
            f.Click(Fixture.PrevAt);
            walk.Add($"{f.Shown} {f.Buttons}");
        }
        Assert.Equal(new[]
        {
            "Sphere3 - next",
            "Sphere7 prev next", "Sphere9 prev next", "Sphere11 prev next", "Sphere13 prev next", "Sphere15 prev next",
            "Sphere17 prev -",
            "Sphere15 prev next", "Sphere13 prev next", "Sphere11 prev next", "Sphere9 prev next", "Sphere7 prev next",
            "Sphere3 - next",
        }, walk);
    }

    /// <summary>
    /// The wrapping rows (6 forward to 0, 0 back to 6) need direct calls, because at those ends the
    /// walk finds the matching button hidden. The fixture begins with the previous button hidden
    /// whatever the row, so a row such as 4 to 5 also proves that a step shows it again.
    /// </summary>
    [Theory]
    // from, forward, shown after, previous button, next button
    [InlineData(0, true, 1, true, true)]
    [InlineData(4, true, 5, true, true)]
    [InlineData(5, true, 6, true, false)]
    [InlineData(6, true, 0, false, true)]
    [InlineData(0, false, 6, true, false)]
    [InlineData(1, false, 0, false, true)]
    [InlineData(2, false, 1, true, true)]
    [InlineData(6, false, 5, true, true)]
    public void Each_step_shows_its_neighbour_and_wraps_hiding_the_button_that_would_lead_past_an_end(int from, bool forward, int shown, bool prev, bool next)
    {
        var f = new Fixture();
        // Clears the sphere the fixture shows, so that the row's own sphere is the only one
        // active.
        f.M.DisableAllSpheres();
        f.Spheres[from].SetActive(true);
        if (forward) f.M.nextSphere(); else f.M.prevSphere();
        Assert.Equal(Order[shown], f.Shown);
        Assert.Equal((prev, next), (f.M.PreviousButton.ActiveSelf, f.M.NextButton.ActiveSelf));
    }

    [Fact]
    public void With_two_spheres_shown_a_step_moves_on_from_the_first_and_leaves_the_other()
    {
        var f = new Fixture();
        f.M.DisableAllSpheres();
        f.Spheres[2].SetActive(true);
        f.Spheres[4].SetActive(true);
        // The first active sphere in order is Sphere9 at index 2, which gives way to Sphere11.
        // Sphere13 at index 4 is neither hidden nor advanced.
        f.M.nextSphere();
        Assert.Equal("Sphere11,Sphere13", f.Shown);
    }

    [Fact]
    public void With_no_sphere_shown_neither_step_does_anything_and_hiding_all_leaves_the_buttons()
    {
        var f = new Fixture();
        f.M.DisableAllSpheres();
        Assert.Equal("", f.Shown);
        Assert.Equal("- next", f.Buttons);
        // A step starts from the active sphere; with none there is nothing to move from, so
        // spheres and buttons both stay as they were.
        f.M.nextSphere();
        f.M.prevSphere();
        Assert.Equal("", f.Shown);
        Assert.Equal("- next", f.Buttons);
    }

    [Fact]
    public void A_photo_sphere_faces_the_player_inside_it_and_its_picture_runs_clockwise_from_straight_ahead()
    {
        var mesh = PhotoSphere.BuildInside(16, 8);
        var pos = mesh.Positions.ToArray();
        var idx = mesh.Indices.ToArray();
        Assert.True(idx.Length > 0);
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]]);
            // The sum of the corners points from the centre at the origin out through the
            // triangle, so a negative dot product means that the normal points inwards. A zero
            // result fails too.
            Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), a + b + c) < 0f, $"triangle {i / 3} faces outwards");
        }
        // A quarter of the way along the picture is at heading 90 (+x), on the horizon.
        var k = Array.FindIndex(mesh.Uvs.ToArray(), uv => MathF.Abs(uv.X - 0.25f) < 1e-4f && MathF.Abs(uv.Y - 0.5f) < 1e-4f);
        // With no matching vertex k is -1 and the index throws. The expected point also fixes the
        // radius at 1.
        Assert.True(Vector3.Distance(Vector3.UnitX, pos[k]) < 1e-4f);
    }
}
