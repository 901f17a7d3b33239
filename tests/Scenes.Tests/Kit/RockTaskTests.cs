using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>Scene 2's rocks as the kit wires them for each variant, and what the scene tells the player to do with them.</summary>
public class RockTaskTests
{
    [Theory]
    [InlineData(TourVariant.Desktop)]
    [InlineData(TourVariant.Headset)]
    public void Each_variant_gets_its_own_pick_up_and_is_told_its_own_controls(TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2, variant);
        var words = RockTask.WordsFor(scene.Rig);
        var other = words == RockTask.Desktop ? RockTask.Headset : RockTask.Desktop;
        var rocks = tour.World.Query<GrabInteractable>().Select(g => g.Owner).ToList();
        Assert.Equal(SubsScene2.RocksNeeded, rocks.Count);
        foreach (var rock in rocks)
        {
            Assert.Equal(variant == TourVariant.Desktop, rock.GetComponent<RockInteract>() is not null);
            Assert.Equal(variant == TourVariant.Desktop, rock.GetComponent<Rockation>() is not null);
            Assert.Equal(variant == TourVariant.Headset, rock.GetComponent<ReturnRock>() is not null);
            Assert.NotNull(rock.Find("Label"));
        }
        Assert.Equal(variant == TourVariant.Desktop, tour.World.Find("Rock Hold Controls") is not null);

        // After the story the hint, the idle helper and the tutorial prompt speak of the variant's controls.
        var controller = Assert.IsType<SubsScene2>(scene.Narration);
        controller.audioPlayed = 1;
        tour.T.Frames(2);
        Assert.Equal(words.Hint, scene.Rig.HintText.text);
        Assert.Contains(words.Hint, scene.HintTexts);
        Assert.DoesNotContain(other.Hint, scene.HintTexts);
        var helperRock = tour.World.Find("Rock Help")!.GetComponent<RichTextLabel>()!;
        Assert.Equal(words.HelperPrompt, helperRock.text);
        var tutorial = controller.rockTutorialUI!.Find("Text")!.GetComponent<RichTextLabel>()!;
        Assert.Equal(words.Tutorial, tutorial.text);
        if (variant == TourVariant.Headset)
            Assert.All(new[] { words.Hint, words.HelperPrompt, words.Tutorial }, t => Assert.DoesNotContain("Click", t));
        Assert.True(scene.Rig.Hint.ActiveSelf);
    }

    [Fact]
    public void While_a_rock_is_in_hand_the_hint_to_pick_one_up_keeps_quiet()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2);
        var controller = Assert.IsType<SubsScene2>(scene.Narration);
        controller.audioPlayed = 1;
        tour.T.Frames(2);
        Assert.True(scene.Rig.Hint.ActiveSelf);
        var rock = controller.rock1.GetComponent<RockInteract>()!;
        rock.HoldRock();
        tour.T.Frames(2);
        Assert.False(scene.Rig.Hint.ActiveSelf);
        rock.ReleaseRock();
        tour.T.Frames(2);
        Assert.True(scene.Rig.Hint.ActiveSelf);
    }

    /// <summary>
    /// Looking at a rock in hand is not being idle: however long it is held, the "Need a hand?" panel does not
    /// come up over it; once it is let go the idle time starts again from nothing.
    /// </summary>
    [Theory]
    [InlineData(TourVariant.Desktop)]
    [InlineData(TourVariant.Headset)]
    public void The_idle_hints_wait_while_a_rock_is_held_and_time_again_from_its_release(TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2, variant);
        var controller = Assert.IsType<SubsScene2>(scene.Narration);
        var helper = tour.World.FindComponent<Helper>()!;
        var hints = tour.World.Find("Hints")!;
        controller.audioPlayed = 1;
        var grab = controller.rock1.GetComponent<GrabInteractable>()!;
        var lift = controller.rock1.GetComponent<RockInteract>();
        // Held as each variant holds it: lifted on the desktop, taken by the right hand's ray on the headset.
        var ray = variant == TourVariant.Headset ? Assert.IsType<DorvaneTour.Scenes.Rigs.HeadsetRig>(scene.Rig).Xr.RightRay : null;
        void Hold()
        {
            if (lift is not null) lift.HoldRock();
            else
            {
                grab.Enabled = true;
                ray!.Transform.Rotation = MathX.LookRotation(System.Numerics.Vector3.Normalize(controller.rock1.Transform.Position - ray.Transform.Position));
            }
        }
        Hold();
        tour.T.Frames(1);
        if (ray is not null) tour.World.XR.Device = null; // the hand keeps its pose and its grip from here on
        if (ray is not null) { ray.GripHeld = true; tour.T.Frames(1); }
        Assert.True(lift?.holding ?? grab.IsSelected);

        tour.T.RunFor(helper.idleThreshold * 2f);
        Assert.False(hints.ActiveSelf, "the hint panel came up over the rock in hand");

        if (lift is not null) lift.ReleaseRock();
        else ray!.GripHeld = false;
        tour.T.RunFor(helper.idleThreshold - 2f);
        Assert.False(hints.ActiveSelf, "the idle time did not start again at the release");
        tour.T.RunFor(4f);
        Assert.True(hints.ActiveSelf);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_held_rock_sits_a_little_below_the_middle_of_the_view_near_or_far(int width, int height)
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        var controller = Assert.IsType<SubsScene2>(scene.Narration);
        controller.audioPlayed = 1;
        var rock = controller.rock1.GetComponent<RockInteract>()!;
        var camera = Camera.Main(tour.World)!;
        var top = new[] { "Help Button", "Checklist Button", "Controls Button", "Pause Button", "Static Pause Button 1" }
            .Select(n => ScreenRects.Of(tour.World, tour.World.Find(n)!, camera)!.Value).ToList();
        rock.HoldRock();

        foreach (var distance in new[] { RockInteract.NearLimit, RockInteract.RestingHoldDist, RockInteract.FarLimit })
        {
            rock.holdDist = distance;
            tour.T.Frames(2);
            var at = camera.WorldToScreenPoint(rock.Transform.Position)!.Value;
            Assert.InRange(at.Y, height * 0.5f, height * 0.65f);
            var box = ScreenBoxes.OfCollider(rock.GetComponent<Collider>()!, camera)!.Value;
            // Its collider's box, a little larger than the rock, stays under the buttons at the top.
            foreach (var button in top) Assert.True(ScreenRects.Shared(box, button) is null, $"the rock {box} meets a top button {button} at {distance} m");
        }
    }
}
