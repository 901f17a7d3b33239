using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Tests.Art;

/// <summary>The places are made in the order of the tour: the first scene's before the others start.</summary>
public sealed class ArtKitOrderTests
{
    [Fact]
    public async Task The_first_place_is_done_before_any_other_starts_and_the_others_all_run()
    {
        var firstDone = false;
        var startedEarly = 0;
        var ran = 0;
        void Other()
        {
            if (!Volatile.Read(ref firstDone)) Interlocked.Increment(ref startedEarly);
            Interlocked.Increment(ref ran);
        }
        await ArtKit.InOrder([() => { Thread.Sleep(50); Interlocked.Increment(ref ran); Volatile.Write(ref firstDone, true); }, Other, Other, Other]);
        Assert.Equal(0, startedEarly);
        Assert.Equal(4, ran);
    }

    [Theory]
    [InlineData(0)] // the first place fails: the others are still made
    [InlineData(2)]
    public async Task A_failing_place_leaves_the_others_made_and_is_reported(int failing)
    {
        var ran = 0;
        var places = Enumerable.Range(0, 4).Select(i => (Action)(() =>
        {
            if (i == failing) throw new InvalidOperationException("broken place");
            Interlocked.Increment(ref ran);
        })).ToList();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ArtKit.InOrder(places));
        Assert.Equal("broken place", e.Message);
        Assert.Equal(3, ran);
    }

    // Held back while the first scene is built and drawn, however the hold ends; then all are made.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Held_places_start_only_once_the_hold_ends(bool holdFails)
    {
        var hold = new TaskCompletionSource();
        var ran = 0;
        var places = Enumerable.Range(0, 3).Select(_ => (Action)(() => Interlocked.Increment(ref ran))).ToList();
        var made = ArtKit.InOrderAfter(hold.Task, places);
        await Task.Delay(100);
        Assert.Equal(0, Volatile.Read(ref ran));
        Assert.False(made.IsCompleted);
        if (holdFails) hold.SetException(new InvalidOperationException("no window"));
        else hold.SetResult();
        await made;
        Assert.Equal(3, ran);
    }
}
