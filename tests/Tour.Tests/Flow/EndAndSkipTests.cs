/*
 * Tests the end of the tour and the Tab shortcut in a simulated world that each test steps by
 * hand. The end tests build a Fixture, call End or let the component start with test set, then
 * read where the prompt stands and which objects are active. The skip tests load a scene by build
 * index, let the Skip component start and send Tab through the simulated input. A requested load
 * completes when its frame ends, so the loading test reads it between the update and that point.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

public class EndGameManagerTests
{
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly SceneObject Camera;
        public readonly SceneObject Prompt;
        public readonly SceneObject[] Hidden;
        public readonly EndGameManager End;

        public Fixture(Vector3 cameraEuler, bool test = false)
        {
            Camera = T.Create("Main Camera");
            Camera.Transform.Position = new Vector3(0, 1.6f, 0);
            Camera.Transform.Rotation = MathX.Euler(cameraEuler);
            Prompt = T.Create("End Prompt");
            Prompt.SetActive(false);
            Hidden = [T.Create("Guide"), T.Create("Checklist")];
            // The callback fills the fields during AddComponent, before any frame runs, so the
            // component already has its references when it starts.
            End = T.Create("End").AddComponent<EndGameManager>(e =>
            {
                e.camera = Camera.Transform;
                e.prompt = Prompt;
                e.disabledObjects = Hidden;
                e.test = test;
            });
        }
    }

    /// <summary>
    /// Compares by distance, because the rotation maths leaves small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // camera pitch (down positive), yaw → prompt position, prompt forward
    public static TheoryData<float, float, Vector3, Vector3> Placements => new()
    {
        { 0f, 0f, new Vector3(0, 1.7f, 5), Vector3.UnitZ },
        { 30f, 0f, new Vector3(0, 1.7f, 5), Vector3.UnitZ },
        { -45f, 90f, new Vector3(5, 1.7f, 0), Vector3.UnitX },
        { 10f, 180f, new Vector3(0, 1.7f, -5), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_prompt_stands_upright_at_radius_and_offset_before_the_player_facing_away_from_them(
        float pitch, float yaw, Vector3 position, Vector3 forward)
    {
        // Pitch must drop out and yaw alone steer. With pitch -45 and yaw 90 the prompt lands 5
        // units along +X, at height 1.6 + 0.1 = 1.7, just as it would for a level gaze.
        var f = new Fixture(new Vector3(pitch, yaw, 0));

        f.End.End();

        Near(position, f.Prompt.Transform.Position);
        Near(forward, f.Prompt.Transform.Forward);
        Near(Vector3.UnitY, f.Prompt.Transform.Up);
        Assert.True(f.Prompt.ActiveSelf);
        Assert.All(f.Hidden, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// At 90 degrees the view direction has no horizontal part to normalise, so the 5 unit radius
    /// contributes nothing and only the 0.1 offset remains.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Looking_straight_up_or_down_puts_the_prompt_at_the_camera_raised_by_the_offset_and_upright(float pitch)
    {
        var f = new Fixture(new Vector3(pitch, 0, 0));

        f.End.End();

        Near(new Vector3(0, 1.7f, 0), f.Prompt.Transform.Position);
        Near(Vector3.UnitY, f.Prompt.Transform.Up);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void With_test_set_the_end_runs_when_the_component_starts()
    {
        var f = new Fixture(Vector3.Zero, test: true);
        Assert.False(f.Prompt.ActiveSelf);
        // Construction alone does not start the component; its start runs in the first frame,
        // which is why the prompt is still hidden one line earlier.
        f.T.Frames(1);
        Assert.True(f.Prompt.ActiveSelf);
        Assert.False(f.Hidden[0].ActiveSelf);
    }

    [Fact]
    public void Without_a_camera_the_objects_are_still_hidden_and_the_fault_is_named()
    {
        var f = new Fixture(Vector3.Zero);
        f.End.camera = null;
        f.End.End();
        Assert.All(f.Hidden, o => Assert.False(o.ActiveSelf));
        Assert.False(f.Prompt.ActiveSelf);
        Assert.Single(f.T.Errors);
    }
}

public class SkipTests
{
    /// <summary>
    /// A tap spans two frames, one that sees the press and one that sees the release, so both must
    /// run before the next tap.
    /// </summary>
    private static void ReleaseTab(TestWorld t)
    {
        t.Input.Tap(Key.Tab);
        t.Frames(2);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    public void Releasing_Tab_loads_the_next_scene_in_build_order(int active, int expected)
    {
        // Twelve padding scenes guarantee that indexes 0 to 11 exist, which covers the highest
        // expected target, 10.
        var w = new TourWorld(paddingScenes: 12);
        w.World.Scenes.Load(active);
        w.T.Frames(1);
        w.T.Create("Skip").AddComponent<Skip>();
        w.T.Frames(1);

        w.T.Input.Tap(Key.Tab);
        w.T.Frames(1);
        Assert.Null(w.PendingLoad);   // pressed, not yet released
        // Updates without ending the frame, so the request made on release is still pending when
        // it is read.
        w.T.World.Update(w.T.Step);

        Assert.Equal(expected, w.World.Scenes.Pending?.BuildIndex);
    }

    [Fact]
    public void In_the_reveal_scene_Tab_shows_its_renderer_and_canvas_and_never_loads()
    {
        var w = new TourWorld(paddingScenes: 12);
        w.World.Scenes.Load(8);
        w.T.Frames(1);
        var skipObject = w.T.Create("Skip");
        // Renderer and canvas start disabled, and the canvas sits on a child, so the test also
        // shows that Skip looks below its own object.
        var renderer = skipObject.AddComponent<MeshRenderer>(r => r.Enabled = false);
        var canvas = skipObject.CreateChild("Panel").AddComponent<Canvas>(c => c.Enabled = false);
        skipObject.AddComponent<Skip>();
        w.T.Frames(1);

        for (var i = 0; i < 5; i++) ReleaseTab(w.T);

        Assert.True(renderer.Enabled);
        Assert.True(canvas.Enabled);
        Assert.Equal(8, w.World.Scenes.ActiveBuildIndex);
        Assert.Null(w.PendingLoad);
        // Each of the five releases is logged, including those after everything is already
        // visible.
        Assert.Equal(5, w.T.Log.Entries.Count(e => e.Message == "tab"));
    }
}
