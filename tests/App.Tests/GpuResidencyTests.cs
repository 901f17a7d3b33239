using DorvaneTour.App.Rendering;

namespace DorvaneTour.App.Tests;

/// <summary>
/// The graphics card's cache aged over objects that are hidden and shown again: what is drawn is never
/// freed, what is freed is never handed out again, and the shared fallback picture survives everything.
/// </summary>
public class GpuResidencyTests
{
    private const int Shared = 0;

    private sealed class Card
    {
        public readonly HashSet<int> Live = [Shared];
        public readonly List<int> Freed = new();
        private int _next = 1;

        public int Upload(object _) { var h = _next++; Live.Add(h); return h; }

        public void Free(int h)
        {
            Assert.True(Live.Remove(h), $"handle {h} freed twice or never made");
            Freed.Add(h);
        }
    }

    private static (Card Card, GpuResidency<object, int> Cache) Make()
    {
        var card = new Card();
        return (card, new GpuResidency<object, int>(card.Free, h => h == Shared, evictAfterFrames: 60));
    }

    [Fact]
    public void Hidden_things_age_out_and_come_back_fresh_while_shown_ones_and_the_shared_fallback_stay()
    {
        var (card, cache) = Make();
        object shown = new(), hidden = new(), missing = new(), hiddenMissing = new();
        int shownHandle = 0, hiddenHandle = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            cache.BeginFrame();
            shownHandle = cache.Use(shown, 1, card.Upload);
            Assert.Equal(Shared, cache.Use(missing, 1, _ => Shared)); // a picture that failed to load draws the shared one
            // The second object is drawn for 30 frames, hidden for 200, shown again.
            if (frame < 30 || frame >= 230)
            {
                var h = cache.Use(hidden, 1, card.Upload);
                Assert.Equal(Shared, cache.Use(hiddenMissing, 1, _ => Shared)); // a failed picture on it, too
                if (frame == 230) Assert.NotEqual(hiddenHandle, h);
                hiddenHandle = h;
            }
            Assert.Contains(shownHandle, card.Live);
            Assert.Contains(Shared, card.Live);
            if (frame < 30 || frame >= 230) Assert.Contains(hiddenHandle, card.Live);
        }
        Assert.Single(card.Freed); // the hidden object's first upload, once it had gone unused long enough
        Assert.DoesNotContain(shownHandle, card.Freed);
    }

    [Fact]
    public void A_replaced_picture_is_freed_only_when_the_next_frame_starts()
    {
        var (card, cache) = Make();
        var sprite = new object();
        cache.BeginFrame();
        var first = cache.Use(sprite, 1, card.Upload);
        var second = cache.Use(sprite, 2, card.Upload); // its pixels changed during the frame
        Assert.NotEqual(first, second);
        Assert.Contains(first, card.Live); // an earlier draw of this frame may still be queued with it

        cache.BeginFrame();
        Assert.Equal([first], card.Freed);
        Assert.Equal(second, cache.Use(sprite, 2, card.Upload));
    }

    [Fact]
    public void Clearing_frees_everything_once_but_the_shared_fallback()
    {
        var (card, cache) = Make();
        cache.BeginFrame();
        cache.Use(new object(), 1, card.Upload);
        cache.Use(new object(), 1, _ => Shared);
        var replaced = new object();
        cache.Use(replaced, 1, card.Upload);
        cache.Use(replaced, 2, card.Upload);
        cache.Clear();
        Assert.Equal([Shared], card.Live);
    }

    [Fact]
    public void Kept_art_stays_through_long_absences_but_a_new_version_still_replaces_it_and_sizes_add_up()
    {
        var card = new Card();
        var kept = new object();
        var cache = new GpuResidency<object, int>(card.Free, h => h == Shared, evictAfterFrames: 60,
            keep: k => k == kept, size: h => h == Shared ? 1000 : 10);
        var other = new object();
        cache.BeginFrame();
        var first = cache.Use(kept, 1, card.Upload);
        cache.Use(other, 1, card.Upload);
        cache.Use(new object(), 1, _ => Shared); // the fallback belongs to the owner: not counted
        Assert.Equal(20, cache.Bytes);
        Assert.Equal(3, cache.Uploads);
        for (var frame = 0; frame < 300; frame++) cache.BeginFrame(); // a scene that shows neither
        Assert.Contains(first, card.Live);
        Assert.Single(card.Freed); // the other one aged out
        Assert.Equal(10, cache.Bytes);
        Assert.Equal(first, cache.Use(kept, 1, card.Upload)); // no second upload when it is shown again

        var second = cache.Use(kept, 2, card.Upload);
        cache.BeginFrame();
        Assert.Contains(first, card.Freed);
        Assert.Contains(second, card.Live);
        Assert.Equal(10, cache.Bytes);
        cache.Clear();
        Assert.Equal(0, cache.Bytes);
        Assert.Equal([Shared], card.Live);
    }
}
