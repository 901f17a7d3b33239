/*
 * Checks where the pause menu appears and which buttons change when it opens or closes.
 * PauseMenuPose is tested alone first, with positions and directions worked out by hand, and then
 * OpenPauseMenu and ClosePauseMenu run on a fixture per scene. In a fixture, s[name] gives a scene
 * object and s.Shown(name) tells whether it is showing. On closing, the controller's dialogActive
 * decides which pause button comes back, so the tests set it between the two calls.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

public class PauseMenuTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by distance because the poses come out of trigonometry and normalising, which do
    /// not give exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tests take a rotation's forward as local +Z and its up as local +Y.
    /// </summary>
    private static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    private static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    [Fact]
    public void A_camera_looking_30_degrees_down_along_z_puts_the_menu_six_ahead_and_a_little_above_the_eyes()
    {
        var eyes = new Vector3(0f, 1.6f, 0f);
        var look = Forward(MathX.Euler(30f, 0f, 0f));
        // A positive pitch looks down: at 30 degrees the forward's Y is -sin 30 = -0.5. The check
        // guards the test itself, since with a level look the flattening would not be exercised.
        Assert.True(look.Y < -0.49f); // really looking down

        var (away, awayRotation) = NarrationController.PauseMenuPose(eyes, look, facingToward: false);
        var (toward, towardRotation) = NarrationController.PauseMenuPose(eyes, look, facingToward: true);

        // The look (0, -0.5, 0.866) flattened and brought back to length 1 is (0, 0, 1); six times
        // that plus 0.1 up from the eyes at 1.6 gives (0, 1.7, 6). Without the second step the
        // distance would shrink to about 5.2.
        Near(new Vector3(0f, 1.7f, 6f), away);
        // The facing changes the rotation alone, not the position.
        Near(away, toward);
        // Away: upright, its forward pointing horizontally away from the player.
        Near(Vector3.UnitZ, Forward(awayRotation));
        Near(Vector3.UnitY, Up(awayRotation));
        // Toward: its forward at the eyes, tilted slightly down.
        Near(Vector3.Normalize(new Vector3(0f, -0.1f, -6f)), Forward(towardRotation));
    }

    [Theory]
    [InlineData(90f, 6f, 0f)]
    [InlineData(180f, 0f, -6f)]
    [InlineData(-45f, -4.2426405f, 4.2426405f)]
    public void The_menu_follows_the_camera_s_heading(float heading, float x, float z)
    {
        // Eyes away from the origin show that the offset is added to the eyes' position. The 10
        // degree pitch must have no influence on the result.
        var eyes = new Vector3(1f, 1.5f, -2f);
        var look = Forward(MathX.Euler(10f, heading, 0f));

        var (position, rotation) = NarrationController.PauseMenuPose(eyes, look, facingToward: false);

        // Heading 90 gives +X and 180 gives -Z. At -45 both parts are 6 × 0.7071 = 4.2426 in size,
        // with X negative.
        Near(eyes + new Vector3(x, 0.1f, z), position);
        Near(Vector3.Normalize(new Vector3(x, 0f, z)), Forward(rotation));
    }

    [Theory]
    [InlineData(-90f)]
    [InlineData(90f)]
    [InlineData(89.9999f)]
    public void Looking_straight_up_or_down_puts_the_menu_just_above_the_eyes(float pitch)
    {
        // Looking straight up or down leaves no horizontal direction. The menu then gets just the
        // 0.1 lift and no six units ahead. At 89.9999 degrees the horizontal part is about
        // 0.000002, which has to count as none, or the full distance would be applied.
        var eyes = new Vector3(2f, 1.6f, 3f);
        var look = Forward(MathX.Euler(pitch, 30f, 0f));

        foreach (var toward in new[] { false, true })
        {
            var (position, rotation) = NarrationController.PauseMenuPose(eyes, look, toward);
            Near(new Vector3(2f, 1.7f, 3f), position);
            // Normalising a zero-length direction would give NaN, which must not reach the
            // rotation.
            Assert.True(float.IsFinite(rotation.X) && float.IsFinite(rotation.W));
            if (!toward)
            {
                // Still upright: no pitch and no roll.
                Near(Vector3.UnitY, Up(rotation));
            }
            else
            {
                // The menu hangs right above the eyes, so facing them means pointing straight
                // down.
                Near(-Vector3.UnitY, Forward(rotation));
            }
        }
    }

    // Which buttons the open hides, and which way the menu faces.
    [Theory]
    [InlineData(1, "pauseButton", false)]
    [InlineData(2, "", false)]
    [InlineData(3, "pauseButton,staticPauseButton1", true)]
    [InlineData(4, "pauseButton,staticPauseButton1", true)]
    [InlineData(5, "", false)]
    [InlineData(6, "staticButton,staticButton2", false)]
    [InlineData(7, "pauseButtonFollower,staticPause", true)]
    public void Opening_shows_the_menu_in_front_of_the_player_and_hides_the_scene_s_buttons(int scene, string hidden, bool toward)
    {
        var s = Scenes.Create(scene);
        var head = s.World.Find("Main Camera")!;
        // Same eyes and pitch as in the first pose test, so the expected position and directions
        // below are the numbers worked out there.
        head.Transform.SetPositionAndRotation(new Vector3(0f, 1.6f, 0f), MathX.Euler(30f, 0f, 0f));
        s.Controller.pauseMenu.SetActive(false);
        // Removing empty entries turns "" into no names at all; otherwise an object with an empty
        // name would be looked up.
        var names = hidden.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The buttons are switched on first, otherwise one that was already hidden would pass.
        foreach (var n in names) s[n].SetActive(true);

        s.Controller.OpenPauseMenu();

        Assert.True(s.Controller.pauseMenu.ActiveSelf);
        foreach (var n in names) Assert.False(s.Shown(n), n);
        var menu = s.Controller.pauseMenu.Transform;
        Near(new Vector3(0f, 1.7f, 6f), menu.Position);
        if (toward) Near(Vector3.Normalize(new Vector3(0f, -0.1f, -6f)), menu.Forward);
        else Near(Vector3.UnitZ, menu.Forward);
    }

    [Fact]
    public void Without_a_main_camera_the_menu_opens_where_it_is()
    {
        // With no camera there is no pose to compute, so opening must still show the menu, leave
        // its position alone and log no error.
        var s = new SceneFixture<SubsScene2>(withCamera: false);
        s.Controller.pauseMenu.Transform.Position = new Vector3(1f, 2f, 3f);
        s.Controller.OpenPauseMenu();
        Assert.True(s.Controller.pauseMenu.ActiveSelf);
        Near(new Vector3(1f, 2f, 3f), s.Controller.pauseMenu.Transform.Position);
        Assert.Empty(s.Test.Errors);
    }

    // After closing, while the guide talks or not: what is shown and what is hidden.
    [Theory]
    [InlineData(1, true, "pauseButton", "")]
    [InlineData(1, false, "", "")]
    [InlineData(2, true, "", "")]
    [InlineData(3, true, "pauseButton", "staticPauseButton1")]
    [InlineData(3, false, "staticPauseButton1", "")]
    [InlineData(4, true, "pauseButton", "staticPauseButton1")]
    [InlineData(4, false, "", "")]
    [InlineData(5, true, "", "")]
    [InlineData(6, true, "movingButton", "")]
    [InlineData(6, false, "", "")]
    [InlineData(7, true, "pauseButtonFollower", "staticPause")]
    [InlineData(7, false, "staticPause", "")]
    public void Closing_hides_the_menu_and_brings_back_the_right_pause_button(int scene, bool talking, string shown, string hidden)
    {
        var s = Scenes.Create(scene);
        s.Controller.OpenPauseMenu();
        // Set after opening and before closing, because the state at the time of closing is what
        // selects the button.
        s.Controller.dialogActive = talking;
        var shownNames = shown.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var hiddenNames = hidden.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Every named button starts in the opposite of its expected state, so passing needs a real
        // change by the close.
        foreach (var n in shownNames) s[n].SetActive(false);
        foreach (var n in hiddenNames) s[n].SetActive(true);
        // Buttons the close does not name are left as they are.
        var untouched = s.Controller.GetType().GetFields()
            .Where(f => f.FieldType == typeof(SceneObject) && f.Name != "pauseMenu" && !shownNames.Contains(f.Name) && !hiddenNames.Contains(f.Name))
            .Select(f => (SceneObject)f.GetValue(s.Controller)!)
            .Where(o => o is not null)
            .ToDictionary(o => o, o => o.ActiveSelf);

        // The snapshot above has to be taken after the buttons are prepared and before this call.
        // It reads the controller's public SceneObject fields by reflection, so a newly added
        // field is covered without a change here.
        s.Controller.ClosePauseMenu();

        Assert.False(s.Controller.pauseMenu.ActiveSelf);
        foreach (var n in shownNames) Assert.True(s.Shown(n), n);
        foreach (var n in hiddenNames) Assert.False(s.Shown(n), n);
        foreach (var (o, was) in untouched) Assert.Equal(was, o.ActiveSelf);
    }

    [Fact]
    public void Opening_and_closing_the_menu_neither_stops_nor_restarts_the_narration()
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.StartTalking();
        // Half a second of playback gives a position that a restart would alter.
        s.Test.RunFor(0.5);
        var source = s.Source("source1");
        var position = source.PlaybackPosition;

        s.Controller.OpenPauseMenu();
        s.Controller.ClosePauseMenu();

        Assert.True(source.IsPlaying);
        // Exact equality is fine because the test runs no frames between the two readings.
        Assert.Equal(position, source.PlaybackPosition);
        Assert.True(s.Controller.dialogActive);
        // A time scale of 1 means that the world keeps running while the menu is used.
        Assert.Equal(1f, s.World.Time.TimeScale);
    }
}
