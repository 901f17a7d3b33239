/*
 * Proves that an activation is heard, and on the headset also felt, by playing real scenes. Listen
 * swaps the interface sounds so that a playing source can only mean a click. Each case first
 * brings the scene to the point where its target can be used, then waits for silence, acts by
 * mouse, keys or controller, and checks the source at once. The order matters, because a sound
 * left from the preparation would pass for the one under test. The key tests work the same way and
 * also expect silence from keys that do nothing.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>
/// Every activation a visitor makes in a narrated scene gives its click sound, whether by the mouse, by the
/// keys or (on the headset) by a controller, which also feels a pulse.
/// </summary>
public class ActivationFeedbackTests
{
    /// <summary>
    /// The choice also decides the variant: Controller runs the headset tour, the other two the
    /// desktop one.
    /// </summary>
    public enum How { Mouse, Keys, Controller }

    /// <summary>
    /// Seven targets by two desktop inputs and six by controller make 20 cases. The strings are
    /// matched again in the test's switch, so a new one needs a case there.
    /// </summary>
    public static TheoryData<string, How> Activations()
    {
        var data = new TheoryData<string, How>();
        foreach (var what in new[] { "guide", "sign", "sign close", "help button", "pause subtitles", "arrow", "rock" })
            foreach (var how in new[] { How.Mouse, How.Keys }) data.Add(what, how);
        // The headset has no help button, and its pause menu is its own (a button like any other world button).
        foreach (var what in new[] { "guide", "sign", "sign's information point", "sign close", "arrow", "rock" }) data.Add(what, How.Controller);
        return data;
    }

    /// <summary>The interface source with a long click and no hover sound, so "is it playing" means "a click sounded".</summary>
    private static AudioSource Listen(World world)
    {
        var sounds = world.Query<UIAudioManager>()[0];
        sounds.hoverSound = null;
        // The samples are all zero, which is enough because the tests ask whether the source is
        // playing and not what it plays. The length keeps it playing over the frames between the
        // press and the check.
        sounds.clickSound = AudioClip.FromSamples("click", new float[AudioMixer.SampleRate * 2 * 2]);
        return sounds.audioSource!;
    }

    [Theory]
    [MemberData(nameof(Activations))]
    public void Every_activation_sounds(string what, How how)
    {
        var headset = how == How.Controller;
        var tour = new TourWorld(what == "rock" ? SceneStrings.Scene2 : SceneStrings.Scene3, headset ? TourVariant.Headset : TourVariant.Desktop);
        var kit = NarratedScene.Of(tour.World)!;
        var ui = Listen(tour.World);
        // May be null, since not every case needs the key focus. Focus asserts it before use.
        var focus = tour.World.Query<SceneFocus>().FirstOrDefault();
        var hand = headset ? ((HeadsetRig)kit.Rig).Xr.Controller(XRHand.Right).GetComponent<HapticImpulsePlayer>() : null;
        // Shared with Controller below, which sets it just before the press so the final check
        // counts only pulses sent after that.
        var pulses = 0;

        void Focus(SceneObject target)
        {
            Assert.NotNull(focus);
            // Steps through the targets until the wanted one has the focus, with no press if it
            // has it already. The bound allows one press more than there are targets, so a target
            // that is never reached ends in the assertion and not in an endless loop.
            for (var i = 0; i <= focus.Targets.Count && !(focus.Focused is Component c && c.Owner == target); i++) tour.Press(SceneFocus.NextKey);
            Assert.True(focus.Focused is Component f && f.Owner == target, $"F never reached {target.Name}");
        }
        // Fails if the source is still playing at the limit, so a later "is playing" cannot come
        // from an earlier sound.
        void Quiet() => Assert.True(tour.T.RunUntil(() => !ui.IsPlaying, 3));
        // The controller's trigger, pressed and let go inside one frame, or its grip held for a moment.
        void Controller(ScreenTarget target, bool grip = false)
        {
            Assert.True(ScreenTargets.TryFindPoint(tour.World, target, out var point), $"the {what} can be pointed at");
            tour.T.Input.Pointer = point;
            // Lets the hover take effect first. Its pulse then falls before the count is taken.
            tour.T.Frames(3);
            Quiet();
            pulses = hand!.Sent.Count; // pointing may pulse on a hover; the press must add its own
            if (grip)
            {
                tour.T.Input.Hold(SimulatedHeadset.GripKey);
                tour.T.Frames(3);
                tour.T.Input.Release(SimulatedHeadset.GripKey);
            }
            else tour.T.Input.QuickTap(MouseButton.Left);
            tour.T.Frames(2);
        }
        void Act(SceneObject target, Action byMouse, bool menuItem = false, Collider? collider = null)
        {
            Quiet();
            switch (how)
            {
                case How.Mouse: byMouse(); break;
                case How.Keys:
                    // Items of an open menu or card get their focus from that menu, so the key
                    // that steps through the scene's targets is left out for them.
                    if (!menuItem) Focus(target);
                    tour.Press(Key.Enter);
                    break;
                case How.Controller:
                    // Things in the scene are aimed at through their collider, and interface
                    // controls through the control itself.
                    Controller(collider is not null ? ScreenTarget.OfCollider(what, collider) : ScreenTarget.OfControl(what, target));
                    break;
            }
        }
        static Collider ColliderOf(SceneObject o) => o.GetComponentInChildren<Collider>()!;
        void Talk()
        {
            // Starts the guide directly, not through simulated input, because this is preparation.
            // The wait needs both conditions: audio has been played, and the dialogue is over.
            if (headset) kit.TalkButton.Click();
            else ((IColliderMouseListener)kit.Guide.Trigger).OnMouseButtonDown();
            Assert.True(tour.T.RunUntil(() => kit.Narration.audioPlayed > 0 && !kit.Narration.dialogActive, 120));
        }

        // Reach the moment the activation belongs to.
        if (what is "sign" or "sign's information point" or "sign close" or "arrow" or "rock") Talk();
        var sign = kit.Signs[0];
        // The arrow needs the sign to have been opened and closed again, so it shares this step
        // with the close button.
        if (what is "sign close" or "arrow") sign.Open();
        if (what == "arrow")
        {
            sign.Close();
            Assert.True(tour.T.RunUntil(() => kit.Arrow.ActiveInHierarchy && !kit.Narration.dialogActive, 30));
            tour.T.RunFor(1);
        }

        switch (what)
        {
            case "guide": Act(kit.Dorvane1, () => tour.ClickCollider(kit.Dorvane1), collider: ColliderOf(kit.Dorvane1)); break;
            case "sign": Act(sign.Owner, () => tour.ClickCollider(sign.Owner), collider: ColliderOf(sign.Owner)); break;
            case "sign's information point":
                var point = tour.World.Query<InfoPointLink>().First(l => l.sign == sign.Owner).Owner;
                // The mouse action is empty because this target is listed for the controller only.
                Act(point, () => { }, collider: ColliderOf(point));
                break;
            case "sign close": Act(kit.SignCloseButtons[0].Owner, () => tour.Click(kit.SignCloseButtons[0]), menuItem: true); break;
            case "help button":
                var help = ((DesktopRig)kit.Rig).Hud.Overlay.Find("Help Button")!;
                Act(help, () => tour.Click(help.GetComponent<Button>()!));
                break;
            case "pause subtitles":
                tour.Press(Key.P);
                var subs = ((DesktopRig)kit.Rig).Hud.PauseMenu.Find("Panel/Subtitles")!;
                // The pause menu does not begin on Subtitles, so the keys have to move down to it
                // before Enter.
                if (how == How.Keys) tour.Press(Key.Down);
                Act(subs, () => tour.Click(subs.GetComponent<Button>()!), menuItem: true);
                break;
            case "arrow": Act(kit.Arrow, () => tour.ClickCollider(kit.Arrow), collider: ColliderOf(kit.Arrow)); break;
            // On the headset a rock is gripped, not clicked, so this calls Controller itself
            // instead of Act, which would pull the trigger. The guarded case has to stand before
            // the plain one.
            case "rock" when headset:
                var grab = tour.World.Query<GrabInteractable>().First(g => g.Owner.GetComponent<ReturnRock>() is not null);
                Assert.True(tour.T.RunUntil(() => grab.IsActiveAndEnabled, 30), "the rocks never became grabbable");
                Quiet();
                Controller(ScreenTarget.OfCollider(what, ColliderOf(grab.Owner)), grip: true);
                break;
            case "rock":
                var rock = tour.World.Query<RockInteract>()[0].Owner;
                Act(rock, () => tour.ClickCollider(rock), collider: ColliderOf(rock));
                break;
        }
        Assert.True(ui.IsPlaying, $"no click sound for the {what} by {how}");
        // On the desktop there is no hand, and only the sound is checked.
        if (hand is not null) Assert.True(hand.Sent.Count > pulses, $"no pulse on the controller that pressed the {what}");
    }

    // The keys named on the on-screen buttons ("Pause (P)", "Help (H)", "Close (E)" ...) are those buttons.
    public static TheoryData<string, Key, bool> Keys() => new()
    {
        { "nothing open", Key.P, true },
        { "nothing open", Key.Escape, true },
        { "nothing open", Key.H, true },
        { "nothing open", Key.C, true },
        { "paused", Key.P, true },
        { "help open", Key.H, true },
        { "sign open", Key.E, true },
        { "sign open", Key.Escape, true },
        { "sign open", Key.P, false }, // pausing waits for the sign to close
        { "sign open", Key.H, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_that_does_what_its_button_does_sounds_and_one_that_does_nothing_is_silent(string state, Key key, bool sounds)
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        var kit = NarratedScene.Of(tour.World)!;
        var ui = Listen(tour.World);
        switch (state)
        {
            case "paused": tour.Press(Key.P); break;
            case "help open": tour.Press(Key.H); break;
            case "sign open": kit.Signs[0].Open(); break;
        }
        // The key that set up the state may have sounded itself. Without this wait, the cases
        // expecting silence would hear that sound and fail, and the others could pass for the
        // wrong reason.
        tour.T.Frames(2);
        Assert.True(tour.T.RunUntil(() => !ui.IsPlaying, 3));

        tour.Press(key);

        Assert.Equal(sounds, ui.IsPlaying);
    }

    [Fact]
    public void A_controller_press_on_the_headset_sounds_and_pulses_the_hand_that_pressed()
    {
        var tour = new TourWorld(SceneStrings.Scene3, TourVariant.Headset);
        var kit = NarratedScene.Of(tour.World)!;
        var ui = Listen(tour.World);
        var rig = (HeadsetRig)kit.Rig;
        var right = rig.Xr.Controller(XRHand.Right).GetComponent<HapticImpulsePlayer>()!;
        var target = ScreenTarget.OfControl("talk button", kit.TalkButton.Owner);
        Assert.True(ScreenTargets.TryFindPoint(tour.World, target, out var point), "the talk button can be pointed at");
        tour.T.Input.Pointer = point;
        tour.T.Frames(3);
        // Counted after the hover frames, so a pulse from pointing at the button does not pass for
        // the one from the press.
        var before = right.Sent.Count;
        Assert.True(tour.T.RunUntil(() => !ui.IsPlaying, 3));

        tour.T.Input.QuickTap(MouseButton.Left); // the trigger, pressed and let go inside one frame
        tour.T.Frames(2);

        Assert.True(ui.IsPlaying, "no click sound for the controller");
        Assert.True(right.Sent.Count > before, "no pulse on the controller that pressed");
    }
}
