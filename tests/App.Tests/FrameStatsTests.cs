namespace DorvaneTour.App.Tests;

public class FrameStatsTests
{
    // One large frame (a clip decoded on first play) and a small cost every frame must read apart: the mean alone
    // blurs them into one figure.
    [Fact]
    public void The_allocation_spread_names_the_one_off_frames_apart_from_the_every_frame_cost()
    {
        var stats = new FrameStats(400);
        for (var i = 1; i <= 400; i++) stats.Add(0, 0, i == 200 ? 600_000 : 100);

        var spread = stats.AllocationSpread();

        Assert.Contains("p50 100 B", spread);
        Assert.Contains("p99 100 B", spread);
        Assert.Contains("at frame 200", spread);
        Assert.DoesNotContain("at frame 199", spread);
    }

    // The window reads a frame's allocation around its drawing figures too: the figures' own arrays growing
    // (at 256, 512, ... frames) must not show as the frames' allocation.
    [Fact]
    public void The_figures_growing_their_own_arrays_are_not_counted_as_a_frame_allocation()
    {
        var stats = new FrameStats(256);
        for (var i = 0; i < 2_100; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stats.AddWork(90_000, 5_000_000, 1_000_000);
            stats.Add(0, 0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Contains("most none", stats.AllocationSpread());
    }

    [Fact]
    public void Warm_up_frames_are_left_out_of_the_spread()
    {
        var stats = new FrameStats(300);
        for (var i = 1; i <= 300; i++) stats.Add(0, 0, i <= FrameStats.WarmUpFrames ? 1_000_000 : 0);

        Assert.Contains("most none", stats.AllocationSpread());
    }

    // A scene change allocates megabytes in its load frame and the frame its components start in; the steady
    // figure must leave those two out and say how each scene did apart from the others.
    [Fact]
    public void Frames_that_load_or_start_a_scene_are_left_out_and_each_scene_has_its_own_figure()
    {
        var stats = new FrameStats(400);
        stats.SceneLoaded("Scenes/First");
        for (var i = 1; i <= 400; i++)
        {
            stats.Add(0, 0, i is 200 or 201 ? 5_000_000 : i > 200 ? 8 : 0);
            if (i == 200) stats.SceneLoaded("Scenes/Second");
        }

        var report = stats.Report(1, rendered: false);

        Assert.Contains("B/frame in steady state (frames 61-400 less the 2 that load or start a scene)", report);
        Assert.Contains("First: 0 B/frame over 139 steady frames", report);
        Assert.Contains("Second: 8 B/frame over 199 steady frames", report);
        Assert.DoesNotContain("at frame 200", report);
        Assert.DoesNotContain("at frame 201", report);
    }

    // The runtime counts a gen2 collection in gen0 and gen1 as well: a gap with one gen2 must not read as three.
    [Theory]
    [InlineData(1, 0, 0, "gen0 1 pausing 4.0 ms")]
    [InlineData(1, 1, 1, "gen2 1 pausing 4.0 ms")]
    [InlineData(3, 2, 1, "gen0 1, gen1 1, gen2 1 pausing 4.0 ms")]
    [InlineData(0, 0, 0, "")]
    public void A_gap_names_each_collection_at_its_own_level(int gen0, int gen1, int gen2, string expected)
    {
        var before = new RuntimeProbe(TimeSpan.Zero, 0, 10, 5, 2, TimeSpan.FromMilliseconds(1));
        var after = before with { Gen0 = 10 + gen0, Gen1 = 5 + gen1, Gen2 = 2 + gen2, GcPause = TimeSpan.FromMilliseconds(5) };

        Assert.Equal(expected, after.Collections(before));
    }

    [Fact]
    public void A_scene_change_is_reported_with_its_parts_and_what_the_runtime_did_meanwhile()
    {
        var stats = new FrameStats(300);
        var ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        var start = new RuntimeProbe(TimeSpan.FromMilliseconds(100), 1000, 4, 2, 1, Allocated: 7L << 20);
        var end = start with { Jit = TimeSpan.FromMilliseconds(130), JitMethods = 1250, Gen0 = 5, Allocated = (7L << 20) + (5L << 19) };
        stats.SceneChange("Dorvane/Scenes/Scene 6 (Acid Rain) VR",
            new SceneGap(90 * ms, 60 * ms, new Platform.SceneLoadTimes(2 * ms, 50 * ms, 8 * ms), 10 * ms, 20 * ms, 25, start, end, 3));
        for (var i = 0; i < 10; i++) stats.Add(0, 0, 0);

        var report = stats.Report(1, rendered: true);

        Assert.Contains("longest time between the frames either side of one 90.0 ms", report);
        Assert.Contains("Scene 6 (Acid Rain) VR 90.0 ms (loading 60.0: teardown 2.0, build 50.0, enable 8.0; first update 10.0; drawing 20.0 with 25 meshes and 3 pictures uploaded; " +
            "JIT 30.0 ms for 250 methods and 2.5 MB allocated on the main thread; GC gen0 1 pausing 0.0 ms)", report);
    }

    // A step reached again later (a second loading wait, say) must not move the first time it was reached.
    [Fact]
    public void Start_up_steps_keep_their_order_and_the_first_time_each_was_reached()
    {
        var stats = new FrameStats(10);
        stats.Step("window open");
        stats.Step("art ready");
        var first = stats.Steps();
        Thread.Sleep(20);
        stats.Step("window open");

        Assert.Equal(first, stats.Steps());
        Assert.Matches(@"^window open \d+\.\d{3} s, art ready \d+\.\d{3} s$", first);
    }
}
