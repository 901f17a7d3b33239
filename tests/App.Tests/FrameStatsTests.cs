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

    [Fact]
    public void Warm_up_frames_are_left_out_of_the_spread()
    {
        var stats = new FrameStats(300);
        for (var i = 1; i <= 300; i++) stats.Add(0, 0, i <= FrameStats.WarmUpFrames ? 1_000_000 : 0);

        Assert.Contains("most none", stats.AllocationSpread());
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
