/*
 * Checks that quieting works through opacity alone: one world goes from not reading to reading and
 * back, with a frame run after each change so the component can poll its condition and fade the
 * targets.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Kit;

public class QuietWhileReadingTests
{
    [Fact]
    public void Reading_fades_the_targets_out_and_back_and_leaves_what_the_scene_shows_or_hides_as_it_is()
    {
        var t = new TestWorld();
        var hint = t.Create("Hint");
        var prompt = t.Create("Prompt");
        var reading = false;
        // The lambda captures the local variable, so flipping it below is what the component sees
        // on its next frame.
        using (t.World.Batch()) QuietWhileReading.Add(t.Create("Controls"), () => reading, [hint, prompt]);
        t.Frames(1);
        Assert.Equal(1f, OpacityGroup.AlphaAt(hint));

        reading = true;
        t.Frames(1);
        Assert.Equal(0f, OpacityGroup.AlphaAt(hint));
        Assert.False(OpacityGroup.InteractableAt(prompt));
        Assert.False(OpacityGroup.BlocksPointerAt(prompt));
        hint.SetActive(false); // the scene's own doing while the sign is open

        reading = false;
        t.Frames(1);
        // Restoring the targets with SetActive(true) would wrongly bring this one back.
        Assert.False(hint.ActiveSelf);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal(1f, OpacityGroup.AlphaAt(prompt));
        Assert.True(OpacityGroup.InteractableAt(prompt));
    }
}
