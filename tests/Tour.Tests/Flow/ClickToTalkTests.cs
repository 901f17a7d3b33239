/*
 * Checks that clicking the guide starts the narration of its scene once, for the desktop guide and
 * the headset guide alike. A click picks one of seven scene controllers by sceneNumber, calls
 * StartTalking on it and sets the guide's flag for that scene, which makes later clicks do
 * nothing. The fixture puts counting controllers on one Dialog object, so a test reads from Calls
 * which scene started and how often. One test sends real mouse clicks through a camera and a
 * collider instead of calling the guide.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

// Controllers that only count their starts; the click components find them by the scene's own type.
public sealed class Counting1 : SubsScene1 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting2 : SubsScene2 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting3 : SubsScene3 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting4 : SubsScene4 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting5 : SubsScene5 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting6 : SubsScene6 { public int Calls; public override void StartTalking() => Calls++; }
public sealed class Counting7 : SubsScene7 { public int Calls; public override void StartTalking() => Calls++; }

public class ClickToTalkTests
{
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly SceneObject Dialog;
        public readonly SceneObject Guide;

        public Fixture()
        {
            // Kept hidden so the counting controllers never run their own lifecycle; lookups still find them.
            Dialog = T.Create("Dialog");
            Dialog.SetActive(false);
            Dialog.AddComponent<Counting1>();
            Dialog.AddComponent<Counting2>();
            Dialog.AddComponent<Counting3>();
            Dialog.AddComponent<Counting4>();
            Dialog.AddComponent<Counting5>();
            Dialog.AddComponent<Counting6>();
            Dialog.AddComponent<Counting7>();
            Guide = T.Create("Dorvane");
        }

        /// <summary>
        /// Index 0 stands for scene 1, so scene n is read at n - 1. Flags uses the same order.
        /// </summary>
        public int[] Calls() =>
        [
            Dialog.GetComponent<Counting1>()!.Calls, Dialog.GetComponent<Counting2>()!.Calls, Dialog.GetComponent<Counting3>()!.Calls,
            Dialog.GetComponent<Counting4>()!.Calls, Dialog.GetComponent<Counting5>()!.Calls, Dialog.GetComponent<Counting6>()!.Calls,
            Dialog.GetComponent<Counting7>()!.Calls,
        ];

        /// <summary>
        /// Each call adds another component to the same Guide object. Two calls therefore give two
        /// guides that share the Dialog but have their own flags.
        /// </summary>
        public GuideTalkTrigger AddGuide(bool desktop, int scene) => desktop
            ? Guide.AddComponent<dorvane>(d => { d.sceneNumber = scene; d.dialog = Dialog; })
            : Guide.AddComponent<DorvaneVR>(d => { d.sceneNumber = scene; d.dialog = Dialog; });
    }

    /// <summary>
    /// The headset guide is triggered by a public method, while the desktop guide gets its click
    /// through the mouse listener interface, hence the cast.
    /// </summary>
    private static void Click(GuideTalkTrigger g)
    {
        if (g is DorvaneVR vr) vr.TriggerDialogue();
        else ((IColliderMouseListener)g).OnMouseButtonDown();
    }

    private static bool[] Flags(GuideTalkTrigger g) => [g.scene1, g.scene2, g.scene3, g.scene4, g.scene5, g.scene6, g.scene7];

    /// <summary>
    /// Gives 2 × 7 = 14 cases, one for each guide type and scene.
    /// </summary>
    public static TheoryData<bool, int> BothGuidesEveryScene()
    {
        var data = new TheoryData<bool, int>();
        foreach (var desktop in new[] { false, true })
            for (var n = 1; n <= 7; n++) data.Add(desktop, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(BothGuidesEveryScene))]
    public void Clicking_twice_starts_only_the_matching_scene_once_and_sets_only_its_flag(bool desktop, int scene)
    {
        var f = new Fixture();
        var guide = f.AddGuide(desktop, scene);

        Click(guide);
        Click(guide);

        // For scene 3 this becomes 0,0,1,0,0,0,0. Comparing the whole array also catches a wrong
        // controller being started as well.
        var expected = new int[7];
        expected[scene - 1] = 1;
        Assert.Equal(expected, f.Calls());
        var flags = new bool[7];
        flags[scene - 1] = true;
        Assert.Equal(flags, Flags(guide));
        Assert.Empty(f.T.Errors);
    }

    /// <summary>
    /// 0 and 8 lie just outside the range, and the other two values are further out. The log must
    /// be wholly empty, so a number out of range may not even leave an info line.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 8)]
    [InlineData(true, -1)]
    [InlineData(true, int.MaxValue)]
    public void A_scene_number_outside_one_to_seven_starts_nothing_and_reports_nothing(bool desktop, int scene)
    {
        var f = new Fixture();
        var guide = f.AddGuide(desktop, scene);

        Click(guide);

        Assert.Equal(new int[7], f.Calls());
        Assert.Equal(new bool[7], Flags(guide));
        Assert.Empty(f.T.Log.Entries);
    }

    [Fact]
    public void Each_guide_component_starts_the_narration_once_on_its_own_flags()
    {
        var f = new Fixture();
        var first = f.AddGuide(false, 3);
        var second = f.AddGuide(false, 3);

        Click(first);
        Click(second);
        Click(first);
        Click(second);

        // Four clicks make two starts: each component ignores its own second click but knows
        // nothing of the other's flags. Index 2 is scene 3.
        Assert.Equal(2, f.Calls()[2]);
    }

    [Fact]
    public void A_click_long_after_the_narration_ended_is_still_ignored()
    {
        var f = new Fixture();
        var guide = f.AddGuide(true, 5);
        Click(guide);
        // Lets 30 s pass to show that the flag does not wear off with time.
        f.T.RunFor(30);
        Click(guide);
        Assert.Equal(1, f.Calls()[4]);
    }

    [Fact]
    public void A_dialog_object_without_the_matching_controller_is_named_in_an_error_and_the_click_is_spent()
    {
        var t = new TestWorld();
        var dialog = t.Create("Dialog");
        var guide = t.Create("Dorvane").AddComponent<DorvaneVR>(d => { d.sceneNumber = 4; d.dialog = dialog; });

        guide.TriggerDialogue();
        guide.TriggerDialogue();

        // Two clicks give one error. The flag is set even though no controller was found, so the
        // second click stops at the flag and does not report again.
        Assert.Equal(["No SubsScene4 on 'Dialog' to start talking."], t.Errors);
        Assert.True(guide.scene4);
    }

    [Fact]
    public void Two_real_mouse_clicks_on_the_guide_collider_start_the_narration_once()
    {
        var f = new Fixture();
        var cam = f.T.Create("Main Camera");
        // The tag marks this as the main camera, and the guide stands 5 units from it along Z, so
        // a click in the middle of the screen meets the collider.
        cam.Tag = Platform.Camera.MainTag;
        cam.AddComponent<Platform.Camera>();
        f.Guide.Transform.Position = new Vector3(0, 0, 5);
        f.Guide.AddComponent<BoxCollider>();
        f.AddGuide(true, 3);
        var centre = new Vector2(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f);

        f.T.Input.ClickAt(centre);
        // Frames between the clicks let each one be handled as a separate press.
        f.T.Frames(3);
        f.T.Input.ClickAt(centre);
        f.T.Frames(3);

        Assert.Equal(1, f.Calls()[2]);
    }

    [Fact]
    public void The_headset_guide_ignores_signs()
    {
        var f = new Fixture();
        var guide = (DorvaneVR)f.AddGuide(false, 2);
        guide.SignOpen();
        guide.SignClose();
        guide.TriggerDialogue();
        // An open sign would hold the desktop camera, but on the headset guide the sign calls must
        // neither block the click nor start anything themselves.
        Assert.Equal(1, f.Calls()[1]);
    }
}
