/*
 * Checks the two followers built on HeadingFollower, the subtitle panel and the speaker icon, and
 * at the end the separate FollowPositionOnly. Behaviour that both followers share is tested once
 * per kind through Kinds and Make, while placement, warnings and editing have tests of their own
 * because the two differ there. FollowerRig turns the head, the world steps frames, and the result
 * is read from currentAngle, isMoving and the transform. Most tests run one frame before turning
 * the head, so that the follower has first taken its place.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Placement;

public class SubtitleAndIconFollowerTests
{
    /// <summary>
    /// Type names are passed instead of types, so a failing case shows which follower it was.
    /// </summary>
    public static TheoryData<string> Kinds => new() { nameof(SubtitleFollower), nameof(SpeakerIconFollower) };

    /// <summary>
    /// Any name other than the subtitle follower's yields the icon, so a third kind added to Kinds
    /// needs its own branch here or it would silently test the icon twice.
    /// </summary>
    private static HeadingFollower Make(FollowerRig rig, string kind) =>
        kind == nameof(SubtitleFollower) ? rig.Follower<SubtitleFollower>() : rig.Follower<SpeakerIconFollower>();

    [Fact]
    public void A_steady_90_degree_head_turn_moves_the_subtitle_panel_only_past_the_start_angle_and_it_settles_without_overshoot()
    {
        var rig = new FollowerRig();
        var f = rig.Follower<SubtitleFollower>();
        rig.T.Frames(1);

        // The head turns 90 degrees over one second at 60 frames a second, then holds.
        var path = new List<(float Head, float Panel, bool Moving)>();
        // 240 frames are four seconds: the head reaches 90 at frame 60, and the other three
        // seconds leave time to settle.
        for (var i = 1; i <= 60 * 4; i++)
        {
            var head = Math.Min(90f, i * 1.5f);
            rig.Turn(head);
            rig.T.Frames(1);
            path.Add((head, FollowerRig.HeadingFromEye(f.Transform), f.isMoving));
        }

        // Still until the head has turned past 35 degrees.
        Assert.All(path.Where(p => p.Head <= 35f), p => Assert.Equal(0f, p.Panel, 0.001f));
        // At 1.5 degrees a frame the head is at 34.5 on frame 23 and 36 on frame 24. The panel
        // must move in frame 24 itself, not one frame later.
        Assert.True(path.First(p => p.Head > 35f).Panel > 0f);
        // Always behind the head, never back, never past 90.
        for (var i = 1; i < path.Count; i++)
        {
            Assert.True(path[i].Panel >= path[i - 1].Panel - 1e-4f, $"swung back at frame {i}");
            Assert.True(path[i].Panel <= path[i].Head + 1e-3f, $"overshot at frame {i}: {path[i].Panel} past {path[i].Head}");
        }
        // Settled: resting within the stop angle, and it stays there.
        var last = path[^1];
        Assert.False(last.Moving);
        Assert.True(90f - last.Panel < 0.5f, $"rested at {last.Panel}");
        // path[^30] lies 29 frames before the last, about half a second. Equal headings there show
        // a panel that has stopped, not one still creeping closer.
        Assert.Equal(path[^30].Panel, last.Panel, 0.0001f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Thirty_degrees_leave_it_put_and_thirty_six_start_it_in_that_frame_and_the_stop_frame_does_not_move_it(string kind)
    {
        var rig = new FollowerRig();
        var f = Make(rig, kind);
        rig.T.Frames(1);
        var rest = f.Transform.Position;

        rig.Turn(30f);
        rig.T.RunFor(1);
        Assert.False(f.isMoving);
        Assert.Equal(rest, f.Transform.Position);

        rig.Turn(36f);
        rig.T.Frames(1);
        Assert.True(f.isMoving);
        Assert.True(f.currentAngle > 0f);

        float before = 0;
        // While the follower moves, each check stores its angle. When isMoving turns false, before
        // still holds the angle from the last moving check, so the equality below proves that the
        // stopping frame only ends the motion and adds no step.
        Assert.True(rig.T.RunUntil(() =>
        {
            if (!f.isMoving) return true;
            before = f.currentAngle;
            return false;
        }, 10));
        Assert.Equal(before, f.currentAngle);
        Assert.True(36f - f.currentAngle < 0.5f);
    }

    [Fact]
    public void The_subtitle_panel_stands_two_metres_ahead_half_a_metre_below_the_eyes_facing_them()
    {
        var rig = new FollowerRig(heading: 90f);
        var f = rig.Follower<SubtitleFollower>();
        rig.T.Frames(1);

        // A heading of 90 points along +X, so the two metres appear in X, and a mix-up of sine and
        // cosine would show at once.
        Near(FollowerRig.Eye + new Vector3(2f, -0.5f, 0f), f.Transform.Position);
        Near(Vector3.Normalize(FollowerRig.Eye - f.Transform.Position), f.Transform.Forward);
    }

    [Fact]
    public void The_icon_stands_beside_the_heading_and_its_rotation_offset_turns_it_about_its_own_axes()
    {
        var rig = new FollowerRig(heading: 0f);
        var icon = rig.Follower<SpeakerIconFollower>();
        rig.T.Frames(1);

        // 2 m ahead along +z, 0.4 m to the left (−x), 0.5 m below the eyes.
        Near(FollowerRig.Eye + new Vector3(-0.4f, -0.5f, 2f), icon.Transform.Position);
        var toEye = Vector3.Normalize(FollowerRig.Eye - icon.Transform.Position);
        Near(toEye, icon.Transform.Forward);

        icon.rotationOffset = new Vector3(0f, 180f, 0f);
        rig.T.Frames(1);
        // A half turn about the icon's own up axis reverses all three parts of its forward.
        // Turning about the world's vertical would keep the upward part, giving (−0.4, 0.5, 2)
        // where (−0.4, −0.5, 2) is wanted, before normalising.
        Near(-toEye, icon.Transform.Forward);
        // The tilt comes from standing 0.5 below the eyes at about 2.04 horizontally, which puts
        // Up.Y near 0.97.
        Assert.True(icon.Transform.Up.Y > 0.95f); // upright but for the tilt towards the eyes
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_turn_across_north_goes_the_short_way(string kind)
    {
        var rig = new FollowerRig(heading: 350f);
        var f = Make(rig, kind);
        // From 350 to 10 is a turn of only 20 degrees, which the usual start angle of 35 would
        // ignore, so the dead zone is lowered to let the follower start.
        f.deadzoneAngle = 15f;
        rig.T.Frames(1);

        rig.Turn(10f);
        var seen = new List<float>();
        // The follower is also at rest before it reacts to the turn, so the frame count keeps the
        // wait from ending on that first rest.
        Assert.True(rig.T.RunUntil(() => { seen.Add(Headings.Reduce(f.currentAngle) % 360f); return !f.isMoving && rig.T.World.Time.FrameCount > 2; }, 10));
        // The short way stays within 350 to 360 and 0 to 10, with a little slack for rounding; any
        // heading between those bands means the long way round.
        Assert.All(seen, h => Assert.True(h >= 349.9f || h <= 10.01f, $"went the long way through {h}"));
        Assert.Equal(0f, Headings.SignedDelta(f.currentAngle, 10f), 0.5f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Showing_it_again_puts_it_straight_ahead_at_once(string kind)
    {
        var rig = new FollowerRig();
        var f = Make(rig, kind);
        rig.T.Frames(1);
        f.Owner.SetActive(false);
        rig.Turn(200f);
        rig.T.Frames(1);
        f.Owner.SetActive(true);
        // Read directly after activation, with no frame in between, so the follower must have
        // jumped there and not begun to glide.
        Assert.Equal(200f, Headings.Reduce(f.currentAngle), 0.001f);
    }

    [Fact]
    public void Without_a_camera_the_subtitle_follower_warns_every_frame_and_the_icon_only_when_shown()
    {
        var t = new TestWorld();
        t.Create("Subtitles").AddComponent<SubtitleFollower>();
        var icon = t.Create("Speaker").AddComponent<SpeakerIconFollower>();
        t.Frames(3);
        icon.Owner.SetActive(false);
        icon.Owner.SetActive(true);
        t.Frames(1);

        // Four frames run in all and give four subtitle warnings, so enabling and starting add
        // none. The icon's two come from being shown twice; its frames without a camera stay
        // silent.
        Assert.Equal(4, t.Warnings.Count(w => w == SubtitleFollower.NoCameraWarning));
        Assert.Equal(2, t.Warnings.Count(w => w == SpeakerIconFollower.NoCameraWarning));
    }

    [Fact]
    public void While_the_scene_is_edited_the_panel_stays_straight_ahead_and_the_icon_follows_as_it_plays()
    {
        var rig = new FollowerRig(playing: false);
        var panel = rig.Follower<SubtitleFollower>();
        var icon = rig.Follower<SpeakerIconFollower>();
        rig.T.Frames(1);

        rig.Turn(20f); // inside the start angle
        rig.T.Frames(1);
        // The same 20 degree turn separates the two: the panel drops its dead zone in the editor
        // and stands exactly ahead, while the icon keeps its own and rests at 0.
        Assert.Equal(20f, panel.currentAngle, 0.001f);
        Assert.Equal(0f, icon.currentAngle);

        // An edit re-places the icon for its own heading; only its new offset shows.
        icon.horizontalOffset = 0f;
        rig.T.World.NotifyEdited(icon);
        // The head still looks at 20, but the icon is placed for its own heading of 0. Taking the
        // head's heading here would move it off the Z axis.
        Near(FollowerRig.Eye + new Vector3(0f, -0.5f, 2f), icon.Transform.Position);
    }

    [Fact]
    public void Follow_position_only_keeps_its_x_and_takes_the_targets_height_and_depth()
    {
        var t = new TestWorld();
        var target = t.Create("Target");
        target.Transform.Position = new Vector3(5f, 1.2f, -3f);
        var pinned = t.Create("Pinned").AddComponent<FollowPositionOnly>(p => p.target = target.Transform);
        pinned.Transform.Rotation = MathX.Euler(0, 40, 0);
        t.Frames(1);

        // The test gives the follower no position and the target's x is 5, so the expected x comes
        // from the component itself; only y and z are copied. The rotation must stay at 40
        // degrees.
        Assert.Equal(new Vector3(-22.62631f, 1.2f, -3f), pinned.Transform.Position);
        Assert.Equal(40f, MathX.Heading(pinned.Transform.Rotation), 0.01f);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
