/*
 * Checks a panel that circles the eye at a fixed radius, follows the camera's heading with a dead
 * zone and keeps out of forbidden heading sectors. FollowerRig supplies the world, the eye
 * position and the head turns; a test turns the head, steps frames and compares the follower's
 * currentAngle with the heading measured from its transform. Sectors are given as avoidAnglePairs,
 * from which the follower derives allowedAnglePairs, so sectors changed later need
 * EnsureAngleDataInitialized, an edit notice or a fresh activation before they count.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Placement;

public class SmartFollowerTests
{
    /// <summary>
    /// Each tuple is one forbidden sector in degrees, from first to second. Overlaps are passed on
    /// as given, which the error test relies on.
    /// </summary>
    private static AnglePairList Avoid(params (float A, float B)[] pairs) =>
        new(pairs.Select(p => new AnglePair(p.A, p.B)).ToArray());

    /// <summary>
    /// The remainder folds a full 360 into 0, so both names for north compare as equal.
    /// </summary>
    private static float Reduced(SmartFollower f) => Headings.Reduce(f.currentAngle) % 360f;

    [Fact]
    public void It_stands_on_its_circle_above_eye_height_facing_the_eye()
    {
        var rig = new FollowerRig(heading: 30f);
        rig.Turn(30f, pitch: 40f); // looking down changes nothing
        var f = rig.Follower<SmartFollower>();
        rig.T.Frames(1);

        // At a heading of 30 the offset is (1.5, 0.3, 2.598). The 40 degree pitch would pull the
        // panel lower and closer if it were used, so this position proves that only the heading
        // counts.
        var expected = FollowerRig.Eye + new Vector3(MathF.Sin(30f * MathX.Deg2Rad), 0, MathF.Cos(30f * MathX.Deg2Rad)) * 3f + new Vector3(0, 0.3f, 0);
        Assert.True(Vector3.Distance(expected, f.Transform.Position) < 1e-4f, $"{f.Transform.Position}");
        var toEye = Vector3.Normalize(FollowerRig.Eye - f.Transform.Position);
        Assert.True(Vector3.Dot(toEye, f.Transform.Forward) > 0.99999f);
        // The panel leans towards the eye by atan(0.3 / 3) ≈ 5.7 degrees. That makes the cross
        // product about 0.0995 and Up.Y about 0.995, so both limits sit just beyond the expected
        // tilt and would catch any roll.
        Assert.True(Vector3.Cross(f.Transform.Up, Vector3.UnitY).Length() < 0.1f && f.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void A_small_look_around_leaves_it_resting_and_a_large_turn_brings_it_round_until_the_dead_zone()
    {
        var rig = new FollowerRig();
        var f = rig.Follower<SmartFollower>();
        rig.T.Frames(1);

        // 30 and 36 degrees lie on either side of the start threshold. At 30 the angle must stay
        // exactly 0 for two seconds, so a slow creep would fail as well.
        rig.Turn(30f);
        rig.T.RunFor(2);
        Assert.False(f.isMoving);
        Assert.Equal(0f, f.currentAngle);

        rig.Turn(36f);
        rig.T.Frames(1);
        Assert.True(f.isMoving);
        var samples = new List<float> { f.currentAngle };
        // The condition also records the angle each time it is evaluated. Those samples feed the
        // checks below that the movement only goes forward and never passes 36.
        Assert.True(rig.T.RunUntil(() => { samples.Add(f.currentAngle); return !f.isMoving; }, maxSeconds: 10));
        Assert.True(36f - f.currentAngle < 0.5f && f.currentAngle <= 36f, $"rested at {f.currentAngle}");
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second >= p.First)); // no overshoot, no back-swing
        Assert.All(samples, a => Assert.True(a <= 36f));
    }

    [Fact]
    public void Looking_into_a_forbidden_sector_holds_it_at_the_sector_edge()
    {
        var rig = new FollowerRig(heading: 60f);
        var f = rig.Follower<SmartFollower>(s => s.avoidAnglePairs = Avoid((90, 180)));
        rig.T.Frames(1);
        Assert.Equal(60f, f.currentAngle, 0.001f);

        // 135 is the middle of the sector. The panel comes from 60, so the edge at 90 is 30
        // degrees away and the one at 180 is 120 away; it must settle at 90.
        rig.Turn(135f);
        var seen = new List<float>();
        for (var i = 0; i < 5 * 60; i++)
        {
            rig.T.Frames(1);
            seen.Add(FollowerRig.HeadingFromEye(f.Transform));
        }
        Assert.All(seen, h => Assert.True(h <= 90.001f, $"panel went into the sector at {h}"));
        Assert.Equal(90f, seen[^1], 0.01f);
        Assert.Equal(90f, f.currentAngle, 0.01f);

        // Looking out of the sector on the far side lets it follow again, the short way round through the sector.
        rig.Turn(200f);
        // The way from 90 to 200 through the sector is 110 degrees, against 250 the other way.
        // Sectors limit where the panel may rest, not what it may cross on its way to an allowed
        // heading.
        Assert.True(rig.T.RunUntil(() => MathF.Abs(Headings.SignedDelta(f.currentAngle, 200f)) < 0.5f && !f.isMoving, 10));
    }

    [Fact]
    public void Snapping_into_a_forbidden_sector_picks_the_edge_nearest_the_panel_with_ties_to_the_earlier_edge()
    {
        var rig = new FollowerRig(heading: 10f);
        var f = rig.Follower<SmartFollower>(s => s.avoidAnglePairs = Avoid((90, 180)));
        rig.T.Frames(1);

        rig.Turn(100f);
        // From 10, north is 10 degrees away and the sector edge at 90 is 80 away, so the panel
        // goes to north although the camera looks at 100. North is both 0 and 360 at equal
        // distance; testing the raw angle against 0 proves that the earlier one wins.
        Assert.True(rig.T.RunUntil(() => MathF.Abs(f.currentAngle) < 0.01f && f.Transform.Position.Z > FollowerRig.Eye.Z + 2.99f, 5));
        rig.T.RunFor(2);
        Assert.Equal(0f, Reduced(f), 0.01f);
    }

    [Fact]
    public void Out_of_bounds_itself_it_hurries_back_at_the_fast_speed()
    {
        // Two followers caught inside the sector (90, 180) at 135; the camera looks at 200. The one whose fast
        // speed is the fast default gets out sooner than the one whose fast speed equals its normal one.
        static double TimeToLeave(float fast)
        {
            var rig = new FollowerRig(heading: 135f);
            var f = rig.Follower<SmartFollower>(s => s.fastFollowSpeed = fast);
            rig.T.Frames(1);
            // The sector is set only after the panel already stands at 135. Had it been there from
            // the start, the panel would have been placed on an edge and there would be nothing to
            // escape from.
            f.avoidAnglePairs = Avoid((90, 180));
            f.EnsureAngleDataInitialized();
            rig.Turn(200f);
            var frames = 0;
            // The cap stops the loop if the panel never gets out. If both runs hit it, their times
            // are equal and the comparison below fails.
            while (!f.allowedAnglePairs.Contains(f.currentAngle) && frames < 600) { rig.T.Frames(1); frames++; }
            return frames * rig.T.Step;
        }

        var quick = TimeToLeave(6f);
        var slow = TimeToLeave(2f);
        Assert.True(quick < slow * 0.6, $"fast {quick} s, normal {slow} s");
    }

    [Fact]
    public void Overlapping_sectors_are_an_error_and_the_panel_then_tracks_the_camera_without_rest()
    {
        var rig = new FollowerRig();
        // The sectors share 20 to 25. No allowed range is derived from such input, so the list is
        // empty, and the follower must cope with that without throwing.
        var f = rig.Follower<SmartFollower>(s => s.avoidAnglePairs = Avoid((10, 25), (20, 30)));
        rig.T.Frames(1);

        Assert.Contains(SmartFollower.OverlapError, rig.T.Errors);
        Assert.Equal(0, f.allowedAnglePairs.Length());
        rig.Turn(10f); // inside the dead zone of a resting follower, yet it moves
        rig.T.Frames(1);
        Assert.True(f.isMoving);
        Assert.True(f.currentAngle > 0f);
        // An ordinary follower stops up to half a degree short. Getting within 0.01 shows that the
        // stop angle is not applied in this state either.
        Assert.True(rig.T.RunUntil(() => MathF.Abs(f.currentAngle - 10f) < 0.01f, 5));
    }

    [Fact]
    public void Without_a_camera_it_warns_every_late_update_and_stays_put()
    {
        var t = new TestWorld();
        var f = t.Create("Panel").AddComponent<SmartFollower>();
        f.Transform.Position = new Vector3(4, 5, 6);
        t.Frames(3);

        // Enable, start, and three late updates.
        Assert.Equal(5, t.Warnings.Count(w => w == SmartFollower.NoCameraWarning));
        Assert.Equal(new Vector3(4, 5, 6), f.Transform.Position);
    }

    [Fact]
    public void Showing_it_again_snaps_it_to_the_allowed_heading_at_once()
    {
        var rig = new FollowerRig(heading: 60f);
        var f = rig.Follower<SmartFollower>(s => s.avoidAnglePairs = Avoid((90, 180)));
        rig.T.Frames(1);
        f.Owner.SetActive(false);
        rig.Turn(120f);
        rig.T.Frames(1);
        f.Owner.SetActive(true);
        // No frame runs between showing the panel and this check, so the snap must happen during
        // activation itself. The head looks at 120, inside the sector, hence 90.
        Assert.Equal(90f, f.currentAngle);
        Assert.Equal(90f, FollowerRig.HeadingFromEye(f.Transform), 0.01f);

        rig.Turn(250f);
        // Hiding and showing with no frame in between must still take in the new heading; 250 is
        // allowed, so the panel lands on it directly.
        f.Owner.SetActive(false);
        f.Owner.SetActive(true);
        Assert.Equal(250f, FollowerRig.HeadingFromEye(f.Transform), 0.01f);
    }

    [Fact]
    public void Paused_game_time_holds_a_moving_panel_still()
    {
        var rig = new FollowerRig();
        var f = rig.Follower<SmartFollower>();
        rig.T.Frames(1);
        rig.Turn(90f);
        rig.T.Frames(5);
        // Five frames into a 90 degree turn the panel is still on its way, so an unchanged angle
        // really is a pause and not a panel at rest.
        var held = f.currentAngle;
        rig.T.World.Time.TimeScale = 0f;
        rig.T.RunFor(1);
        Assert.Equal(held, f.currentAngle);
        rig.T.World.Time.TimeScale = 1f;
        rig.T.Frames(1);
        Assert.True(f.currentAngle > held);
    }

    [Fact]
    public void While_the_scene_is_edited_it_stands_exactly_at_the_allowed_heading_and_edits_rederive_the_sectors()
    {
        var rig = new FollowerRig(playing: false);
        var f = rig.Follower<SmartFollower>();
        rig.T.Frames(1);

        rig.Turn(20f); // inside the threshold: a playing follower would rest
        rig.T.Frames(1);
        Assert.Equal(20f, f.currentAngle, 0.001f);
        Assert.Equal(20f, FollowerRig.HeadingFromEye(f.Transform), 0.01f);

        f.avoidAnglePairs = Avoid((15, 60));
        rig.T.World.NotifyEdited(f);
        // From 20 the new sector's edges are 5 and 40 degrees away, so 15 is chosen. The notice
        // applies it at once, with no frame and no gliding.
        Assert.Equal(15f, f.currentAngle, 0.001f);
        Assert.False(f.isMoving);
    }
}
