using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Audio;

/// <summary>A clip decoded ahead on the pool: what the asking thread pays, and what is heard before and after.</summary>
public class DecodeAheadTests
{
    private const string LongTone = "tone-440hz-44100-mono-4s.ogg";

    // A scene build asks for all its clips at once: their samples (tens of MB for the long ones) must not be
    // allocated on the building thread, where they set off collections in the scene change.
    [Fact]
    public void Asking_for_a_decode_ahead_allocates_next_to_nothing_on_the_asking_thread()
    {
        AudioClip.Load(Fixtures.Path(LongTone), new Log()).DecodeInBackground(); // first use of the pool and its code
        var clip = AudioClip.Load(Fixtures.Path(LongTone), new Log());
        var arrayBytes = clip.Frames * AudioMixer.Channels * sizeof(float);

        var before = GC.GetAllocatedBytesForCurrentThread();
        clip.DecodeInBackground();
        var asked = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(arrayBytes > 1_000_000, $"the tone's samples take {arrayBytes} B");
        Assert.True(asked < 16 * 1024, $"asking allocated {asked} B on this thread; the samples take {arrayBytes} B");
        var lazy = AudioClip.Load(Fixtures.Path(LongTone), new Log());
        Assert.Equal(lazy.Samples.ToArray(), clip.Samples.ToArray());
        Assert.True(clip.IsDecoded);
    }

    // Until the pool gets to it the clip has no samples at all; a source playing it meanwhile hears silence, its
    // position moving on at its pitch, and then the sound from where that position has got to.
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_clip_played_before_the_pool_has_made_its_samples_is_silent_then_heard_in_time(float pitch)
    {
        var pool = new HeldScheduler();
        var clip = AudioClip.Load(Fixtures.Path(LongTone), new Log());
        clip.DecodeInBackground(pool);
        clip.DecodeInBackground(pool);          // a second world loading the shared clip starts nothing more
        Assert.Equal(1, pool.Waiting);
        var rig = new AudioRig();
        var src = rig.Source(clip, configure: s => s.pitch = pitch);

        src.Play();
        rig.Run(0.5);

        Assert.False(clip.IsDecoded);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, rig.Capture.Peak());
        Assert.Equal(0.5 * pitch, src.PlaybackPosition, 2);

        pool.RunAll();
        var from = rig.Mark;
        var at = src.PlaybackPosition;
        rig.Run(0.5);

        Assert.True(clip.IsDecoded);
        Assert.Equal(0.5 / Math.Sqrt(2), rig.Capture.Rms(from), 0.02);
        Assert.Empty(rig.Test.Errors);
        if (pitch == 1f)
            Assert.Equal(clip.Samples[(int)Math.Round(at * AudioMixer.SampleRate) * 2], rig.Capture.Samples[from * 2], 4);
    }

    /// <summary>Holds the tasks given to it until the test runs them, on the test's own thread.</summary>
    private sealed class HeldScheduler : TaskScheduler
    {
        private readonly List<Task> _tasks = new();

        public int Waiting => _tasks.Count;

        public void RunAll()
        {
            foreach (var t in _tasks.ToArray()) TryExecuteTask(t);
            _tasks.Clear();
        }

        protected override void QueueTask(Task task) => _tasks.Add(task);
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
        protected override IEnumerable<Task> GetScheduledTasks() => _tasks;
    }
}
