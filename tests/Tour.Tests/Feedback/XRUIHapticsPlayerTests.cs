/*
 * Checks how a UI element's pointer events become haptic pulses on the controller that points at
 * it. The lookup goes from the event's pointer id to an interactor, then to the impulse player on
 * the interactor's parent object, and each step that fails ends it with its own warning. The tests
 * compare the exact log lines and the pulses that HeadsetRig records. One test calls TriggerHaptic
 * directly to reach each exit, while the others drive it through aiming, pressing, releasing and
 * leaving.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Feedback;

public class XRUIHapticsPlayerTests
{
    private const string Start = "TriggerHaptic: Start";
    /// <summary>
    /// Ends in a space because the pointer id is appended, as in "pointerId 0".
    /// </summary>
    private const string Getting = "TriggerHaptic: Getting interactor for pointerId ";
    private const string NoModule = "TriggerHaptic: XR interface input module is null";
    private const string NoEvent = "TriggerHaptic: eventData is null";
    private const string NoInteractor = "TriggerHaptic: interactor is null";
    private const string NoPlayer = "TriggerHaptic: haptic impulse player on the interactor's parent object is null";
    private const string Sending = "TriggerHaptic: Sending haptic impulse";

    /// <summary>
    /// Apart from Success, each value names the thing that is missing and so the place where the
    /// lookup stops.
    /// </summary>
    public enum Path { DesktopMouse, NoEventData, NoInteractor, InteractorWithoutParent, ControllerWithoutPlayer, Success }

    public static TheoryData<Path, string[], int> Paths => new()
    {
        { Path.DesktopMouse, new[] { "I " + Start, "W " + NoModule }, 0 },
        { Path.NoEventData, new[] { "I " + Start, "W " + NoEvent }, 0 },
        { Path.NoInteractor, new[] { "I " + Start, "I " + Getting + "0", "W " + NoInteractor }, 0 },
        { Path.InteractorWithoutParent, new[] { "I " + Start, "I " + Getting + "0", "W " + NoPlayer }, 0 },
        { Path.ControllerWithoutPlayer, new[] { "I " + Start, "I " + Getting + "0", "W " + NoPlayer }, 0 },
        { Path.Success, new[] { "I " + Start, "I " + Getting + "0", "I " + Sending }, 1 },
    };

    /// <summary>Each path of the lookup, called directly with a fresh event (pointer id 0).</summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_logs_its_exact_lines(Path path, string[] lines, int pulses)
    {
        var rig = new HeadsetRig(withPlayer: path != Path.ControllerWithoutPlayer, installModule: path != Path.DesktopMouse);
        var haptics = rig.Button().AddComponent<XRUIHapticsPlayer>();
        // A fresh PointerEvent has id 0, so the ray must carry 0 to be found. With 7 no interactor
        // matches, which makes the NoInteractor path.
        rig.Ray.pointerId = 0;
        if (path == Path.NoInteractor) rig.Ray.pointerId = 7;
        if (path == Path.InteractorWithoutParent) rig.Ray.Owner.SetParent(null);
        rig.T.Frames(1);
        // Drops what start-up logged, so only the direct call below is compared.
        rig.T.Log.Clear();

        haptics.TriggerHaptic(path == Path.NoEventData ? null : new PointerEvent(), new BasicHapticSettings(true, 0.7f, 0.25f));

        // Puts the level in front of the message, so a right text logged at the wrong level also
        // fails.
        var got = rig.Lines("TriggerHaptic: ").Select(l => (l.Level == LogLevel.Info ? "I " : l.Level == LogLevel.Warning ? "W " : "E ") + l.Message);
        Assert.Equal(lines, got);
        Assert.Equal(pulses, rig.Pulses.Count);
        if (pulses == 1)
        {
            Assert.Equal(0.7f, rig.Pulses[0].Amplitude);
            Assert.Equal(0.25f, rig.Pulses[0].Duration);
        }
    }

    [Fact]
    public void A_ray_that_points_at_the_element_gets_the_default_pulses_for_hover_and_press()
    {
        var rig = new HeadsetRig();
        rig.Button().AddComponent<XRUIHapticsPlayer>();
        rig.T.Frames(1);

        rig.AimAt();
        rig.Press();
        rig.Release();
        rig.Leave();

        // Hover enter (0.25, 0.1) and press (0.5, 0.1); leave and release are off by default.
        Assert.Equal(new[] { (0.25f, 0.1f), (0.5f, 0.1f) }, rig.Pulses.Select(p => (p.Amplitude, p.Duration)));
        // Four events happen but only two lookups are logged: the records for leave and release
        // are inactive and stop before the interactor is asked for. The 2 at the end is the
        // pointer id of the rig's ray.
        Assert.Equal(2, rig.Lines(Getting + "2").Count);
        Assert.Equal(2, rig.Lines(Sending).Count);
    }

    [Fact]
    public void Each_active_record_sends_its_own_pulse_and_two_quick_pulses_both_reach_the_controller()
    {
        var rig = new HeadsetRig();
        rig.Button().AddComponent<XRUIHapticsPlayer>(h =>
        {
            h.OnHoverEnter = new BasicHapticSettings(true, 0.1f, 0.01f);
            h.OnHoverExit = new BasicHapticSettings(true, 0.2f, 0.02f);
            h.OnSelectEnter = new BasicHapticSettings(true, 0.3f, 0.03f);
            h.OnSelectExit = new BasicHapticSettings(true, 0.4f, 0.04f);
        });
        rig.T.Frames(1);

        rig.AimAt();
        rig.Press();
        rig.Release();
        rig.Leave();

        // Each amplitude belongs to one record, so the list also proves the order: enter 0.1,
        // press 0.3, release 0.4, leave 0.2.
        Assert.Equal(new[] { 0.1f, 0.3f, 0.4f, 0.2f }, rig.Pulses.Select(p => p.Amplitude));
    }

    [Fact]
    public void A_controller_that_goes_away_mid_hover_leaves_with_the_interactor_warning()
    {
        var rig = new HeadsetRig();
        // Hover exit is made active here, since by default leaving sends nothing and would not
        // reach the lookup.
        rig.Button().AddComponent<XRUIHapticsPlayer>(h => h.OnHoverExit = new BasicHapticSettings(true, 0.2f, 0.05f));
        rig.T.Frames(1);
        rig.AimAt();
        rig.T.Log.Clear();

        rig.Ray.Enabled = false;   // the pointer is no longer reported: it leaves the element
        rig.T.Frames(1);

        // The leave event still carries id 2, but the ray is disabled and no longer found under
        // it. The lookup ends with the warning, not with an exception.
        Assert.Equal(new[] { Start, Getting + "2", NoInteractor }, rig.Lines("TriggerHaptic: ").Select(l => l.Message));
        Assert.Single(rig.Pulses);   // only the hover enter before
    }

    [Theory]
    //          select-enter active, disableAfterClick, pulses on press, enabled after
    [InlineData(true,  false, 1, true)]
    [InlineData(true,  true,  1, false)]
    [InlineData(false, true,  0, false)]   // no pulse, still switched off
    [InlineData(false, false, 0, true)]
    public void Press_and_switching_off(bool selectActive, bool disableAfterClick, int pulses, bool enabledAfter)
    {
        var rig = new HeadsetRig();
        var haptics = rig.Button().AddComponent<XRUIHapticsPlayer>(h =>
        {
            // Hover is made inactive so that the pulse count comes from presses alone.
            h.OnHoverEnter = new BasicHapticSettings(false, 0, 0);
            h.OnSelectEnter = new BasicHapticSettings(selectActive, 0.5f, 0.1f);
            h.disableAfterClick = disableAfterClick;
        });
        rig.T.Frames(1);
        rig.AimAt();
        rig.Press();

        Assert.Equal(pulses, rig.Pulses.Count);
        Assert.Equal(enabledAfter, haptics.Enabled);

        // Switched off, it reacts to nothing.
        rig.Release();
        rig.Leave();
        rig.AimAt();
        rig.Press();
        // In the first row the component stays enabled, so the second press makes 1 × 2 = 2
        // pulses. In the second row it went off after the first press and the count stays 1. The
        // rows without an active record stay at 0.
        Assert.Equal(enabledAfter ? pulses * 2 : pulses, rig.Pulses.Count);
    }

    [Fact]
    public void With_the_desktop_mouse_a_hover_logs_only_the_start_and_the_module_warning()
    {
        var rig = new DesktopRig();
        rig.Button().AddComponent<XRUIHapticsPlayer>();
        rig.T.Frames(1);
        rig.Hover();
        Assert.Equal(new[] { (LogLevel.Info, Start), (LogLevel.Warning, NoModule) },
            rig.T.Log.Entries.Where(e => e.Message.StartsWith("TriggerHaptic")).Select(e => (e.Level, e.Message)));
    }
}
