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
    public enum How { Mouse, Keys }

    public static TheoryData<string, How> Activations()
    {
        var data = new TheoryData<string, How>();
        foreach (var what in new[] { "guide", "sign", "sign close", "help button", "pause subtitles", "arrow" })
            foreach (var how in Enum.GetValues<How>()) data.Add(what, how);
        return data;
    }

    /// <summary>The interface source with a long click and no hover sound, so "is it playing" means "a click sounded".</summary>
    private static AudioSource Listen(World world)
    {
        var sounds = world.Query<UIAudioManager>()[0];
        sounds.hoverSound = null;
        sounds.clickSound = AudioClip.FromSamples("click", new float[AudioMixer.SampleRate * 2 * 2]);
        return sounds.audioSource!;
    }

    [Theory]
    [MemberData(nameof(Activations))]
    public void Every_activation_sounds(string what, How how)
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        var kit = NarratedScene.Of(tour.World)!;
        var hud = ((DesktopRig)kit.Rig).Hud;
        var ui = Listen(tour.World);
        var focus = tour.World.Query<SceneFocus>()[0];

        void Focus(SceneObject target)
        {
            for (var i = 0; i <= focus.Targets.Count && !(focus.Focused is Component c && c.Owner == target); i++) tour.Press(SceneFocus.NextKey);
            Assert.True(focus.Focused is Component f && f.Owner == target, $"F never reached {target.Name}");
        }
        void Quiet() => Assert.True(tour.T.RunUntil(() => !ui.IsPlaying, 3));
        void Act(SceneObject target, Action byMouse, bool menuItem = false)
        {
            Quiet();
            if (how == How.Mouse) byMouse();
            else
            {
                if (!menuItem) Focus(target);
                tour.Press(Key.Enter);
            }
        }

        // Reach the moment the activation belongs to.
        if (what is "sign" or "sign close" or "arrow")
        {
            ((IColliderMouseListener)kit.Guide.Trigger).OnMouseButtonDown();
            Assert.True(tour.T.RunUntil(() => kit.Narration.audioPlayed > 0 && !kit.Narration.dialogActive, 120));
        }
        var sign = kit.Signs[0];
        if (what is "sign close" or "arrow") sign.Open();
        if (what == "arrow")
        {
            sign.Close();
            Assert.True(tour.T.RunUntil(() => kit.Arrow.ActiveInHierarchy && !kit.Narration.dialogActive, 30));
            tour.T.RunFor(1);
        }

        switch (what)
        {
            case "guide": Act(kit.Dorvane1, () => tour.ClickCollider(kit.Dorvane1)); break;
            case "sign": Act(sign.Owner, () => tour.ClickCollider(sign.Owner)); break;
            case "sign close": Act(kit.SignCloseButtons[0].Owner, () => tour.Click(kit.SignCloseButtons[0]), menuItem: true); break;
            case "help button":
                var help = hud.Overlay.Find("Help Button")!;
                Act(help, () => tour.Click(help.GetComponent<Button>()!));
                break;
            case "pause subtitles":
                tour.Press(Key.P);
                var subs = hud.PauseMenu.Find("Panel/Subtitles")!;
                if (how == How.Keys) tour.Press(Key.Down);
                Act(subs, () => tour.Click(subs.GetComponent<Button>()!), menuItem: true);
                break;
            case "arrow": Act(kit.Arrow, () => tour.ClickCollider(kit.Arrow)); break;
        }
        Assert.True(ui.IsPlaying, $"no click sound for the {what} by {how}");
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
        var before = right.Sent.Count;
        Assert.True(tour.T.RunUntil(() => !ui.IsPlaying, 3));

        tour.T.Input.QuickTap(MouseButton.Left); // the trigger, pressed and let go inside one frame
        tour.T.Frames(2);

        Assert.True(ui.IsPlaying, "no click sound for the controller");
        Assert.True(right.Sent.Count > before, "no pulse on the controller that pressed");
    }
}
