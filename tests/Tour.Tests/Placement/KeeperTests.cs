/*
 * Checks the components that scale, turn or place an object in relation to the camera or its
 * parent, along with a few small display and authoring aids. Each test builds its own TestWorld,
 * adds the component under test, steps whole frames and then reads back the transform or the
 * component's public fields, so nothing is shared between tests. Many cases run with playing set
 * to false, because several components act differently while the scene is edited. The alignment
 * tests go through the nested Rig, which puts a tagged camera under a rig origin and feeds in head
 * tracking one stage at a time.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Placement;

public class KeeperTests
{
    /// <summary>
    /// The 90 degree default keeps expected scales easy to work out: tan 45° is 1, so an object
    /// scaled for its distance ends at twice that distance. The tag is set as well as the
    /// component, since the components under test are never handed this camera.
    /// </summary>
    private static Camera MainCamera(TestWorld t, Vector3 at, float fov = 90f)
    {
        var o = t.Create("Main Camera");
        o.Tag = Camera.MainTag;
        o.Transform.Position = at;
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    /// <summary>
    /// Compares by straight-line distance rather than per axis, so rounding spread over three
    /// components still passes while the message shows both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // ------------------------------------------------------------------ apparent size and side-on turning

    [Theory]
    [InlineData(true, 4f, 8f)]     // 2 × 4 × tan 45°
    [InlineData(true, 2f, 4f)]
    [InlineData(false, 4f, 8f)]    // the same while the scene is edited
    public void The_compensator_scales_with_distance_for_the_cameras_field_of_view(bool playing, float distance, float scale)
    {
        var t = new TestWorld(playing);
        MainCamera(t, Vector3.Zero);
        var k = t.Create("Marker").AddComponent<DistanceScaleCompensator>();
        k.Transform.Position = new Vector3(0, 0, distance);
        t.Frames(1);
        Near(new Vector3(scale), k.Transform.LocalScale);
    }

    [Fact]
    public void Closer_than_a_millimetre_an_object_keeps_its_last_scale_and_without_a_camera_nothing_happens_until_one_comes()
    {
        // The camera is left out on purpose. The scale must still be one after a full frame, and
        // the same component must pick up the camera when it appears later, without being added
        // again.
        var t = new TestWorld();
        var k = t.Create("Marker").AddComponent<DistanceScaleCompensator>();
        k.Transform.Position = new Vector3(0, 0, 4);
        t.Frames(1);
        Assert.Equal(Vector3.One, k.Transform.LocalScale);

        var camera = MainCamera(t, Vector3.Zero);
        t.Frames(1);
        Near(new Vector3(8f), k.Transform.LocalScale);

        // Leaves 0.0005 between camera and marker. Scaling for that distance would give 0.001, so
        // an unchanged 8 shows that the last scale was kept and the marker did not shrink to
        // almost nothing.
        camera.Transform.Position = new Vector3(0, 0, 3.9995f);
        t.Frames(1);
        Near(new Vector3(8f), k.Transform.LocalScale);
    }

    [Fact]
    public void The_editor_turns_an_object_side_on_to_the_camera_and_scales_it_but_while_playing_only_when_asked()
    {
        var edit = new TestWorld(playing: false);
        // The camera is one unit higher than the label as well as three to the side. The height
        // must drop out of the turn, leaving a level right axis, but it still counts in the
        // distance: √(9 + 1) ≈ 3.162, which gives a scale of about 6.325.
        MainCamera(edit, new Vector3(3, 1, 0));
        var e = edit.Create("Label").AddComponent<ScaleRotationEditor>();
        e.Transform.Rotation = MathX.Euler(20, 0, 10); // any tilt goes
        edit.Frames(1);
        Near(Vector3.UnitX, e.Transform.Right);          // right axis points horizontally at the camera
        Near(Vector3.UnitY, e.Transform.Up);
        Assert.Equal(MathF.Sqrt(10f), e.distanceToCamera, 0.0001f);
        Near(new Vector3(2f * MathF.Sqrt(10f)), e.Transform.LocalScale);

        // A second world is needed because playing is fixed when the world is built. The first
        // frame must leave scale and rotation exactly as they were; the flag then takes effect on
        // the next frame without the component being re-enabled.
        var play = new TestWorld();
        MainCamera(play, new Vector3(3, 1, 0));
        var p = play.Create("Label").AddComponent<ScaleRotationEditor>();
        play.Frames(1);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
        p.adjustWhilePlaying = true;
        play.Frames(1);
        Near(Vector3.UnitX, p.Transform.Right);
    }

    [Fact]
    public void With_the_camera_straight_above_there_is_no_turning_but_the_scale_still_follows()
    {
        var t = new TestWorld(playing: false);
        // Only 0.005 of the offset is horizontal, too little to give a steady direction for
        // turning. The distance is still about 5, so the scale must come out near 2 × 5 = 10 while
        // the 33 degree heading survives.
        MainCamera(t, new Vector3(0.005f, 5, 0));
        var e = t.Create("Label").AddComponent<ScaleRotationEditor>();
        var tilt = MathX.Euler(0, 33, 0);
        e.Transform.Rotation = tilt;
        t.Frames(1);
        Assert.True(MathX.Angle(tilt, e.Transform.Rotation) < 0.01f);
        Assert.Equal(10f, e.Transform.LocalScale.X, 0.01f);
    }

    // ------------------------------------------------------------------ world scale

    [Fact]
    public void The_lossy_scale_setter_divides_by_the_parents_world_scale_and_a_zero_axis_gives_zero()
    {
        // With the desired world scale left at its default, the child gets 1 / 2 = 0.5 and 1 / 0.5
        // = 2. On the flattened third axis the result must be 0, not the infinity a plain float
        // division would give.
        var t = new TestWorld();
        var parent = t.Create("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 0f);
        var s = t.Create("Child", parent).AddComponent<LossyScaleSetter>();
        t.Frames(1);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), s.Transform.LocalScale);

        // With no parent there is nothing to divide by, so the desired values must arrive
        // unchanged as the local scale.
        var root = t.Create("Root").AddComponent<LossyScaleSetter>(x => x.desiredLossyScale = new Vector3(3, 4, 5));
        t.Frames(1);
        Assert.Equal(new Vector3(3, 4, 5), root.Transform.LocalScale);
    }

    /// <summary>
    /// 1e-44 is stored as seven of the smallest float steps, so it falls under the zero limit with
    /// either sign. 1e-30 is far above that limit and must divide normally, which keeps the guard
    /// from swallowing small but usable scales.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1e-44f, 0f)]    // below eight of the smallest float steps counts as zero
    [InlineData(1f, -1e-44f, 0f)]
    [InlineData(3f, 2f, 1.5f)]
    [InlineData(1f, 1e-30f, 1e30f)] // tiny but not zero still divides
    public void Safe_divide(float a, float b, float expected) => Assert.Equal(expected, LossyScaleSetter.SafeDivide(a, b));

    [Fact]
    public void Without_adjusting_while_playing_the_scale_is_set_once_and_afterwards_neither_turned_nor_scaled()
    {
        var t = new TestWorld();
        MainCamera(t, new Vector3(0, 0, 5));
        var s = t.Create("Child").AddComponent<LossyScaleSetter>(x => x.desiredLossyScale = new Vector3(2f));
        t.Frames(1);
        Assert.Equal(new Vector3(2f), s.Transform.LocalScale);

        // Overwriting the scale by hand shows whether the component writes again. Three more
        // frames must leave the 7 alone, and the distance must still read 0 although the camera
        // stands 5 away, so measuring is off as well.
        s.Transform.LocalScale = new Vector3(7f);
        t.Frames(3);
        Assert.Equal(new Vector3(7f), s.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
        Assert.Equal(0f, s.distanceFromCamera);

        // Turning the flag on resumes the work in the next frame: the desired scale replaces the
        // manual 7 and the distance is measured for the first time.
        s.adjustWhilePlaying = true;
        t.Frames(1);
        Assert.Equal(new Vector3(2f), s.Transform.LocalScale);
        Assert.Equal(5f, s.distanceFromCamera, 0.0001f);
    }

    [Fact]
    public void While_edited_the_lossy_scale_setter_turns_and_measures_but_rescales_only_when_asked()
    {
        var t = new TestWorld(playing: false);
        MainCamera(t, new Vector3(0, 0, 5));
        var s = t.Create("Child").AddComponent<LossyScaleSetter>(x => x.desiredLossyScale = new Vector3(2f));
        t.Frames(1);
        // The override comes after one full frame, so the next frame shows what the editor
        // repeats. Distance and rotation are refreshed, with the right axis now pointing along +Z
        // at the camera, but the 7 is not replaced.
        s.Transform.LocalScale = new Vector3(7f);
        t.Frames(1);
        Assert.Equal(new Vector3(7f), s.Transform.LocalScale);
        Assert.Equal(5f, s.distanceFromCamera, 0.0001f);
        Near(Vector3.UnitZ, s.Transform.Right);
    }

    // ------------------------------------------------------------------ rig alignment

    private sealed class Rig
    {
        public readonly TestWorld T = new();
        public readonly RigOrigin Origin;
        public readonly Camera Head;
        public OrientationFix Fix = null!;

        /// <summary>
        /// The head is offset sideways and turned 25 degrees inside the rig, so the rig's pose and
        /// the head's pose differ. An alignment that moved or turned only the rig origin, without
        /// allowing for the head, would miss the expected values.
        /// </summary>
        public Rig(Vector3 at, float heading)
        {
            var o = T.Create("XR Origin");
            o.Transform.Position = at;
            o.Transform.Rotation = MathX.Euler(0, heading, 0);
            var head = T.Create("Main Camera", o);
            head.Tag = Camera.MainTag;
            head.Transform.LocalPosition = new Vector3(0.2f, 1.6f, 0.1f);
            head.Transform.LocalRotation = MathX.Euler(0, 25, 0); // the player's own head turn inside the rig
            Head = head.AddComponent<Camera>();
            Origin = o.AddComponent<RigOrigin>(r => r.camera = Head);
        }

        /// <summary>
        /// Kept out of the constructor so that a test can first place a target, or record the
        /// head's pose, before the aligning component exists.
        /// </summary>
        public OrientationFix Add(Action<OrientationFix>? configure = null) => Fix = Origin.Owner.AddComponent(configure);

        /// <summary>
        /// Validity and rotation are separate switches because a tracked head can be valid before
        /// it reports a rotation, and alignment has to wait for both.
        /// </summary>
        public void Track() => T.World.XR.Head.IsValid = true;
        public void Rotation() => T.World.XR.Head.Rotation = Quaternion.Identity;
    }

    [Fact]
    public void The_rig_lines_up_once_on_the_first_frame_the_head_reports_a_rotation()
    {
        var rig = new Rig(new Vector3(5, 0, 5), heading: 70f);
        var target = rig.T.Create("Sign");
        target.Transform.Position = new Vector3(-10f, 3f, 0f);
        rig.Add(f => f.targetToFace = target.Transform);

        rig.T.Frames(2);
        Assert.False(rig.Fix.hasAligned);
        rig.Track();
        rig.T.Frames(2); // valid, but no rotation yet
        Assert.False(rig.Fix.hasAligned);
        rig.Rotation();
        rig.T.Frames(1);

        Assert.True(rig.Fix.hasAligned);
        // The rig's rotation is a pure heading, so the head starts at a height of 1.6. Alignment
        // brings it to x = z = 0 and lowers it to 1.36144, which means the whole rig moves by
        // whatever the head's offset requires.
        Near(new Vector3(0f, 1.36144f, 0f), rig.Head.Transform.Position);
        // Seen from x = z = 0 the sign lies along −X. It also stands higher than the head, so the
        // forward axis is flattened first: only the heading is aligned, and the rig must stay
        // upright.
        Near(Vector3.Normalize(new Vector3(-10f, 0f, 0f)), Flat(rig.Head.Transform.Forward));
        Near(Vector3.UnitY, rig.Origin.Transform.Up);

        // Once per lifetime: the player walking off is not undone.
        rig.Origin.Transform.Position += new Vector3(1, 0, 0);
        rig.T.Frames(2);
        Near(new Vector3(1f, 1.36144f, 0f), rig.Head.Transform.Position);
    }

    [Fact]
    public void Without_a_target_or_with_one_straight_overhead_the_player_faces_along_the_rigs_forward_and_the_head_can_stay_put()
    {
        var rig = new Rig(new Vector3(2, 0, 0), heading: 0f);
        rig.Origin.Transform.Rotation = MathX.Euler(0, 120, 0);
        var overhead = rig.T.Create("Bird");
        // Only 0.05 of the offset to the target is horizontal, too little to give a heading, so
        // the rig's own forward is used instead.
        overhead.Transform.Position = rig.Head.Transform.Position + new Vector3(0.05f, 7f, 0f);
        // Forward and head position are read before the component is added, because alignment
        // turns the rig. To bring the head's 25 degree turn onto the old forward, the rig must
        // swing about the head, and that leaves the head's position unchanged.
        var forward = rig.Origin.Transform.Forward;
        var headBefore = rig.Head.Transform.Position;
        rig.Add(f => { f.targetToFace = overhead.Transform; f.changePosition = false; });
        rig.Track();
        rig.Rotation();
        rig.T.Frames(1);

        Near(headBefore, rig.Head.Transform.Position);
        Near(forward, Flat(rig.Head.Transform.Forward), 1e-3f);
    }

    [Fact]
    public void Without_a_rig_origin_it_never_aligns_and_stays_silent()
    {
        // Tracking is fully valid here, so the missing RigOrigin is the only thing that can stop
        // the alignment. The empty log shows this counts as a normal state rather than an error.
        var t = new TestWorld();
        var fix = t.Create("Not a rig").AddComponent<OrientationFix>();
        t.World.XR.Head.IsValid = true;
        t.World.XR.Head.Rotation = Quaternion.Identity;
        t.Frames(3);
        Assert.False(fix.hasAligned);
        Assert.Empty(t.Log.Entries);
    }

    // ------------------------------------------------------------------ pulse, collapse, authoring aids

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void An_element_breathes_about_its_first_frame_scale_on_scaled_time(float amount)
    {
        var t = new TestWorld(step: 0.05f);
        var o = t.Create("Icon");
        o.AddComponent<RectTransform>();
        o.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var p = o.AddComponent<SelfPulsate>(s => s.scaleAmount = amount);
        var seen = new List<float>();
        // Each frame advances the sine by 0.05 × 2 = 0.1 radian, so some sample falls within 0.05
        // radian of each peak. With an amount of 0.1, X swings between 1.8 and 2.2, and the 0.01
        // tolerance covers the small miss at the peaks.
        for (var i = 0; i < 80; i++) // 4 s: more than one swing (π s)
        {
            t.Frames(1);
            seen.Add(o.Transform.LocalScale.X);
            // X starts at 2 and Z at 1, so a constant ratio of two shows that the pulse multiplies
            // the starting scale and does not add the same amount to each axis.
            Assert.Equal(o.Transform.LocalScale.X / 2f, o.Transform.LocalScale.Z, 0.0001f);
            Assert.Equal(2f * (1f + amount * MathF.Sin(t.World.Time.TimeSinceStart * 2f)), o.Transform.LocalScale.X, 0.0001f);
        }
        Assert.Equal(2f * (1f - amount), seen.Min(), 0.01f);
        Assert.Equal(2f * (1f + amount), seen.Max(), 0.01f);

        // At a time scale of zero the frames still run, but the sine's input stands still, so the
        // scale must stay exactly equal.
        t.World.Time.TimeScale = 0f;
        var held = o.Transform.LocalScale;
        t.Frames(5);
        Assert.Equal(held, o.Transform.LocalScale);
    }

    [Fact]
    public void Switching_off_collapses_the_object_and_nothing_restores_it()
    {
        var t = new TestWorld();
        var o = t.Create("Popup");
        o.Transform.LocalScale = new Vector3(3f);
        var z = o.AddComponent<ScaleZeroOnDisable>();
        o.SetActive(false);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        o.SetActive(true);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        o.Transform.LocalScale = Vector3.One;
        // Disabling only the component, with its object still active, must collapse the scale too.
        // The scale is set back to one first, because otherwise the old zero would hide a missing
        // collapse.
        z.Enabled = false;
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }

    [Fact]
    public void Distance_from_camera_puts_the_camera_on_its_object_and_records_the_distance_from_the_origin()
    {
        var t = new TestWorld(playing: false);
        var camera = MainCamera(t, new Vector3(9, 9, 9));
        var d = t.Create("Viewpoint").AddComponent<DistanceFromCamera>();
        d.Transform.Position = new Vector3(3, 4, 0);
        t.Frames(1);
        // The camera is the one that moves, from (9, 9, 9) to the viewpoint. The recorded 5 is the
        // length of (3, 4, 0); the distance between the two objects would be 0 after the move.
        Assert.Equal(new Vector3(3, 4, 0), camera.Transform.Position);
        Assert.Equal(5f, d.distance, 0.0001f);
    }

    [Fact]
    public void The_angle_display_writes_the_heads_heading()
    {
        var t = new TestWorld();
        var head = t.Create("Head");
        // The −30 degree pitch must not leak into the reading, and 250 must not appear as −110.
        // The invariant parse requires a point as the decimal separator, whatever the machine's
        // culture.
        head.Transform.Rotation = MathX.Euler(-30, 250, 0);
        var label = t.Create("Label").AddComponent<RichTextLabel>();
        t.Create("Angles").AddComponent<AngleDisplay>(a => { a.display = label; a.xrCamera = head.Transform; });
        t.Frames(1);
        Assert.Equal(250f, float.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture), 0.01f);

        head.Transform.Rotation = MathX.Euler(0, 10, 0);
        t.Frames(1);
        Assert.Equal(10f, float.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture), 0.01f);
    }

    /// <summary>
    /// Reduces a direction to its heading. The input needs some horizontal part, since a vertical
    /// vector would become zero and normalise to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return Vector3.Normalize(v);
    }
}
