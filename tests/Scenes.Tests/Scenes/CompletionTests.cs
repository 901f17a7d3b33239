using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Scene1;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Scenes;

/// <summary>The ways through scenes 1, 2 and 4 that the autoplay chain does not take.</summary>
public class CompletionTests
{
    [Fact]
    public void Scene_1_on_the_headset_opens_stage_by_stage_from_finding_the_guide_to_the_arrow()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene1, TourVariant.Headset);
        var c = (SubsScene1)scene.Controller;
        var tutorial = Assert.IsType<TutorialManagerVR>(c.tutorial);
        Assert.False(scene.TalkButton.IsInteractable);
        Assert.False(scene.Figure1.Collider.Enabled);
        // The stage prompt says what to do; the task hint waits meanwhile.
        Assert.True(tutorial.look4Dorvane.ActiveInHierarchy);
        Assert.False(scene.Rig.Hint.ActiveSelf);

        // Looking round to the guide (the simulated head turns with the right button) finds it; pointing at it
        // and pulling the trigger starts the story.
        tour.T.Input.Hold(MouseButton.Right);
        for (var i = 0; i < 200 && !tutorial.DorvaneFound; i++)
        {
            tour.T.Input.MoveMouse(new Vector2(-4f, 0f));
            tour.T.Frames(1);
        }
        tour.T.Input.Release(MouseButton.Right);
        Assert.True(tutorial.DorvaneFound);
        tour.T.RunFor(2);
        Assert.True(ScreenTargets.TryFindPoint(tour.World, ScreenTarget.OfControl("guide", scene.TalkButton.Owner), out var onGuide));
        tour.T.Input.Pointer = onGuide;
        tour.T.RunFor(1.5);
        Assert.True(scene.TalkButton.IsInteractable);
        Assert.True(tutorial.clickCanvas.ActiveSelf);
        tour.ClickAt(onGuide);
        Assert.True(c.dialogActive);
        Assert.False(tutorial.clickCanvas.ActiveSelf); // gone with the click, not left up through the story

        // After the story the info button by the sign opens it; the pause moves the tutorial to its last stage.
        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 50));
        Assert.True(tour.T.RunUntil(() => tutorial.infoIconCanvas.ActiveSelf, 2));
        scene.Signs[0].Open();
        tour.Press(Key.E);
        Assert.True(tour.T.RunUntil(() => tutorial.pauseCanvas.ActiveSelf, 2));
        Assert.Equal(0, c.signSeen);
        tour.Press(Key.P);
        tour.Press(Key.P);
        Assert.True(tour.T.RunUntil(() => c.signSeen == 1, 25));
        Assert.True(c.dorvane2.ActiveSelf);
        tour.T.Frames(2);
        Assert.True(scene.Arrow.ActiveSelf);
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [InlineData(TourVariant.Desktop)]
    [InlineData(TourVariant.Headset)]
    public void Scene_1s_guide_calls_from_where_it_stands_with_its_bubble_beside_the_arrow(TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene1, variant);
        var c = (SubsScene1)scene.Controller;
        Assert.Same(scene.TextBubble1, scene.CallBubble); // one figure: it calls from its first place
        scene.Dorvane1.SetActive(true);
        c.StartTalking();
        Assert.False(scene.CallBubble.ActiveSelf);
        // The desktop's tip cards, open in the middle at the top, fold to their button when the guide calls.
        var tips = tour.World.Query<cornerCardsTimer>().SingleOrDefault();
        Assert.Equal(variant == TourVariant.Desktop, tips is not null);
        tips?.cornerCardsOPEN();

        c.SignWasSeen();
        Assert.True(tour.T.RunUntil(() => scene.Arrow.ActiveSelf, 10));
        tour.T.Frames(2);
        Assert.True(scene.CallBubble.ActiveInHierarchy, "the guide calls without its bubble");
        Assert.Equal(scene.CallText, scene.CallBubbleLabel.text);
        if (tips is not null)
        {
            Assert.False(tips.cornerPanel.ActiveSelf);
            Assert.True(tips.helpButton.ActiveSelf);
        }
    }

    [Fact]
    public void Scene_1_on_the_headset_a_press_on_the_guide_itself_during_the_aim_prompt_keeps_the_tutorial_in_step()
    {
        // Found by the soak: the figure takes the trigger from the aim stage on, so the story could start a stage
        // early; its end then brought the click prompt back, and the stages after it never reached the arrow.
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene1, TourVariant.Headset);
        var c = (SubsScene1)scene.Controller;
        var tutorial = Assert.IsType<TutorialManagerVR>(c.tutorial);
        var headset = (SimulatedHeadset)tour.World.XR.Device!;
        for (var yaw = 0f; yaw < 360f && !tutorial.DorvaneFound; yaw += 10f)
        {
            headset.LookAt(yaw, 0f);
            tour.T.Frames(1);
        }
        tour.T.RunFor(2);
        Assert.True(tutorial.aimCanvas.ActiveSelf);
        Assert.True(scene.Figure1.Collider.Enabled);

        foreach (var press in scene.Figure1.Root.GetComponent<DorvaneTour.Scenes.Ui.ColliderClick>()!.onClick) press();
        Assert.True(c.dialogActive);
        tour.T.RunFor(2);
        Assert.False(tutorial.aimCanvas.ActiveSelf || tutorial.clickCanvas.ActiveSelf);

        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 50));
        Assert.True(tour.T.RunUntil(() => tutorial.infoIconCanvas.ActiveSelf, 2));
        Assert.False(tutorial.clickCanvas.ActiveSelf);
        scene.Signs[0].Open();
        tour.Press(Key.E);
        Assert.True(tour.T.RunUntil(() => tutorial.pauseCanvas.ActiveSelf, 2));
        tour.Press(Key.P);
        tour.Press(Key.P);
        Assert.True(tour.T.RunUntil(() => c.signSeen == 1, 25));
        tour.T.Frames(2);
        Assert.True(scene.Arrow.ActiveSelf);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Scene_4_skip_calls_the_player_on_at_once_and_the_button_goes()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene4);
        var c = (SubsScene4)scene.Controller;
        var skip = tour.World.Find("Skip")!;
        Assert.True(skip.ActiveSelf);
        tour.Click(skip.GetComponent<Button>()!);
        Assert.True(c.callbackStarted);
        Assert.True(tour.T.RunUntil(() => c.arrowActive && !c.dialogActive, 8));
        tour.T.Frames(2);
        Assert.True(scene.Arrow.ActiveSelf);
        Assert.False(skip.ActiveSelf);
        Assert.Equal(0, c.audioPlayed); // skipped: the story was not heard
        // The guide calls from its second place, with its bubble, as after the story.
        Assert.False(scene.Dorvane1.ActiveSelf);
        Assert.True(scene.CallBubble.ActiveInHierarchy);
    }

    [Fact]
    public void Scene_4s_call_back_leaves_the_desktop_pause_menu_a_screen_menu_that_still_works()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene4);
        var c = (SubsScene4)scene.Controller;
        var menu = NarratedSceneTests.Hud(scene).PauseMenu;
        List<(string, InterfaceRect, bool)> Drawn()
        {
            var commands = new List<InterfaceDrawCommand>();
            InterfaceDrawList.Collect(tour.World, MonospaceFontMetrics.Default, commands);
            return commands.Where(d => d.Kind == InterfaceDrawKind.Rect && LayoutCheck.IsUnder(d.Source, menu))
                .Select(d => (d.Source.Name, d.Rect, d.IsOverlay)).ToList();
        }
        tour.Press(Key.P);
        Assert.True(menu.ActiveSelf);
        var before = Drawn();
        Assert.NotEmpty(before);
        tour.Press(Key.P);

        // The call-back moves the pause menu to its world pose for the headset.
        tour.Click(tour.World.Find("Skip")!.GetComponent<Button>()!);
        Assert.True(tour.T.RunUntil(() => c.arrowActive, 8));
        Assert.Equal(SubsScene4.CallBackMenuPosition, menu.Transform.Position);

        tour.Press(Key.P);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, tour.World.Time.TimeScale);
        Assert.Equal(before, Drawn());
        var resume = menu.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Resume");
        tour.Click(resume);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Scene_2_counts_each_rock_once_on_its_checklist_and_hides_the_rock_tutorial_at_the_first()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene2);
        var c = (SubsScene2)scene.Controller;
        c.rockTutorialUI!.SetActive(true);
        var rock = c.rock1.GetComponent<RockInteract>()!;
        rock.HoldRock();
        rock.ReleaseRock();
        tour.T.Frames(2);
        rock.HoldRock();
        rock.ReleaseRock();
        tour.T.Frames(2);
        Assert.Equal(1, c.rocks);
        Assert.False(c.rockTutorialUI.ActiveSelf);
        Assert.Equal(" 1 / 4", c.checkList1.Find(ChecklistPanels.RockPath)!.GetComponent<RichTextLabel>()!.text);
        Assert.Equal(1, tour.World.FindComponent<Helper>()!.RockCount);

        // Two clicks on the guide count one talk.
        scene.TalkButton.Click();
        scene.TalkButton.Click();
        Assert.Equal(" 1 / 1", c.checkList1.Find(ChecklistPanels.TalkDorvanePath)!.GetComponent<RichTextLabel>()!.text);
    }
}
