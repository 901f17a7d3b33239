using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Cards;
using DorvaneTour.Scenes.Tests.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Scenes;

/// <summary>
/// A built scene, once warmed up, allocates nothing frame after frame: played by the autoplay through its
/// narration, or left alone as a visitor who does nothing. What a click or a new line allocates once is
/// allowed to show in a round; a per-frame allocation shows in every round.
/// </summary>
public sealed class SteadyFrameTests
{
    private const int Rounds = 12;
    private const int RoundFrames = 30;

    private static TheoryData<TourVariant, string> NarratedScenes()
    {
        var data = new TheoryData<TourVariant, string>();
        foreach (var variant in Enum.GetValues<TourVariant>())
        {
            data.Add(variant, variant == TourVariant.Desktop ? SceneStrings.DesktopScene1 : SceneStrings.Scene1);
            foreach (var scene in BuiltScenes.Paths[1..]) data.Add(variant, scene);
        }
        return data;
    }

    public static TheoryData<TourVariant, string> Narrated => NarratedScenes();

    public static TheoryData<TourVariant, string> Every
    {
        get
        {
            var data = NarratedScenes();
            data.Add(TourVariant.Desktop, SceneStrings.StartMenu);
            data.Add(TourVariant.Headset, SceneStrings.ScenesMainMenu);
            data.Add(TourVariant.Desktop, SceneStrings.ExploreMode);
            data.Add(TourVariant.Headset, SceneStrings.ExploreMode);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Narrated))]
    [InlineData(TourVariant.Desktop, SceneStrings.ExploreMode)]
    [InlineData(TourVariant.Headset, SceneStrings.ExploreMode)]
    public void Played_by_the_autoplay_a_scene_allocates_nothing_from_frame_to_frame(TourVariant variant, string scene)
    {
        var (t, player) = AutoplaySmallWindowTests.Start(variant, scene);
        t.Step = 1f / 60f;
        var narration = NarratedScene.Of(t.World)?.Narration;
        // Into the narration, where the most goes on: the guide talking, its pictures, the weather of its story.
        if (narration is not null)
            Assert.True(t.RunUntil(() => narration.dialogActive || player.IsFinished, 600), player.Step);
        t.RunFor(3);
        Assert.False(player.IsFinished, player.Outcome);
        Assert.True(narration is null || narration.dialogActive, "the guide is still talking when the rounds begin");

        var rounds = MeasureRounds(t);

        AssertOneRoundAllocatedNothing(t, rounds, scene);
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Left_alone_a_scene_allocates_nothing_from_frame_to_frame(TourVariant variant, string scene)
    {
        var t = Tour(variant);
        Assert.True(t.World.Scenes.Load(scene));
        t.World.EndFrame();
        // Long enough for the prompts that come after a while of nothing (the guide's call, the hint).
        t.RunFor(40);

        var rounds = MeasureRounds(t);

        AssertOneRoundAllocatedNothing(t, rounds, scene);
    }

    // A player at the keyboard: the focus ring shown (it looks for targets every frame), the pause menu, the help
    // panel, the checklist hidden; each held open while the rounds run.
    [Theory]
    [InlineData(SceneStrings.Scene3, Key.F)]
    [InlineData(SceneStrings.Scene3, Key.P)]
    [InlineData(SceneStrings.Scene5, Key.H)]
    [InlineData(SceneStrings.Scene6, Key.C)]
    [InlineData(SceneStrings.StartMenu, Key.Down)]
    public void With_a_panel_or_the_focus_ring_opened_by_a_key_a_scene_allocates_nothing_from_frame_to_frame(string scene, Key key)
    {
        var t = Tour(TourVariant.Desktop);
        Assert.True(t.World.Scenes.Load(scene));
        t.World.EndFrame();
        t.RunFor(2);
        t.Input.Tap(key);
        t.RunFor(1);

        var rounds = MeasureRounds(t);

        AssertOneRoundAllocatedNothing(t, rounds, scene);
    }

    // The slideshow's card screen while a passer-by holds a key: a card shown and another hidden every frame,
    // and the countdown ticking each second.
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_slideshow_screen_with_a_key_held_allocates_nothing_from_frame_to_frame(int buildIndex)
    {
        var t = Tour(TourVariant.Desktop);
        Slideshow.Start(t.World);
        Assert.True(t.World.Scenes.Load(buildIndex));
        t.World.EndFrame();
        t.RunFor(1);
        t.Input.Hold(Key.Space);
        t.RunFor(1);
        var shuffle = CardScreen.Of(t.World)!.Shuffle;

        var rounds = MeasureRounds(t);

        // The pick is at random, so the last one may be the first again: still shuffling is more than one
        // card shown over a few more frames (a deck of two shows one alone for 20 frames once in a million).
        var shown = new HashSet<SceneObject?>();
        for (var i = 0; i < 20; i++)
        {
            t.Frames(1);
            shown.Add(shuffle.picked);
        }
        Assert.True(shown.Count > 1, $"one card shown all along of {shuffle.cards.Count}");
        AssertOneRoundAllocatedNothing(t, rounds, scene: null);
    }

    /// <summary>A headless tour of the variant, the headset's on the simulated headset, as the App runs it.</summary>
    private static TestWorld Tour(TourVariant variant)
    {
        var t = new TestWorld();
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        return t;
    }

    private static void AssertOneRoundAllocatedNothing(TestWorld t, long[] rounds, string? scene)
    {
        if (scene is not null) Assert.Equal(scene, t.World.Scenes.Active?.Path);
        Assert.Empty(t.Errors);
        Assert.True(rounds.Min() == 0, $"bytes allocated in each round of {RoundFrames} frames: {string.Join(", ", rounds)}");
    }

    private static long[] MeasureRounds(TestWorld t)
    {
        var rounds = new long[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < RoundFrames; i++) t.World.Step(t.Step);
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return rounds;
    }
}
