/*
 * Checks how two floating icons and the hitbox they share behave under a simulated controller ray.
 * InfoPoint builds the scene in a TestWorld, turns the hand or sets the select flag, and usually
 * runs a frame so the input reaches the hitbox and its icons. The tests then read rotations,
 * heights, colours and active flags, and some set icon fields or call hover methods directly to
 * isolate one rule. Time moves on through Frames, RunFor and RunUntil, so an expected angle
 * depends on the step and the time already run.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Buttons;

/// <summary>
/// An information point 3 m ahead of a head camera at the origin: a 0.4 m hitbox collider with the info icon
/// (shown) and the check icon (hidden) under it, and a controller ray beside the head that can point at it.
/// </summary>
internal sealed class InfoPoint
{
    /// <summary>
    /// Both icons are given this colour, so it is the resting colour a test expects back once hover
    /// or press ends.
    /// </summary>
    public static readonly Colour Blue = new(0.1f, 0.2f, 0.9f, 1f);
    public static readonly Vector3 At = new(0f, 0f, 3f);

    public readonly TestWorld T;
    public readonly RayInteractor Ray;
    public readonly InfoButtonHitbox Hitbox;
    public readonly InfoButtonVisualController Info;
    public readonly CheckButtonVisualController Check;

    /// <summary>
    /// Build order matters: the icon controllers look for their renderer, the main camera and the
    /// parent's collider as they are added, and log an error for what they can't find. The camera
    /// and the BoxCollider therefore come before the icons.
    /// </summary>
    public InfoPoint(float step = TestWorld.DefaultStep)
    {
        T = new TestWorld(step: step);
        T.World.Pointer.CurrentInputModule = new XRInterfaceInputModule(T.World);
        var head = T.Create("Head Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();
        var hand = T.Create("Right Controller");
        hand.Transform.Position = new Vector3(0.2f, -0.3f, 0f);
        // The ray is a child of the hand, so turning the hand aims it. A test later fetches this
        // ray's event data by the same id, with GetPointer(2).
        Ray = T.Create("Ray Interactor", hand).AddComponent<RayInteractor>(r => r.pointerId = 2);
        AimAway();

        var point = T.Create("Info Point");
        point.Transform.Position = At;
        point.AddComponent<BoxCollider>(b => b.size = new Vector3(0.4f, 0.4f, 0.1f));
        var info = Icon(point, "Info Icon", Blue);
        Info = info.AddComponent<InfoButtonVisualController>();
        var check = Icon(point, "Check Icon", Blue);
        Check = check.AddComponent<CheckButtonVisualController>();
        // Hidden after its controller is added, so the controller's lookups are already done when
        // a test shows the icon.
        check.SetActive(false);
        // The check icon starts hidden, so the scene gives the hitbox both references.
        Hitbox = point.AddComponent<InfoButtonHitbox>(h => { h.infoButton = Info; h.checkButton = Check; });
    }

    private SceneObject Icon(SceneObject parent, string name, Colour colour)
    {
        var o = T.Create(name, parent);
        o.AddComponent<MeshRenderer>(r => r.material = new Material(colour));
        return o;
    }

    public Colour InfoColour => Info.GetComponent<MeshRenderer>()!.Colour;
    public Colour CheckColour => Check.GetComponent<MeshRenderer>()!.Colour;

    /// <summary>Points the ray at a point of the hitbox's front face, sideways by <paramref name="x"/> metres.</summary>
    public void AimAt(float x = 0f)
    {
        // The direction runs from the hand, not the head. The box is 0.1 m thick and centred at z
        // = 3, so its front face is at z = 2.95; with x = 0 the ray leaves (0.2, -0.3, 0) along
        // (-0.2, 0.3, 2.95).
        var from = Ray.Owner.Parent!.Transform.Position;
        Ray.Owner.Parent!.Transform.Rotation = MathX.LookRotation(At + new Vector3(x, 0f, -0.05f) - from);
        T.Frames(1);
    }

    /// <summary>
    /// A quarter turn points the ray along +X, past the hitbox ahead on Z. No frame runs here, so
    /// nothing reacts until Leave or a later step advances the world.
    /// </summary>
    public void AimAway() => Ray.Owner.Parent!.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
    public void Leave() { AimAway(); T.Frames(1); }
    /// <summary>
    /// The flag stays set until Release, so frames run in between still count as held, even with
    /// the ray turned away.
    /// </summary>
    public void Press() { Ray.SelectHeld = true; T.Frames(1); }
    public void Release() { Ray.SelectHeld = false; T.Frames(1); }

    /// <summary>The rotation that faces the head squarely from the icon, world up as up.</summary>
    public Quaternion Look(Transform icon) => MathX.LookRotation(-icon.Position, Vector3.UnitY);
}

public class FloatingButtonTests
{
    /// <summary>
    /// The spin is 360 / 12 = 30 degrees a second, so 60 frames of 0.05 s bring the heading to 90,
    /// and 180 more complete the circle back to the starting rotation.
    /// </summary>
    [Fact]
    public void Idle_the_info_icon_bobs_up_to_six_tenths_and_turns_once_every_twelve_seconds()
    {
        var p = new InfoPoint(step: 0.05f);
        var heights = new List<float>();
        for (var i = 0; i < 60; i++) { p.T.Frames(1); heights.Add(p.Info.Transform.LocalPosition.Y); } // 3 s, about one bob (π s)

        Assert.True(heights.Min() >= -1e-5f);
        Assert.Equal(0.6f, heights.Max(), 0.01f);
        Assert.Equal(0f, heights.Min(), 0.01f);
        Assert.Equal(90f, MathX.Heading(p.Info.Transform.Rotation), 0.1f);
        p.T.Frames(180); // 12 s in all
        Assert.True(MathX.Angle(Quaternion.Identity, p.Info.Transform.Rotation) < 0.1f);
    }

    /// <summary>
    /// The bob takes about 8.98 s and the swivel about 6.28 s, so the 9 s window holds the top of
    /// the one and both ends of the other.
    /// </summary>
    [Fact]
    public void Idle_the_check_icon_bobs_up_to_two_tenths_and_swivels_between_plus_and_minus_25_degrees()
    {
        var p = new InfoPoint(step: 0.05f);
        p.Check.Owner.SetActive(true);
        var heights = new List<float>();
        var yaws = new List<float>();
        for (var i = 0; i < 180; i++) // 9 s: one bob (2π / 0.7 s) and more than one swing (2π s)
        {
            p.T.Frames(1);
            heights.Add(p.Check.Transform.LocalPosition.Y);
            // A negative yaw can come back as its equivalent above 180, so 335 is turned into -25
            // before the minimum and maximum are taken.
            var y = MathX.ToEuler(p.Check.Transform.LocalRotation).Y;
            yaws.Add(y > 180f ? y - 360f : y);
        }
        Assert.Equal(0.2f, heights.Max(), 0.005f);
        Assert.True(heights.Min() >= -1e-5f);
        Assert.Equal(25f, yaws.Max(), 0.1f);
        Assert.Equal(-25f, yaws.Min(), 0.1f);
    }

    [Fact]
    public void The_ray_on_the_info_icon_turns_it_to_face_the_player_and_leaving_returns_it_square_before_it_spins_again()
    {
        var p = new InfoPoint();
        // The spin has reached about 1.3 × 30 = 39 degrees, while facing the head from z = 3 means
        // a heading near 180, so the icon has a real turn to make.
        p.T.RunFor(1.3); // spun away from facing the head
        p.AimAt();
        Assert.True(p.Info.isHovered);
        Assert.Equal(p.Info.hoverColor, p.InfoColour);

        // The ray's arrival counts as a move and leans the icon a little; square it to see the plain facing.
        p.Info.pointerOffset = 0f;
        p.T.RunFor(2);
        // Within the lag behind a target that bobs with the icon.
        Assert.True(MathX.Angle(p.Look(p.Info.Transform), p.Info.Transform.Rotation) < 3f);

        p.Info.pointerOffset = 1f; // the ray on the icon's right edge
        p.T.RunFor(2);
        Assert.Equal(30f, MathX.Angle(p.Look(p.Info.Transform), p.Info.Transform.Rotation), 3f);

        // The one frame inside Leave is enough to clear the offset and restore the colour. The
        // rotation takes longer: the facing flag stays set until the icon is nearly square, which
        // is what the wait below polls for.
        p.Leave();
        Assert.Equal(0f, p.Info.pointerOffset);
        Assert.True(p.Info.isRotatingToFaceCamera);
        Assert.Equal(InfoPoint.Blue, p.InfoColour);
        Assert.True(p.T.RunUntil(() => !p.Info.isRotatingToFaceCamera, 3));
        Assert.True(MathX.Angle(p.Look(p.Info.Transform), p.Info.Transform.Rotation) < 5f);
        // This pose is where the spin picks up: one second later the icon must be 30 degrees
        // further on, not at the angle the total time run would give.
        var back = p.Info.Transform.Rotation;
        p.T.RunFor(1);
        Assert.Equal(30f, MathX.Angle(back, p.Info.Transform.Rotation), 1f); // spinning on from there
    }

    /// <summary>
    /// The hitbox is 0.4 m wide, so 0.1 m is half way from its centre to an edge. The 0.3
    /// thresholds check the side and a clear lean without fixing the exact value.
    /// </summary>
    [Fact]
    public void The_ray_moving_across_the_hitbox_leans_the_icons_towards_the_side_it_touches()
    {
        var p = new InfoPoint();
        p.AimAt(0.05f);
        p.AimAt(0.1f); // a move over the same target
        Assert.True(p.Info.pointerOffset > 0.3f, $"{p.Info.pointerOffset}");
        p.AimAt(-0.1f);
        Assert.True(p.Info.pointerOffset < -0.3f, $"{p.Info.pointerOffset}");
        // The hidden check icon keeps its hover state but ignores the moves.
        Assert.True(p.Check.isHovered);
        Assert.Equal(0f, p.Check.pointerOffset);
    }

    /// <summary>
    /// The ray rests on the box first so that its event carries a world position; without one, the
    /// call would not prove anything about the width. No frame runs between setting 0.7 and the
    /// call, so an unchanged 0.7 rules out a reset to zero as well as infinity or NaN.
    /// </summary>
    [Fact]
    public void A_hitbox_with_no_width_leaves_the_lean_alone_instead_of_dividing_by_zero()
    {
        var p = new InfoPoint();
        p.AimAt(0.05f);
        var ray = p.T.World.Pointer.GetPointer(2)!;
        Assert.NotNull(ray.WorldPosition);
        p.Hitbox.GetComponent<BoxCollider>()!.size = new Vector3(0f, 0.4f, 0.1f);
        p.Info.pointerOffset = 0.7f;

        p.Info.UpdatePointerOffset(ray);
        Assert.Equal(0.7f, p.Info.pointerOffset);
    }

    /// <summary>
    /// The hover calls are made by hand with no frame between them, so the heading at exit is
    /// exactly the one set here. The swivel spans 25 degrees to either side: 40 is brought back to
    /// 25, while 10 and -12 carry on from where they are.
    /// </summary>
    [Theory]
    [InlineData(40f, 25f)]     // beyond the range: the swing resumes at its extreme
    [InlineData(10f, 10f)]
    [InlineData(-12f, -12f)]
    public void Leaving_the_check_icon_resumes_the_swivel_from_the_heading_it_had(float facing, float resumed)
    {
        var p = new InfoPoint();
        p.Check.Owner.SetActive(true);
        p.T.RunFor(0.7);
        p.Check.OnHoverEnter();
        p.Check.Transform.LocalRotation = MathX.Euler(5f, facing, 3f);
        p.Check.OnHoverExit();
        p.T.Frames(1);
        var y = MathX.ToEuler(p.Check.Transform.LocalRotation).Y;
        Assert.Equal(resumed, y > 180f ? y - 360f : y, 0.5f); // one frame of the swing later
        Assert.True(MathF.Abs(MathX.ToEuler(p.Check.Transform.LocalRotation).X) < 1e-3f); // tilt dropped
        var before = y > 180f ? y - 360f : y;
        p.T.Frames(3);
        var after = MathX.ToEuler(p.Check.Transform.LocalRotation).Y;
        // At the extreme of 25 the swing may already be turning back, so a growing yaw is asked of
        // the 10 and -12 rows only.
        if (resumed < 24f) Assert.True((after > 180f ? after - 360f : after) > before); // swinging on, positive
    }

    [Fact]
    public void Press_and_release_on_the_hitbox_swaps_the_info_icon_for_the_check_icon()
    {
        var p = new InfoPoint();
        p.AimAt();
        p.Press();
        Assert.Equal(p.Info.pressedColor, p.InfoColour);
        p.Release();

        Assert.False(p.Info.Owner.ActiveSelf);
        Assert.True(p.Check.Owner.ActiveSelf);
        // The flag is cleared on the icon being hidden too, so neither icon carries the press into
        // its next showing.
        Assert.False(p.Info.isPressed);
        Assert.False(p.Check.isPressed);
    }

    [Fact]
    public void Press_then_moving_the_ray_off_and_releasing_swaps_nothing_and_leaves_the_resting_colours()
    {
        var p = new InfoPoint();
        p.AimAt();
        p.Press();
        p.Leave();
        Assert.Equal(p.Info.pressedColor, p.InfoColour); // still held
        p.Release();

        Assert.True(p.Info.Owner.ActiveSelf);
        Assert.False(p.Check.Owner.ActiveSelf);
        Assert.Equal(InfoPoint.Blue, p.InfoColour);
        // Showing the check icon lets its colour be read, to prove that the abandoned press left
        // no tint on it while it was hidden.
        p.Check.Owner.SetActive(true);
        Assert.Equal(p.Check.originalColor, p.CheckColour);
    }

    [Fact]
    public void A_paused_game_holds_the_icons_still()
    {
        var p = new InfoPoint();
        // Half a second of motion first takes the icon away from its starting pose, so a reset
        // would be noticed as well as a movement.
        p.T.RunFor(0.5);
        p.T.World.Time.TimeScale = 0f;
        var pose = (p.Info.Transform.LocalPosition, p.Info.Transform.Rotation);
        p.T.RunFor(1);
        Assert.Equal(pose, (p.Info.Transform.LocalPosition, p.Info.Transform.Rotation));
    }

    /// <summary>
    /// No frame runs before the errors are read, so they come from adding the components, in the
    /// order renderer, camera, collider. Neither icon has a parent, hence the collider messages.
    /// </summary>
    [Fact]
    public void Missing_renderer_camera_and_collider_are_logged_and_the_icon_still_moves()
    {
        var t = new TestWorld();
        var icon = t.Create("Lonely Icon").AddComponent<CheckButtonVisualController>();
        t.Create("Lonely Info").AddComponent<InfoButtonVisualController>();

        Assert.Equal(
            new[]
            {
                "CheckButtonVisualController: No Renderer found on: Lonely Icon",
                "CheckButtonVisualController: No main camera found in the scene.",
                "CheckButtonVisualController: No Collider found on parent of: Lonely Icon",
                "InfoButtonVisualController: No Renderer found on: Lonely Info",
                "InfoButtonVisualController: No main camera found in the scene.",
                "InfoButtonVisualController: No Collider found on parent of: Lonely Info",
            },
            t.Errors);
        icon.OnHoverEnter(); // no camera: the idle motion goes on
        t.RunFor(0.5);
        Assert.NotEqual(Quaternion.Identity, icon.Transform.LocalRotation);
        Assert.Equal(0f, icon.pointerOffset);
    }

    /// <summary>
    /// The lookup passes over hidden children, so the hidden check icon leaves its field null. That
    /// is why InfoPoint assigns both references itself.
    /// </summary>
    [Fact]
    public void The_hitbox_finds_its_icons_among_its_shown_children_and_when_added_in_the_editor_says_what_is_missing()
    {
        var play = new TestWorld();
        var point = play.Create("Point");
        var info = play.Create("Info", point).AddComponent<InfoButtonVisualController>();
        var hidden = play.Create("Check", point);
        hidden.AddComponent<CheckButtonVisualController>();
        hidden.SetActive(false);
        var hitbox = point.AddComponent<InfoButtonHitbox>();
        Assert.Same(info, hitbox.infoButton);
        Assert.Null(hitbox.checkButton);

        var edit = new TestWorld(playing: false);
        var bare = edit.Create("Bare Point").AddComponent<InfoButtonHitbox>();
        Assert.Equal(
            new[]
            {
                "InfoButtonHitbox: No Collider found on: Bare Point",
                "InfoButtonHitbox: No InfoButtonVisualController found in children of: Bare Point",
                "InfoButtonHitbox: No CheckButtonVisualController found in children of: Bare Point",
            },
            edit.Warnings);
        // Emptying the log leaves the last check with what comes after it. Reset repeats the
        // lookup, which now meets a collider and two shown children and so has nothing to warn
        // about.
        edit.Log.Clear();
        bare.Owner.AddComponent<BoxCollider>();
        edit.Create("Info", bare.Owner).AddComponent<InfoButtonVisualController>();
        edit.Create("Check", bare.Owner).AddComponent<CheckButtonVisualController>();
        Assert.True(edit.World.RunEditorCommand(bare, "Reset"));
        Assert.Empty(edit.Warnings);
        Assert.NotNull(bare.infoButton);
        Assert.NotNull(bare.checkButton);
    }
}
