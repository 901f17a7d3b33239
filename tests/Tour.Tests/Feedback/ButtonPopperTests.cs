/*
 * Pins down how ButtonPopper changes a flat button's colour, scale, haptic pulses and sounds as
 * pointer events arrive, and how it fills in its haptic records while editing. Colour, scale and
 * sound tests use a DesktopRig with a scripted mouse, haptic tests use a HeadsetRig with a
 * controller ray, and editing tests use a world that is not playing. Hover, press, release and
 * leave each run one frame on either rig, so the effect of a step can be read straight after it.
 * The sound tests join a collection that does not run in parallel.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Feedback;

public class ButtonPopperTests
{
    /// <summary>
    /// Differs from the three colours below, so an untouched button cannot be mistaken for a
    /// recoloured one.
    /// </summary>
    private static readonly Colour Original = new(0.2f, 0.4f, 0.6f);
    /// <summary>
    /// The tests never assign the popper's colours, so these values must stay equal to its
    /// defaults.
    /// </summary>
    private static readonly Colour Yellow = new(1f, 0.9607843f, 0f);
    private static readonly Colour Grey = new(0.78f, 0.78f, 0.78f);
    private static readonly Colour White = Colour.White;

    private static Colour Named(string name) => name switch
    {
        "original" => Original,
        "yellow" => Yellow,
        "grey" => Grey,
        "white" => White,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Runs one frame before returning, with the pointer still outside the button, so that a script
    /// begins from rest. A null configure leaves the popper at its defaults.
    /// </summary>
    private static (DesktopRig rig, ButtonPopper popper, Image image) Build(Action<ButtonPopper>? configure = null, float step = TestWorld.DefaultStep)
    {
        var rig = new DesktopRig(step);
        var b = rig.Button(colour: Original);
        var popper = b.AddComponent<ButtonPopper>(configure);
        rig.T.Frames(1);
        return (rig, popper, b.GetComponent<Image>()!);
    }

    /// <summary>Settings flags in a row: persist, initial hover, clicked colour, secondary hover.</summary>
    private static Action<ButtonPopper> Flags(string flags) => p =>
    {
        // Flags are read by position, so "1011" switches off the initial hover colour alone. A
        // string shorter than four characters throws.
        p.shouldPersistColorChange = flags[0] == '1';
        p.enableInitialHoverColor = flags[1] == '1';
        p.enableClickedColor = flags[2] == '1';
        p.enableSecondaryHoverColor = flags[3] == '1';
    };

    /// <summary>
    /// Take "H P R L H" with all flags on: hover gives yellow, the press gives grey and puts the
    /// target back to 1, the release over the button counts as a click, leaving keeps grey, and the
    /// second hover gives white at 1.2. With persistence off, the same script ends yellow and not
    /// clicked.
    /// </summary>
    [Theory]
    //  flags    script                 colour     target  clicked
    [InlineData("1111", "H",             "yellow",   1.2f, false)]
    [InlineData("1111", "H L",           "original", 1.0f, false)]
    [InlineData("1111", "H P",           "grey",     1.0f, false)]
    [InlineData("1111", "H P R",         "grey",     1.0f, true)]    // grey after release though still over it
    [InlineData("1111", "H P R L",       "grey",     1.0f, true)]
    [InlineData("1111", "H P R L H",     "white",    1.2f, true)]    // a clicked button hovers white
    [InlineData("1111", "H P L",         "grey",     1.0f, false)]   // dragged off while held: nothing changes yet
    [InlineData("1111", "H P L R",       "original", 1.0f, false)]   // released outside: never clicked
    [InlineData("1111", "H P L H",       "grey",     1.2f, false)]   // back over it while held: pops, keeps the press colour
    [InlineData("1111", "H P R P L R",   "grey",     1.0f, true)]    // clicked once, a release outside keeps it
    [InlineData("0111", "H P R",         "original", 1.0f, false)]   // no persistence: behaves as never clicked
    [InlineData("0111", "H P R L H",     "yellow",   1.2f, false)]
    [InlineData("0111", "H P R P R",     "original", 1.0f, false)]
    [InlineData("1011", "H",             "original", 1.2f, false)]   // hover colour off
    [InlineData("1011", "H P R L H",     "grey",     1.2f, true)]    // leaving still sets the clicked colour; hover leaves it
    [InlineData("1101", "H P",           "yellow",   1.0f, false)]   // clicked colour off: a press keeps the hover colour
    [InlineData("1101", "H P R",         "original", 1.0f, true)]
    [InlineData("1101", "H P R L H",     "white",    1.2f, true)]
    [InlineData("1110", "H P R L H",     "yellow",   1.2f, true)]    // secondary hover off
    public void Colours_and_scale_targets_follow_the_event_table(string flags, string script, string colour, float target, bool clicked)
    {
        var (rig, popper, image) = Build(Flags(flags));

        rig.Play(script);

        Assert.Equal(Named(colour), image.colour);
        // Compares the target and not the transform's scale, which may still be easing towards it
        // when the script ends.
        Assert.Equal(new Vector3(target), popper.TargetScale);
        Assert.Equal(clicked, popper.WasClicked);
        // Only scripts ending in a release are tested here; for the others the condition is false
        // whatever IsPressed holds.
        Assert.False(popper.IsPressed && script.EndsWith('R'));
    }

    [Fact]
    public void The_scale_eases_to_the_target_and_back_without_overshooting()
    {
        var (rig, popper, _) = Build(step: 1f / 72f);
        var t = popper.Owner.Transform;
        rig.Hover();
        // One frame at 72 fps closes 10/72 of the gap.
        Assert.Equal(1f + 0.2f * (10f / 72f), t.LocalScale.X, 5);
        var previous = t.LocalScale.X;
        for (var i = 0; i < 60; i++)
        {
            rig.T.Frames(1);
            // The lower bound is the previous frame's value, so a step backwards fails just as
            // going past 1.2 does.
            Assert.InRange(t.LocalScale.X, previous, 1.2f);
            previous = t.LocalScale.X;
        }
        // By now 61 frames have each closed 10/72 of what was left. The remaining gap is 0.2 times
        // (62/72) to the power 61, about 0.00002, which disappears at three decimals.
        Assert.Equal(1.2f, t.LocalScale.X, 3);
        Assert.Equal(1.2f, t.LocalScale.Z, 3);   // every axis, z included

        rig.Leave();
        previous = t.LocalScale.X;
        for (var i = 0; i < 60; i++)
        {
            rig.T.Frames(1);
            Assert.InRange(t.LocalScale.X, 1f, previous);
            previous = t.LocalScale.X;
        }
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]   // capped at 1/3 s, still over 0.1 s
    public void A_frame_over_a_tenth_of_a_second_jumps_straight_to_the_target(float step)
    {
        // Easing closes ten times the frame time of the gap, which reaches the whole gap at 0.1 s.
        // Without a limit, a 0.2 s frame would move twice the gap and land on 1.4 instead of 1.2.
        var (rig, popper, _) = Build(step: step);
        rig.Hover();
        Assert.Equal(new Vector3(1.2f), popper.Owner.Transform.LocalScale);
    }

    [Fact]
    public void With_the_game_paused_the_scale_stands_still_but_colours_change_at_once()
    {
        var (rig, popper, image) = Build();
        rig.World.Time.TimeScale = 0;
        rig.Hover();
        // These frames pass no scaled time, so the easing gets nothing to work with, while the
        // colour was already set by the hover event itself.
        rig.T.Frames(30);
        Assert.Equal(Vector3.One, popper.Owner.Transform.LocalScale);
        Assert.Equal(Yellow, image.colour);
        rig.World.Time.TimeScale = 1;
        rig.T.Frames(1);
        // No new hover happens after the pause, so growth here shows that the target set during it
        // was kept.
        Assert.True(popper.Owner.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void Disabling_mid_press_clears_the_press_and_the_target_but_keeps_the_colour()
    {
        var (rig, popper, image) = Build();
        rig.Play("H P");
        rig.T.Input.Pointer = DesktopRig.Inside;
        // Moves the live scale away from the value recorded at creation. If switching the popper
        // back on recorded the scale again, the target below would be 1.1 and not 1.
        popper.Owner.Transform.LocalScale = new Vector3(1.1f);
        popper.Enabled = false;
        popper.Enabled = true;

        Assert.False(popper.IsPressed);
        Assert.Equal(Vector3.One, popper.TargetScale);
        Assert.Equal(Grey, image.colour);
        Assert.False(popper.WasClicked);
    }

    [Fact]
    public void A_switched_off_popper_reacts_to_nothing()
    {
        var (rig, popper, image) = Build();
        popper.Enabled = false;
        rig.Play("H P R");
        Assert.Equal(Original, image.colour);
        Assert.Equal(Vector3.One, popper.Owner.Transform.LocalScale);
    }

    [Fact]
    public void Originals_are_taken_at_creation_from_its_own_rectangle_and_image()
    {
        var rig = new DesktopRig();
        var b = rig.Button(colour: Original);
        // Must come before the popper is added, because the popper records its original scale at
        // that moment; set later, it would be missed.
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var popper = b.AddComponent<ButtonPopper>();
        // No frame has run yet, so the references and originals must already be in place when
        // AddComponent returns.
        Assert.Same(b.GetComponent<RectTransform>(), popper.buttonRectTransform);
        Assert.Same(b.GetComponent<Image>(), popper.buttonImage);
        Assert.Equal(new Vector3(2f, 2f, 1f), popper.OriginalScale);
        Assert.Equal(Original, popper.OriginalColor);
        rig.Hover();
        // The hover factor multiplies the original scale on each axis: 2 becomes 2.4 and 1 becomes
        // 1.2.
        Assert.Equal(new Vector3(2.4f, 2.4f, 1.2f), popper.TargetScale);
    }
}

/// <summary>Pulses and sounds of the flat button: routed like the haptics player's, but never logged.</summary>
public class ButtonPopperFeedbackTests
{
    [Fact]
    public void A_controller_gets_the_hover_and_press_pulses_and_nothing_is_logged()
    {
        var rig = new HeadsetRig();
        var popper = rig.Button().AddComponent<ButtonPopper>(p => p.OnSelectExit = new HapticSettings(true, 0.9f, 0.3f));
        rig.T.Frames(1);
        Assert.Same(rig.Module, popper.InputModule);

        rig.AimAt();
        rig.Press();
        rig.Release();   // hover-exit is off; select-exit on
        rig.Leave();

        // The first two pulses come from the popper's default hover and press records, the third
        // from the record set above. Their order follows the events.
        Assert.Equal(new[] { (0.25f, 0.1f), (0.5f, 0.1f), (0.9f, 0.3f) }, rig.Pulses.Select(p => (p.Amplitude, p.Duration)));
        Assert.Empty(rig.Lines("TriggerHaptic"));
        Assert.True(popper.WasClicked);   // released with the ray still on it
    }

    [Fact]
    public void A_controller_release_off_the_button_is_not_a_click()
    {
        var rig = new HeadsetRig();
        var popper = rig.Button().AddComponent<ButtonPopper>();
        rig.T.Frames(1);
        rig.AimAt();
        rig.Press();
        rig.AimAway();
        // AimAway only turns the controller. This frame lets the ray leave the button before the
        // release, so that the two are not handled in the same frame.
        rig.T.Frames(1);
        rig.Release();
        Assert.False(popper.WasClicked);
    }

    [Fact]
    public void Release_sends_the_hover_exit_pulse_before_the_select_exit_pulse()
    {
        var rig = new HeadsetRig();
        rig.Button().AddComponent<ButtonPopper>(p =>
        {
            // Blank enter records keep hover and press silent, leaving only the exit pulses in the
            // list. The ray stays on the button throughout, so the hover-exit pulse is sent by the
            // release itself.
            p.OnHoverEnter = new HapticSettings();
            p.OnSelectEnter = new HapticSettings();
            p.OnHoverExit = new HapticSettings(true, 0.1f, 0.1f);
            p.OnSelectExit = new HapticSettings(true, 0.2f, 0.1f);
        });
        rig.T.Frames(1);
        rig.AimAt();
        rig.Press();
        rig.Release();
        Assert.Equal(new[] { 0.1f, 0.2f }, rig.Pulses.Select(p => p.Amplitude));
    }

    /// <summary>
    /// Each value breaks one link in the chain from pointer event to pulse: the XR input module,
    /// the event, the ray with the event's pointer id, that ray's parent, and the pulse player on
    /// the parent. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Miss { DesktopMouse, NoEvent, NoInteractor, NoParent, NoPlayer }

    [Theory]
    [InlineData(Miss.DesktopMouse)]
    [InlineData(Miss.NoEvent)]
    [InlineData(Miss.NoInteractor)]
    [InlineData(Miss.NoParent)]
    [InlineData(Miss.NoPlayer)]
    public void Every_failed_lookup_is_silent(Miss miss)
    {
        var rig = new HeadsetRig(withPlayer: miss != Miss.NoPlayer, installModule: miss != Miss.DesktopMouse);
        var popper = rig.Button().AddComponent<ButtonPopper>();
        // The event below is created without setting an id, so the ray gets id 0 to be found, or 5
        // where the lookup must find no ray.
        rig.Ray.pointerId = miss == Miss.NoInteractor ? 5 : 0;
        if (miss == Miss.NoParent) rig.Ray.Owner.SetParent(null);
        rig.T.Frames(1);
        // Drops whatever start-up logged, so the check for an empty log judges TriggerHaptic
        // alone.
        rig.T.Log.Clear();

        // The record is active and at full strength, so the silence has to come from the failed
        // lookup and not from the settings.
        popper.TriggerHaptic(miss == Miss.NoEvent ? null : new PointerEvent(), new HapticSettings(true, 1f, 1f));

        Assert.Empty(rig.Pulses);
        Assert.Empty(rig.T.Log.Entries);
        if (miss == Miss.DesktopMouse) Assert.Null(popper.InputModule);
    }

    [Fact]
    public void Inactive_records_send_nothing()
    {
        var rig = new HeadsetRig();
        rig.Button().AddComponent<ButtonPopper>(p =>
        {
            // Strength and duration are those of the default pulses; only the flag is off, so the
            // flag alone must stop them.
            p.OnHoverEnter = new HapticSettings(false, 0.25f, 0.1f);
            p.OnSelectEnter = new HapticSettings(false, 0.5f, 0.1f);
        });
        rig.T.Frames(1);
        rig.AimAt();
        rig.Press();
        rig.Release();
        rig.Leave();
        Assert.Empty(rig.Pulses);
    }
}

[Collection(SharedSoundPlayer.Name)]
public class ButtonPopperSoundTests
{
    [Fact]
    public void Hover_plays_the_hover_sound_and_press_the_click_sound_others_none()
    {
        var rig = new DesktopRig();
        // The two levels differ so that the measured loudness tells which clip played, and a
        // stored volume of 1 leaves them unscaled.
        rig.SoundPlayer(Clips.Level(0.2f, 0.05, "hover"), Clips.Level(0.6f, 0.05, "click"), storedVolume: 1f);
        rig.Button().AddComponent<ButtonPopper>();
        rig.T.Frames(1);

        // Marks the capture, acts, then measures 0.04 s, which is shorter than the 0.05 s clips so
        // that the level fills the whole window. The extra 0.1 s lets the clip die away before the
        // next action is measured.
        double Heard(Action a)
        {
            var mark = rig.Mark;
            a();
            var level = rig.HeardFrom(mark, 0.04);
            rig.T.RunFor(0.1);
            return level;
        }

        Assert.Equal(0.2, Heard(rig.Hover), 3);
        Assert.Equal(0.6, Heard(rig.Press), 3);
        Assert.Equal(0.0, Heard(rig.Release), 3);
        Assert.Equal(0.0, Heard(rig.Leave), 3);
    }
}

public class ButtonPopperEditingTests
{
    /// <summary>
    /// Pairs a given hover record with the one expected after editing. The flag counts as a value
    /// too, so an active record with zero strength is not blank and is kept.
    /// </summary>
    public static TheoryData<HapticSettings?, HapticSettings> Enter => new()
    {
        { null, new HapticSettings(true, 0.25f, 0.1f) },                           // missing: blank, then the default
        { new HapticSettings(), new HapticSettings(true, 0.25f, 0.1f) },           // blank: the default
        { new HapticSettings(false, 0.3f, 0f), new HapticSettings(false, 0.3f, 0f) },  // any non-zero value: left alone
        { new HapticSettings(false, 0f, 0.2f), new HapticSettings(false, 0f, 0.2f) },
        { new HapticSettings(true, 0f, 0f), new HapticSettings(true, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Enter))]
    public void Editing_fills_missing_records_and_gives_blank_enter_records_their_defaults(HapticSettings? given, HapticSettings hoverAfter)
    {
        var t = new TestWorld(playing: false);
        var b = t.Create("Button");
        b.AddComponent<RectTransform>();
        b.AddComponent<Image>();
        var popper = b.AddComponent<ButtonPopper>(p =>
        {
            p.OnHoverEnter = given;
            // Gives the select record its own copy, so that filling in one record cannot change
            // the other. Null is passed on as it is, since copying it would throw.
            p.OnSelectEnter = given is null ? null : given with { };
            p.OnHoverExit = null;
            p.OnSelectExit = new HapticSettings();
        });

        t.World.NotifyEdited(popper);

        Assert.Equal(hoverAfter, popper.OnHoverEnter);
        // The two defaults differ in strength, 0.25 for hover and 0.5 for select. Where the hover
        // record ends as its default, select must end as its own; otherwise both keep what was
        // given.
        var selectAfter = hoverAfter == new HapticSettings(true, 0.25f, 0.1f) ? new HapticSettings(true, 0.5f, 0.1f) : hoverAfter;
        Assert.Equal(selectAfter, popper.OnSelectEnter);
        Assert.Equal(new HapticSettings(), popper.OnHoverExit);   // exit records stay blank
        Assert.Equal(new HapticSettings(), popper.OnSelectExit);
    }

    [Fact]
    public void While_editing_the_scale_does_not_animate()
    {
        var t = new TestWorld(playing: false);
        var b = t.Create("Button");
        b.AddComponent<RectTransform>();
        b.AddComponent<Image>();
        b.AddComponent<ButtonPopper>();
        // Set after the popper has recorded a scale of 1, so any easing during the five frames
        // would pull 3 back towards it.
        b.Transform.LocalScale = new Vector3(3f);
        t.Frames(5);
        Assert.Equal(new Vector3(3f), b.Transform.LocalScale);
    }
}
