/*
 * Checks the speaker icon's hop: a request lifts the icon ten units in 0.125 s and brings it back
 * in another 0.125 s. Icon builds a world and runs one frame, so that the component has captured
 * its rest position; the tests then call TriggerBounce, step frames by hand and compare the
 * anchored position with Rest. Interruptions by hiding, disabling, stopped time and a second
 * request must all leave the icon able to return to that position. The test of hiding before the
 * start builds its scene by hand, because it must do without that first frame.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

public class SpeakerBounceTests
{
    /// <summary>
    /// Both coordinates are non-zero and differ, so a reset to the origin or a swapped axis would
    /// fail the comparisons.
    /// </summary>
    private static readonly Vector2 Rest = new(40f, 20f);

    /// <summary>
    /// The position is set while the RectTransform is being added and the bounce is added after it,
    /// so both are in place when the frame below lets the component capture them.
    /// </summary>
    private static (TestWorld Test, SpeakerBounce Bounce, RectTransform Rect) Icon(float step = TestWorld.DefaultStep)
    {
        var test = new TestWorld(step: step);
        var icon = test.Create("Speaker icon");
        var rect = icon.AddComponent<RectTransform>(r => r.anchoredPosition = Rest);
        var bounce = icon.AddComponent<SpeakerBounce>();
        test.Frames();
        return (test, bounce, rect);
    }

    [Fact]
    public void Start_captures_the_rest_position_and_the_layout()
    {
        var (_, bounce, rect) = Icon();
        Assert.Same(rect, bounce.rectTransform);
        Assert.Equal(Rest, bounce.originalAnchoredPos);
        Assert.Equal(10f, bounce.bounceHeight);
        Assert.Equal(0.125f, bounce.bounceDuration);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(72)]
    [InlineData(144)]
    [InlineData(47.3)]
    [InlineData(7.7)]
    public void A_bounce_rises_and_lands_exactly_at_rest_at_any_frame_rate(double fps)
    {
        // The step is the inverse of the rate. At 7.7 fps it is about 0.13 s, longer than a whole
        // 0.125 s leg, so a step can overshoot the peak or the landing.
        var (test, bounce, rect) = Icon((float)(1 / fps));
        bounce.TriggerBounce();

        // Read after the request, which has already moved the icon. The highest point is the
        // smallest y, hence the Min below.
        var highest = rect.anchoredPosition.Y;
        var frames = 0;
        // The frame limit stops a bounce that does not end from hanging the run; the flag check
        // after the loop then fails.
        while (bounce.isBouncing && frames++ < 1000)
        {
            test.Frames();
            highest = MathF.Min(highest, rect.anchoredPosition.Y);
            Assert.Equal(Rest.X, rect.anchoredPosition.X);
            // Never past the peak nor below the rest position.
            Assert.InRange(rect.anchoredPosition.Y, Rest.Y - 10f - 1e-4f, Rest.Y + 1e-4f);
        }

        Assert.False(bounce.isBouncing);
        Assert.Equal(Rest, rect.anchoredPosition);
        // Canvas y runs down: the hop goes to a smaller y, close to the full height.
        Assert.InRange(highest, Rest.Y - 10f - 1e-4f, Rest.Y - 8f);
        // Two legs of 0.125 s, plus the frame on which it comes to rest.
        Assert.InRange(test.World.Time.TimeAsDouble, 0.25, 0.25 + 3.5 / fps + 0.02);
    }

    [Fact]
    public void The_request_already_moves_the_icon_and_the_peak_is_reached_after_one_leg()
    {
        var (test, bounce, rect) = Icon(1f / 64f); // 0.125 s is exactly 8 steps
        bounce.TriggerBounce();
        // The first step runs inside the request, advanced by the frame's time.
        var expected = Rest.Y - 10f * MathF.Sin(1f / 8f * MathF.PI / 2f);
        // One eighth of the leg gives sin(π/16) ≈ 0.195, so y is about 20 - 1.95 = 18.05.
        Assert.Equal(expected, rect.anchoredPosition.Y, 4);

        // Seven more steps complete the eight eighths, where the sine is 1 and y is 10.
        test.Frames(7);
        Assert.Equal(Rest.Y - 10f, rect.anchoredPosition.Y, 4);
        // The ninth step begins the descent with the same curve, so y is about 11.95.
        test.Frames();
        Assert.Equal(Rest.Y - 10f + 10f * MathF.Sin(1f / 8f * MathF.PI / 2f), rect.anchoredPosition.Y, 4);
    }

    [Fact]
    public void Requests_during_a_bounce_are_dropped_and_a_later_one_bounces_again()
    {
        var (test, bounce, rect) = Icon();
        bounce.TriggerBounce();
        test.RunFor(0.1);
        Assert.True(bounce.isBouncing);
        var before = rect.anchoredPosition;
        bounce.TriggerBounce(); // a second emphasised line 0.1 s later
        // An accepted request would have moved the icon within the call, so an unchanged position
        // shows that it was dropped.
        Assert.Equal(before, rect.anchoredPosition);

        // The first bounce ends on its own schedule: 0.25 s plus a couple of frames after it began.
        Assert.True(test.RunUntil(() => !bounce.isBouncing, 0.2));
        // A bounce restarted at 0.1 s would last until at least 0.35 s, beyond this limit of about
        // 0.3 s.
        Assert.InRange(test.World.Time.TimeAsDouble, 0.25, 0.25 + 3.0 / 60 + 1e-6);
        Assert.Equal(Rest, rect.anchoredPosition);

        bounce.TriggerBounce();
        Assert.True(bounce.isBouncing);
        test.Frames(4);
        Assert.True(rect.anchoredPosition.Y < Rest.Y);
    }

    [Fact]
    public void Hiding_mid_bounce_puts_the_icon_back_and_a_bounce_after_showing_starts_from_rest()
    {
        var (test, bounce, rect) = Icon();
        bounce.TriggerBounce();
        test.Frames(3);
        Assert.True(rect.anchoredPosition.Y < Rest.Y);

        bounce.Owner.SetActive(false);
        // No frame runs in between: hiding itself must restore the position.
        Assert.Equal(Rest, rect.anchoredPosition);
        Assert.False(bounce.isBouncing);

        // Hidden, a request starts nothing.
        bounce.TriggerBounce();
        Assert.False(bounce.isBouncing);

        bounce.Owner.SetActive(true);
        test.Frames(2);
        Assert.Equal(Rest, rect.anchoredPosition);
        bounce.TriggerBounce();
        Assert.True(test.RunUntil(() => !bounce.isBouncing, 1));
        Assert.Equal(Rest, rect.anchoredPosition);
    }

    [Fact]
    public void Disabling_only_the_component_ends_the_bounce_so_a_new_one_does_not_run_beside_it()
    {
        var (test, bounce, rect) = Icon();
        bounce.TriggerBounce();
        test.Frames(3);

        bounce.Enabled = false;
        Assert.Equal(Rest, rect.anchoredPosition);
        test.Frames(3);
        Assert.Equal(Rest, rect.anchoredPosition);

        bounce.Enabled = true;
        bounce.TriggerBounce();
        // The request took the first step and this frame takes the second, hence the factor 2
        // below.
        test.Frames(1);
        // Two steps of one fresh bounce; two bounces side by side would have gone further.
        var expected = Rest.Y - 10f * MathF.Sin(2 * TestWorld.DefaultStep / 0.125f * MathF.PI / 2f);
        Assert.Equal(expected, rect.anchoredPosition.Y, 4);
    }

    [Fact]
    public void Hiding_before_start_only_clears_the_flag()
    {
        var test = new TestWorld();
        var icon = test.Create("Speaker icon");
        var rect = icon.AddComponent<RectTransform>(r => r.anchoredPosition = Rest);
        var bounce = icon.AddComponent<SpeakerBounce>();
        // Set by hand because no frame has run, so there is no captured rest position to restore.
        bounce.isBouncing = true;

        icon.SetActive(false);

        Assert.False(bounce.isBouncing);
        Assert.Null(bounce.rectTransform);
        Assert.Equal(Rest, rect.anchoredPosition);
    }

    [Fact]
    public void A_bounce_stands_still_while_time_is_stopped()
    {
        var (test, bounce, rect) = Icon();
        bounce.TriggerBounce();
        test.Frames(3);
        var held = rect.anchoredPosition;

        // Frames still run at scale 0 but scaled time does not advance, so the bounce must hold
        // its place and its flag.
        test.World.Time.TimeScale = 0f;
        test.Frames(30);
        Assert.Equal(held, rect.anchoredPosition);
        Assert.True(bounce.isBouncing);

        test.World.Time.TimeScale = 1f;
        Assert.True(test.RunUntil(() => !bounce.isBouncing, 1));
        Assert.Equal(Rest, rect.anchoredPosition);
    }
}
