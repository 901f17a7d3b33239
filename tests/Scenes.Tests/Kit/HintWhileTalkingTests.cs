using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

public class HintWhileTalkingTests
{
    // A sign opened and closed mid-story put the task hint back up, asking to click a guide already talking.
    [Theory]
    [InlineData(SceneStrings.Scene3, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene4, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene5, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene7, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene3, TourVariant.Headset)]
    [InlineData(SceneStrings.Scene7, TourVariant.Headset)]
    public void The_task_hint_stays_down_while_the_guide_talks_after_a_sign_is_read_mid_story(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        tour.ClickCollider(scene.Dorvane1);
        Assert.True(tour.T.RunUntil(() => scene.Narration.dialogActive, 5));
        tour.T.RunFor(2);

        scene.Signs[0].Open();
        tour.T.Frames(10);
        scene.Signs[0].Close();
        tour.T.Frames(3);

        Assert.True(scene.Narration.dialogActive);
        Assert.False(scene.Rig.Hint.ActiveInHierarchy, $"the hint shows \"{scene.Rig.HintText.text}\" while the guide talks");
        // Once the story is over it comes back with the next step.
        Assert.True(tour.T.RunUntil(() => !scene.Narration.dialogActive, 200));
        tour.T.RunFor(1);
        Assert.True(scene.Rig.Hint.ActiveInHierarchy);
        Assert.Empty(tour.Problems);
    }
}
