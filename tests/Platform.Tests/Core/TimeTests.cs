/*
 * Pins down how World.Step turns a real frame length into scaled and unscaled time. Each test
 * steps a fresh World by hand and reads World.Time, either directly or from a component during its
 * frame. TimeScale is set between steps and affects the steps that follow.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// For 10 s at scale 0.5 the cap gives 1/3 and the scale then gives 1/6; scaling first would
    /// give 5, capped to 1/3.
    /// </summary>
    [Theory]
    // real frame, time scale, scaled delta, unscaled delta
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.016f, 0.5f, 0.008f, 0.016f)]
    [InlineData(0.016f, 0f, 0f, 0.016f)]
    [InlineData(0.016f, 2f, 0.032f, 0.016f)]
    [InlineData(1f / 3f, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(0.5f, 1f, 1f / 3f, 1f / 3f)]       // a long frame is capped
    [InlineData(10f, 0.5f, 1f / 6f, 1f / 3f)]       // the cap applies before the scale
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(0.016f, -1f, 0f, 0.016f)]           // a negative scale reads as 0
    [InlineData(0.016f, float.NaN, 0f, 0.016f)]
    public void Frame_time_is_capped_then_scaled(float real, float scale, float scaled, float unscaled)
    {
        var world = new World();
        world.Time.TimeScale = scale;
        world.Step(real);
        Assert.Equal(scaled, world.Time.DeltaTime, 6);
        Assert.Equal(unscaled, world.Time.UnscaledDeltaTime, 6);
        // After a single step from zero, both running clocks must equal that step's deltas.
        Assert.Equal(scaled, world.Time.TimeSinceStart, 6);
        Assert.Equal(unscaled, world.Time.UnscaledTime, 6);
    }

    [Fact]
    public void Clocks_and_frame_count_accumulate()
    {
        var world = new World();
        Assert.Equal(0, world.Time.FrameCount);
        for (var i = 0; i < 10; i++) world.Step(0.1f);
        world.Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++) world.Step(0.1f);
        world.Time.TimeScale = 0.5f;
        for (var i = 0; i < 10; i++) world.Step(1f); // capped at 1/3 each

        Assert.Equal(30, world.Time.FrameCount);
        // Scaled time is 10 × 0.1, then nothing while paused, then 10 × 1/3 × 0.5. The paused
        // steps still count as frames and still add 1.0 to unscaled time.
        Assert.Equal(1.0 + 10 / 6.0, world.Time.TimeAsDouble, 5);
        Assert.Equal(2.0 + 10 / 3.0, world.Time.UnscaledTime, 5);
    }

    [Fact]
    public void Components_read_the_frame_time_of_their_frame()
    {
        var world = new World();
        var seen = new List<float>();
        world.CreateObject("o").AddComponent<Hook>(h => h.Frame = () => seen.Add(h.World.Time.DeltaTime));
        world.Step(0.02f);
        world.Time.TimeScale = 0f;
        world.Step(0.02f);
        Assert.Equal(new[] { 0.02f, 0f }, seen);
    }
}
