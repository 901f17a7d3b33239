/*
 * Checks that a window size written to the settings file is used by a later world, that the
 * --window option overrides it, and that an unusable stored value gives the default size. Two
 * World objects with separate stores on one path play the two launches.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Tour;

namespace DorvaneTour.App.Tests;

/// <summary>The window size a player chose is the size of the next launch, unless the command line says otherwise.</summary>
public class WindowSizeKeptTests
{
    private static AppOptions Options(params string[] args) =>
        AppOptions.Parse(args, SceneCatalogueBuilder.Create(TourVariant.Desktop), out _)!;

    [Fact]
    public void A_chosen_size_is_stored_beside_subs_and_volume_and_opens_the_next_run()
    {
        // The unique name keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "dorvane-window-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var first = new World { Settings = new KeyValueStore(new Log(), path) };
            TourSettings.WriteDefaults(first.Settings);
            WindowSettings.Write(first.Settings, 1920, 1080);
            // The second store reads from disk, so the values must be written out before it is
            // made.
            first.Settings.FlushIfDirty();

            var next = new World { Settings = new KeyValueStore(new Log(), path) };
            Assert.Equal((1920, 1080), WindowHost.WindowSize(next, Options()));
            Assert.Equal((1600, 900), WindowHost.WindowSize(next, Options("--window", "1600x900")));
            Assert.Equal(TourSettings.DefaultSubs, TourSettings.ReadSubs(next.Settings));
            Assert.Equal(TourSettings.DefaultVolume, TourSettings.ReadVolume(next.Settings));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The rows read as width times 10,000 plus height: 12800010 is 1280 by 10, and 99990720 is
    /// 9999 by 720.
    /// </summary>
    [Theory]
    [InlineData(0)]          // nothing sensible
    [InlineData(12800010)]   // 10 pixels high
    [InlineData(99990720)]   // wider than any screen
    [InlineData(-12800720)]
    public void A_stored_size_that_is_not_a_window_is_ignored(int stored)
    {
        var world = new World { Settings = new KeyValueStore(new Log()) };
        // Sets the raw number under the key, without going through WindowSettings.Write.
        world.Settings.SetInt(WindowSettings.SizeKey, stored);
        Assert.Equal((AppOptions.DefaultWidth, AppOptions.DefaultHeight), WindowHost.WindowSize(world, Options()));
    }
}
