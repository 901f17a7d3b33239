using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>The "..." beside the guide asks for the click that starts the story; it stays down while the guide talks.</summary>
public class TalkBubbleWhileTalkingTests
{
    // Scene 1's guide is reached through its tutorials and never shows the bubble again once it has talked.
    public static TheoryData<string, TourVariant> StoryScenes => Rows(SceneStrings.DesktopScene1);

    // Scene 6's guide leaves before its story ends; elsewhere it stays and may be clicked again.
    public static TheoryData<string, TourVariant> GuideStays => Rows(SceneStrings.DesktopScene1, SceneStrings.Scene6);

    private static TheoryData<string, TourVariant> Rows(params string[] without)
    {
        var data = new TheoryData<string, TourVariant>();
        foreach (var p in BuiltScenes.Paths.Except(without))
            foreach (var v in Enum.GetValues<TourVariant>()) data.Add(p, v);
        return data;
    }

    // A sign read while the guide still talked put the bubble back up once its card closed (scenes 3 and 4),
    // and scene 6's guide kept it all through its story.
    [Theory]
    [MemberData(nameof(StoryScenes))]
    public void The_talk_bubble_stays_down_while_the_guide_talks_through_signs_read_and_a_pause(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        Assert.True(BubbleShown(scene), "the bubble asks for the first click");

        // Before the click a card and the pause menu leave it up.
        for (var i = 0; i < scene.Signs.Count; i++) ReadSign(tour, scene, i, byKey: false);
        Pause(tour, scene);
        Assert.True(BubbleShown(scene), "a card or the pause menu took the bubble down before the guide talked");

        tour.ClickCollider(scene.Dorvane1);
        Assert.True(tour.T.RunUntil(() => scene.Narration.dialogActive, 5));
        Watch(tour, scene, 2, "once the guide starts");

        for (var i = 0; i < scene.Signs.Count; i++)
        {
            ReadSign(tour, scene, i, byKey: false);
            Watch(tour, scene, 1, $"after sign {i + 1} was closed with its button");
            ReadSign(tour, scene, i, byKey: true);
            Watch(tour, scene, 1, $"after sign {i + 1} was closed with its key");
        }
        Pause(tour, scene);
        Watch(tour, scene, 1, "after the pause menu was closed");
        Assert.True(scene.Narration.dialogActive, "the story ended before the checks were done");

        // To the end of the story, and through the call-back a card read after it starts.
        WatchUntil(tour, scene, () => scene.Narration.audioPlayed > 0, 200, "later in the story");
        if (scene.Signs.Count > 0) ReadSign(tour, scene, 0, byKey: true);
        Watch(tour, scene, 8, "after the story");
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(GuideStays))]
    public void The_talk_bubble_comes_back_once_the_story_is_over(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        tour.ClickCollider(scene.Dorvane1);
        Assert.True(tour.T.RunUntil(() => scene.Narration.dialogActive, 5));
        Assert.True(tour.T.RunUntil(() => scene.Narration.audioPlayed > 0, 200));
        tour.T.Frames(2);
        Assert.True(BubbleShown(scene));
        Assert.True(scene.TalkButton.interactable);
    }

    /// <summary>The bubble as drawn: its object shown, its picture on and not faded out.</summary>
    private static bool BubbleShown(NarratedScene scene)
    {
        var button = scene.TalkButton.Owner;
        return button.ActiveInHierarchy && button.GetComponent<Image>()!.Enabled && OpacityGroup.AlphaAt(button) > 0f;
    }

    private static void Watch(TourWorld tour, NarratedScene scene, double seconds, string when)
    {
        var frames = (int)Math.Ceiling(seconds / tour.T.Step);
        for (var i = 0; i < frames; i++) Step(tour, scene, when);
    }

    private static void WatchUntil(TourWorld tour, NarratedScene scene, Func<bool> done, double maxSeconds, string when)
    {
        var frames = (int)Math.Ceiling(maxSeconds / tour.T.Step);
        for (var i = 0; i < frames && !done(); i++) Step(tour, scene, when);
        Assert.True(done());
    }

    private static void Step(TourWorld tour, NarratedScene scene, string when)
    {
        tour.T.Frames(1);
        Assert.False(scene.Narration.dialogActive && BubbleShown(scene), $"the talk bubble is up while the guide talks, {when}");
    }

    /// <summary>Opens a sign and closes it with its button (a click where it is drawn on the desktop) or its key.</summary>
    private static void ReadSign(TourWorld tour, NarratedScene scene, int i, bool byKey)
    {
        var sign = scene.Signs[i];
        sign.Open();
        tour.T.Frames(10);
        Assert.True(sign.IsOpen);
        if (byKey) tour.Press(Key.Escape);
        else if (scene.Variant == TourVariant.Desktop) tour.Click(scene.SignCloseButtons[i]);
        else
        {
            scene.SignCloseButtons[i].Click();
            tour.T.Frames(2);
        }
        Assert.False(sign.IsOpen);
    }

    private static void Pause(TourWorld tour, NarratedScene scene)
    {
        tour.Press(Key.P);
        Assert.True(scene.Rig.PauseMenu.ActiveInHierarchy);
        tour.T.Frames(10);
        tour.Press(Key.P);
        Assert.False(scene.Rig.PauseMenu.ActiveInHierarchy);
    }
}
