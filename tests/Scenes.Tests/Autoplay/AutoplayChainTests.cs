using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>The player through the built scenes from the start menu, headless, as `--autoplay` runs it.</summary>
public sealed class AutoplayChainTests
{
    [Theory]
    [InlineData(TourVariant.Desktop, SceneStrings.StartMenu)]
    [InlineData(TourVariant.Headset, SceneStrings.ScenesMainMenu)]
    public void From_the_start_menu_it_plays_the_whole_tour_as_a_visitor_to_the_menu_after_scene_7_and_records_the_survey_once(TourVariant variant, string menu)
    {
        var (t, player) = AutoplaySmallWindowTests.Start(variant, menu);

        Assert.True(t.RunUntil(() => player.IsFinished, 1200), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.ScenesMainMenu, t.World.Scenes.Active?.Path);
        Assert.Equal([SceneChanger.DefaultSurveyUrl], t.World.App.OpenedUrls);

        var said = t.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(AutoplayPlayer.Prefix, StringComparison.Ordinal)).ToList();
        int At(string text) => said.FindIndex(m => m.Contains(text, StringComparison.Ordinal));
        if (variant == TourVariant.Desktop)
        {
            // Scene 1: both lessons before the guide, the guide before the sign, the sign before the arrow.
            Assert.True(At("lesson 'Exploring' done") >= 0 && At("lesson 'Exploring' done") < At("lesson 'Getting help' done"));
            Assert.True(At("lesson 'Getting help' done") < At("click guide at"));
        }
        else Assert.True(At("the guide is found") >= 0 && At("the guide is found") < At("the guide may be clicked") && At("the guide may be clicked") < At("click guide at"));
        Assert.True(At("now in 'DorvaneDesktop/Scenes/Scene 2 (Trailhead)'") > At("sign open"));
        // Scene 2: each of the four rocks picked up, turned and put back (desktop) or grabbed and let go (headset).
        foreach (var rock in new[] { "Coal", "Zinc ore", "Lead ore", "Slag" })
            Assert.Contains(said, m => m.Contains(variant == TourVariant.Desktop ? $"rock {rock} back in its place (looked at: True)" : $"rock {rock} let go", StringComparison.Ordinal));
        foreach (var scene in new[] { SceneStrings.Scene2, SceneStrings.Scene3, SceneStrings.Scene4, SceneStrings.Scene5, SceneStrings.Scene6, SceneStrings.Scene7, SceneStrings.ScenesMainMenu })
            Assert.Contains(said, m => m.Contains($"now in '{scene}'", StringComparison.Ordinal));
        Assert.Empty(t.Errors);
    }
}
