using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Tour;

namespace DorvaneTour.App.Tests;

public class AheadOfChangesTests
{
    // The frames right after a change are the change's own: the work ahead (a whole build on the pool, and the
    // collections it sets off) waits until they are past, and is asked for once.
    [Fact]
    public async Task The_next_scene_is_built_ahead_only_once_the_frames_after_a_change_are_past()
    {
        var world = new World();
        world.Scenes.Catalogue.Add(SceneStrings.Scene6, w => w.CreateObject("Storm"));
        var ahead = new AheadOfChanges(world, TourVariant.Desktop);
        var uploaded = new List<Mesh>();
        world.Scenes.Load(SceneStrings.Scene6);
        world.EndFrame();

        for (var frame = 0; frame < AheadOfChanges.FramesAfterChange; frame++)
        {
            ahead.AfterFrame(uploaded.Add);
            Assert.Empty(ahead.Rehearsal.Asked);
        }
        ahead.AfterFrame(uploaded.Add);
        ahead.AfterFrame(uploaded.Add);

        Assert.Equal([SceneStrings.Scene7], ahead.Rehearsal.Asked.Select(a => a.Path));
        await ahead.Rehearsal.Idle.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Null(Assert.Single(ahead.Rehearsal.Done).Failure);
        for (var frame = 0; frame < 200 && uploaded.Count == 0; frame++) ahead.AfterFrame(uploaded.Add);
        Assert.NotEmpty(uploaded);
        Assert.All(uploaded, m => Assert.True(m.KeepResident, m.Name));
    }
}
