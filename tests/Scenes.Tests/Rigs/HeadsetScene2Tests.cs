/*
 * Covers the rocks of scene 2 in the headset variant: which pause controller a scene gets, what
 * pausing does to the rocks, and how a grabbed rock moves. Each test starts from Load, which puts
 * a simulated headset and the headset catalogue into a fresh TestWorld, and then works through
 * keys, pointer and wheel as a player at a desk would. Key P pauses and resumes; key G is the
 * grip, held for as long as the rock is carried.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>Scene 2 as the headset catalogue builds it: its pause keeps the rocks out of reach.</summary>
public sealed class HeadsetScene2Tests
{
    [Theory]
    [InlineData(SceneStrings.Scene2, true)]
    [InlineData(SceneStrings.Scene3, false)]
    public void The_pause_is_scene_twos_only_where_there_are_rocks_to_return(string scene, bool rocks)
    {
        var t = Load(scene);
        // Scene2GameController is itself a HeadsetPauseController, so this one query finds either
        // kind, and Single fails if a scene holds two or none.
        var pause = Assert.Single(t.World.Query<HeadsetPauseController>());
        Assert.Equal(rocks, pause is Scene2GameController);
        if (pause is Scene2GameController s2) Assert.Equal(4, s2.rocks.Count(r => r is not null));
    }

    [Fact]
    public void Paused_the_rocks_cannot_be_grabbed_and_resumed_they_can_again()
    {
        var t = Load(SceneStrings.Scene2);
        var grabs = t.World.Query<ReturnRock>().Select(r => r.Owner.GetComponent<GrabInteractable>()!).ToArray();
        Assert.Equal(4, grabs.Length);
        // Grabbable, as they are once the guide has told of them.
        foreach (var g in grabs) g.Enabled = true;

        t.Input.Tap(Key.P);
        t.Frames(3);
        Assert.Equal(0f, t.World.Time.TimeScale);
        // Time scale 0 alone would not prove the rocks out of reach, so the grab components are
        // checked too.
        Assert.All(grabs, g => Assert.False(g.Enabled));

        t.Input.Tap(Key.P);
        t.Frames(3);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.All(grabs, g => Assert.True(g.Enabled));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// A rock grabbed with the grip goes with the pointer, and the wheel pushes it away and pulls it near, as a
    /// person does it through the mouse and the keys.
    /// </summary>
    [Fact]
    public void A_grabbed_rock_follows_the_pointer_and_the_wheel_moves_it_away_and_near()
    {
        var t = Load(SceneStrings.Scene2);
        var rock = t.World.Query<ReturnRock>().First().Owner;
        foreach (var g in t.World.Query<ReturnRock>()) g.Owner.GetComponent<GrabInteractable>()!.Enabled = true;
        var camera = Camera.Main(t.World)!;
        // The middle of the rock's bounds, projected to the screen, is where the pointer must
        // stand for the grip to take this rock. A point that cannot be projected fails here.
        var at = camera.WorldToScreenPoint((rock.GetComponent<Collider>()!.WorldBounds.Min + rock.GetComponent<Collider>()!.WorldBounds.Max) * 0.5f)!.Value;
        t.Input.Pointer = new System.Numerics.Vector2(at.X, at.Y);
        t.Frames(2);
        var lying = rock.Transform.Position;
        t.Input.Hold(Key.G);
        t.Frames(2);
        Assert.True(rock.GetComponent<GrabInteractable>()!.IsSelected);
        float Distance() => System.Numerics.Vector3.Distance(camera.Transform.Position, rock.Transform.Position);
        var start = Distance();

        // Screen Y grows downwards, so -120 moves the pointer up, and the rock must rise with it.
        t.Input.Pointer += new System.Numerics.Vector2(0f, -120f);
        t.Frames(3);
        Assert.True(rock.Transform.Position.Y > lying.Y + 0.1f, $"the rock stayed at {rock.Transform.Position}, it lay at {lying}");

        // One notch a frame, four away and then eight back. The way back is compared with the
        // pushed distance, not with the distance at the grab.
        for (var i = 0; i < 4; i++)
        {
            t.Input.AddScroll(1f);
            t.Frames(1);
        }
        t.Frames(2);
        var pushed = Distance();
        Assert.True(pushed > start + 0.5f, $"pushed away with the wheel, the rock is {pushed:0.00} m from the eyes, {start:0.00} m when grabbed");
        for (var i = 0; i < 8; i++)
        {
            t.Input.AddScroll(-1f);
            t.Frames(1);
        }
        t.Frames(2);
        Assert.True(Distance() < pushed - 0.5f, $"pulled near with the wheel, the rock is {Distance():0.00} m from the eyes, {pushed:0.00} m before");
        t.Input.Release(Key.G);
        t.Frames(2);
        // Let go, the rock returns to where it lay, within a millimetre, and does not stay where
        // it was carried.
        Assert.True(System.Numerics.Vector3.Distance(lying, rock.Transform.Position) < 1e-3f, $"let go, the rock is at {rock.Transform.Position}, it lay at {lying}");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Device and catalogue are set before the scene is loaded, because the scene is built from
    /// that catalogue. The frames after it run before a test looks for objects.
    /// </summary>
    private static TestWorld Load(string scene)
    {
        var t = new TestWorld(step: 1f / 30f);
        t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Headset);
        t.World.Scenes.Load(scene);
        t.World.EndFrame();
        t.Frames(2);
        return t;
    }
}
