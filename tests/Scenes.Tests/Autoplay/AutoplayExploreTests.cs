/*
 * Runs the automatic player through explore mode once for each variant and judges the run by its
 * exit code, the places seen and its log lines. The player is the world's input source, so
 * stepping the world drives it, and the test only watches between steps.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Explore;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>The player in explore mode, headless: every place, a sign and a rock in each, then the menu.</summary>
public sealed class AutoplayExploreTests
{
    [Theory]
    [InlineData(TourVariant.Desktop, SceneStrings.StartMenu)]
    [InlineData(TourVariant.Headset, SceneStrings.ScenesMainMenu)]
    public void It_visits_every_place_reads_a_sign_looks_at_a_rock_and_goes_back_to_the_menu(TourVariant variant, string menu)
    {
        // Twenty steps make one simulated second. The headset, the catalogue and the input source
        // are all set before the scene is loaded.
        var t = new TestWorld(step: 1f / 20f);
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        var player = new AutoplayPlayer(t.World) { ReadSeconds = 1 };
        t.World.Input.Source = player;
        t.World.Scenes.Load(SceneStrings.ExploreMode);
        t.World.EndFrame();

        var visited = new List<int>();
        Assert.True(t.RunUntil(() =>
        {
            // Runs at each check and notes a place only when it changes: 0, 0, 1, 1 gives 0, 1.
            // Coming back to an earlier place would be noted again and fail the comparison below.
            // Outside explore mode there is no place to note.
            if (ExploreModeScene.Of(t.World) is { } b && (visited.Count == 0 || visited[^1] != b.Place)) visited.Add(b.Place);
            return player.IsFinished;
        }, 600), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(menu, t.World.Scenes.Active?.Path);
        Assert.Equal(Enumerable.Range(0, ExploreModeScene.Places.Length), visited);

        var said = t.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(AutoplayPlayer.Prefix, StringComparison.Ordinal)).ToList();
        // Every place but the forest has a sign; every place has rocks.
        Assert.Equal(ExploreModeScene.Places.Length - 1, said.Count(m => m.Contains("sign open", StringComparison.Ordinal)));
        // The two variants end a rock differently in the log, so each has its own text to count,
        // and the count must be exactly one for each place.
        var rockDone = variant == TourVariant.Desktop ? "(looked at: False)" : "let go";
        Assert.Equal(ExploreModeScene.Places.Length, said.Count(m => m.Contains(rockDone, StringComparison.Ordinal)));
        Assert.Empty(t.Errors);
    }
}
