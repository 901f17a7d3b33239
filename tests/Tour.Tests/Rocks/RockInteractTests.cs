/*
 * Drives the desktop rocks with simulated mouse and key input and checks what lifting, turning,
 * pushing and releasing leave behind. Each test builds its own RockFixture, queues input and then
 * runs frames, since the scripts respond to input only as frames pass. A click lifts a rock, and a
 * second click on it or the A key puts it back. The results are read from the rock's transform,
 * from its RockInteract and Rockation, and from the count of released rocks on the narration
 * controller.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Rocks;

public class RockInteractTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.01f, $"rotations differ by {MathX.Angle(expected, actual)} degrees");

    [Fact]
    public void A_rock_lifted_turned_by_the_mouse_pushed_back_with_the_wheel_and_released_lies_exactly_as_before()
    {
        var f = new RockFixture();
        var rock = f.Rocks[1];
        // Taken before the lift, because holding the rock overwrites its position and rotation.
        var (startPos, startRot, startScale) = (rock.Transform.Position, rock.Transform.Rotation, rock.Transform.LocalScale);
        var cam = f.Scene.Camera!.Transform;

        f.Click(1);
        Assert.True(f.Interact[1].holding);
        AssertNear(cam.Position + cam.Forward * 1f + cam.Up * 0.3f, rock.Transform.Position);
        Assert.False(f.BaseControl.ActiveSelf);
        Assert.True(f.HoldControl.ActiveSelf);

        // Nine units of "Mouse X" over three frames: a quarter turn about the vertical axis.
        for (var i = 0; i < 3; i++)
        {
            f.Test.Input.MoveMouse(new Vector2(3f, 0f));
            f.Test.Frames();
        }
        // A mouse unit is worth ten degrees: 3 frames x 3 units x 10 = 90.
        Assert.Equal(90f, rock.GetComponent<Rockation>()!.turn.X, 3);
        AssertSameRotation(MathX.Euler(0f, 90f, 0f), rock.Transform.LocalRotation);

        for (var i = 0; i < 3; i++)
        {
            f.Test.Input.AddScroll(1f);
            f.Test.Frames();
        }
        var pushed = f.Interact[1].holdDist;
        // Three wheel units at 10/60 each add 0.5 to the starting distance of 1, giving 1.5.
        Assert.Equal(1f + 3 * 10f / 60f, pushed, 4);
        // The position is compared a frame later, once the rock has been placed at the distance
        // just read.
        f.Test.Frames();
        AssertNear(cam.Position + cam.Forward * pushed + cam.Up * 0.3f, rock.Transform.Position);

        f.Click(1);
        Assert.False(f.Interact[1].holding);
        Assert.Equal(startPos, rock.Transform.Position);
        AssertSameRotation(startRot, rock.Transform.Rotation);
        Assert.Equal(startScale, rock.Transform.LocalScale);
        // The push does not outlive the release: the next lift starts at distance 1 again.
        Assert.Equal(1f, f.Interact[1].holdDist);
        Assert.True(f.BaseControl.ActiveSelf);
        Assert.False(f.HoldControl.ActiveSelf);
        Assert.False(rock.GetComponent<Rockation>()!.Enabled);
        Assert.Equal(1, f.Dialog.rocks);

        // The mouse moving after the release no longer turns it.
        f.Test.Input.MoveMouse(new Vector2(5f, 5f));
        f.Test.Frames(2);
        AssertSameRotation(startRot, rock.Transform.Rotation);
    }

    public enum Control { KeyX, KeyZ, WheelUp, WheelDown }

    [Theory]
    [InlineData(Control.KeyX, 1f / 60f, true)]
    [InlineData(Control.KeyZ, 1f / 60f, false)]
    [InlineData(Control.WheelUp, 10f / 60f, true)]
    [InlineData(Control.WheelDown, 10f / 60f, false)]
    public void The_distance_steps_until_it_first_passes_its_limit_and_then_stays(Control control, float step, bool farther)
    {
        var f = new RockFixture();
        f.Click(0);
        var r = f.Interact[0];
        if (control == Control.KeyX) f.Test.Input.Hold(Key.X);
        if (control == Control.KeyZ) f.Test.Input.Hold(Key.Z);

        var expected = 1f;
        var limit = farther ? RockInteract.FarLimit : RockInteract.NearLimit;
        // At the slowest step, 1/60, the loop allows up to 4 units of travel. The frames left
        // after the limit is passed show that the distance then stays put.
        for (var frame = 0; frame < 240; frame++)
        {
            if (control == Control.WheelUp) f.Test.Input.AddScroll(1f);
            if (control == Control.WheelDown) f.Test.Input.AddScroll(-1f);
            f.Test.Frames();
            // The distance is compared with the limit before the step is added, so a rock just
            // short of the limit, or exactly on it, still moves once more. That is why the final
            // value lies past the limit by up to one step.
            if (farther ? expected <= limit : expected >= limit) expected += farther ? step : -step;
            Assert.Equal(expected, r.holdDist, 4);
        }
        // Just past the limit, by less than one step.
        if (farther) Assert.InRange(r.holdDist, limit, limit + step);
        else Assert.InRange(r.holdDist, limit - step, limit);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Only_the_first_release_of_a_rock_is_reported_and_none_in_explore_mode(bool explore, int reported)
    {
        var f = new RockFixture(explore);
        // Each pass is a full lift and release, so the second and third show that repeats add
        // nothing to the count.
        for (var i = 0; i < 3; i++)
        {
            f.Click(2);
            f.Click(2);
        }
        Assert.Equal(reported, f.Dialog.rocks);
        Assert.Equal(!explore, f.Interact[2].Seen);
    }

    [Fact]
    public void All_four_rocks_released_after_the_narration_start_the_call_back()
    {
        var f = new RockFixture();
        // The narration must count as heard, or the fourth release would not set finalSpeech.
        f.Dialog.audioPlayed = 1;
        for (var i = 0; i < 4; i++)
        {
            f.Click(i);
            f.Click(i);
        }
        Assert.Equal(4, f.Dialog.rocks);
        Assert.True(f.Dialog.finalSpeech);
    }

    [Fact]
    public void While_one_rock_is_held_the_others_can_be_neither_hovered_nor_picked_up()
    {
        var f = new RockFixture();
        f.Click(0);
        // The held rock turns off the colliders of the three others, so neither a click nor the
        // pointer finds them until it is released.
        Assert.All(f.Rocks.Skip(1), r => Assert.False(r.GetComponent<BoxCollider>()!.Enabled));

        f.Click(3);
        f.PointAt(3);
        f.Test.Frames(2);
        Assert.False(f.Interact[3].holding);
        Assert.False(f.Interact[3].label!.ActiveSelf);

        f.Click(0);
        Assert.All(f.Rocks, r => Assert.True(r.GetComponent<BoxCollider>()!.Enabled));
    }

    [Fact]
    public void Pointing_shows_the_label_S_lifts_and_A_puts_back()
    {
        var f = new RockFixture();
        var label = f.Interact[1].label!;
        f.PointAt(1);
        f.Test.Frames();
        Assert.True(label.ActiveSelf);

        f.Test.Input.Tap(Key.S);
        f.Test.Frames(2);
        Assert.True(f.Interact[1].holding);
        Assert.False(label.ActiveSelf);

        // A acts on the held rock wherever the pointer is, unlike S, which is pressed here while
        // pointing at the rock.
        f.Test.Input.Pointer = Vector2.Zero;
        f.Test.Input.Tap(Key.A);
        f.Test.Frames(2);
        Assert.False(f.Interact[1].holding);
        Assert.Equal(1, f.Dialog.rocks);

        f.PointAt(1);
        f.Test.Frames();
        f.Test.Input.Pointer = Vector2.Zero;
        f.Test.Frames();
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void A_rock_lifted_again_starts_from_the_turn_it_had()
    {
        var f = new RockFixture();
        f.Click(0);
        f.Test.Input.MoveMouse(new Vector2(4.5f, 0f));
        f.Test.Frames();
        f.Click(0);
        f.Click(0);
        // 4.5 mouse units make 45 degrees. The release puts the rock back in its old rotation, yet
        // the accumulated turn is kept and applied at the next lift.
        AssertSameRotation(MathX.Euler(0f, 45f, 0f), f.Rocks[0].Transform.LocalRotation);
    }

    [Fact]
    public void R_turns_the_held_rock_a_degree_a_frame_about_the_vertical_when_the_mouse_is_not_turning_it()
    {
        var f = new RockFixture();
        var rock = f.Rocks[0];
        f.Test.World.Destroy(rock.GetComponent<Rockation>()!);   // without it, R's turn is all that moves the rock
        f.Test.Frames();
        f.Click(0);
        var before = rock.Transform.Rotation;
        f.Test.Input.Hold(Key.R);
        f.Test.Frames(30);
        Assert.Equal(30f, MathX.Angle(before, rock.Transform.Rotation), 1);
    }

    [Fact]
    public void A_release_without_a_narration_controller_warns_and_counts_nothing()
    {
        var f = new RockFixture();
        f.Interact[0].dialog = null;
        f.Click(0);
        f.Click(0);
        // A release that could not be reported leaves Seen false, so the rock is not marked as
        // counted.
        Assert.False(f.Interact[0].Seen);
        Assert.Contains(f.Test.Warnings, w => w.StartsWith("[RockInteract]"));
    }
}
