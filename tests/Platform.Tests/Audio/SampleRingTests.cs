/*
 * Drives SampleRing as a producer and a consumer would: interleaved stereo floats go in through
 * Write and 16-bit samples come out through Read. Ramp gives each frame its own number, so the
 * expected arrays show directly which frames survived wrapping, overflow or trimming. Capacities,
 * Count and the Dropped and Underrun totals are in frames, while the buffers hold two samples per
 * frame.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Audio;

public class SampleRingTests
{
    /// <summary>
    /// Dividing by 32767 makes frame n read back as the pair n, -n, so swapped channels or a lost
    /// frame would show.
    /// </summary>
    private static float[] Ramp(int frames, int from)
    {
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++) { s[2 * i] = (from + i) / 32767f; s[2 * i + 1] = -(from + i) / 32767f; }
        return s;
    }

    [Fact]
    public void Frames_come_out_in_order_across_the_wrap_and_a_short_queue_pads_with_silence()
    {
        var ring = new SampleRing(8);
        ring.Write(Ramp(6, 1));
        var out1 = new short[8];
        ring.Read(out1);                         // frames 1..4
        ring.Write(Ramp(5, 7));                  // 7..11 wrap round the end
        var out2 = new short[16];
        ring.Read(out2);                         // 5, 6, 7..11, then silence

        Assert.Equal(new short[] { 1, -1, 2, -2, 3, -3, 4, -4 }, out1);
        Assert.Equal(new short[] { 5, -5, 6, -6, 7, -7, 8, -8, 9, -9, 10, -10, 11, -11, 0, 0 }, out2);
        // Seven frames were queued and eight asked for, so one frame is missing, not two samples.
        Assert.Equal(1, ring.Underrun);
        Assert.Equal(0, ring.Dropped);
    }

    [Fact]
    public void A_writer_that_runs_ahead_loses_the_oldest_frames_not_the_newest()
    {
        var ring = new SampleRing(4);
        ring.Write(Ramp(3, 1));
        ring.Write(Ramp(3, 4));                  // 1..6 into room for 4
        var out1 = new short[8];
        ring.Read(out1);
        Assert.Equal(new short[] { 3, -3, 4, -4, 5, -5, 6, -6 }, out1);
        Assert.Equal(2, ring.Dropped);

        ring.Write(Ramp(10, 100));               // more than it can hold at once
        var out2 = new short[8];
        ring.Read(out2);
        // Of frames 100..109 the last four stay, 106..109; index 6 is the left sample of the
        // fourth.
        Assert.Equal(106, out2[0]);
        Assert.Equal(109, out2[6]);
    }

    [Fact]
    public void Trimming_bounds_the_delay_and_samples_are_clipped_on_the_way_in()
    {
        var ring = new SampleRing(16);
        ring.Write(Ramp(10, 1));
        // Trimming discards from the old end: 1..10 becomes 8, 9, 10.
        ring.TrimTo(3);
        Assert.Equal(3, ring.Count);
        var out1 = new short[2];
        ring.Read(out1);
        Assert.Equal(8, out1[0]);

        ring.Write(new[] { 2.5f, -2.5f });
        var rest = new short[6];
        ring.Read(rest);
        Assert.Equal(new short[] { 9, -9, 10, -10, 32767, -32767 }, rest);
    }
}
