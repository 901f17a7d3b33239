/*
 * Checks the component that plays hover and click sounds for a button and can switch itself off
 * after a press. Build puts a sound player and a button in one rig, and Heard measures the level
 * that follows a single action. The two clips have different levels, 0.2 and 0.6, so the measured
 * number also tells which clip was played.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Feedback;

[Collection(SharedSoundPlayer.Name)]
public class UISoundsPlayerTests
{
    // Heard at the stored volume 1, so the RMS is the clip's own level.
    private static readonly AudioClip Hover = Clips.Level(0.2f, 0.1, "hover");
    private static readonly AudioClip Click = Clips.Level(0.6f, 0.1, "click");

    private static (DesktopRig rig, UISoundsPlayer player) Build(bool onHoverEnter, bool onSelectEnter, bool disableAfterClick)
    {
        var rig = new DesktopRig();
        rig.SoundPlayer(Hover, Click, storedVolume: 1f);
        var player = rig.Button().AddComponent<UISoundsPlayer>(p =>
        {
            p.onHoverEnter = onHoverEnter;
            p.onSelectEnter = onSelectEnter;
            p.disableAfterClick = disableAfterClick;
        });
        // Runs a frame first, so the components have started and the stored volume is in use
        // before anything is measured.
        rig.T.Frames(1);
        return (rig, player);
    }

    private static double Heard(DesktopRig rig, Action act)
    {
        var mark = rig.Mark;
        act();
        // The 0.08 s window ends before the 0.1 s clips do, so a clip that plays fills it.
        return rig.HeardFrom(mark, 0.08);
    }

    [Theory]
    //          hover  select disable  heard on hover, on press, enabled after press
    [InlineData(true,  true,  false,   0.2, 0.6, true)]
    [InlineData(false, true,  false,   0.0, 0.6, true)]
    [InlineData(true,  false, false,   0.2, 0.0, true)]
    [InlineData(true,  true,  true,    0.2, 0.6, false)]
    [InlineData(true,  false, true,    0.2, 0.0, true)]   // no click sound: it never switches itself off
    public void Sounds_per_event_and_switching_off_after_the_first_press(bool onHoverEnter, bool onSelectEnter, bool disableAfterClick,
        double onHover, double onPress, bool enabledAfter)
    {
        var (rig, player) = Build(onHoverEnter, onSelectEnter, disableAfterClick);

        Assert.Equal(onHover, Heard(rig, rig.Hover), 3);
        Assert.Equal(onPress, Heard(rig, rig.Press), 3);
        Assert.Equal(enabledAfter, player.Enabled);
    }

    [Fact]
    public void Once_switched_off_it_makes_no_sound_until_switched_on_again()
    {
        var (rig, player) = Build(true, true, true);
        rig.Play("H P R L");
        rig.T.RunFor(0.2);   // let the click die away
        Assert.False(player.Enabled);

        Assert.Equal(0.0, Heard(rig, rig.Hover), 3);
        Assert.Equal(0.0, Heard(rig, rig.Press), 3);
        // Takes the pointer off the button again, so that the hover after switching on is a new
        // enter event.
        rig.Play("R L");

        player.Enabled = true;
        Assert.Equal(0.2, Heard(rig, rig.Hover), 3);
    }

    [Fact]
    public void Without_a_sound_player_it_is_silent_and_still_switches_off()
    {
        // No SoundPlayer call here, so this world has no player. The press must still be handled
        // to its end, or the component would stay enabled.
        var rig = new DesktopRig();
        var player = rig.Button().AddComponent<UISoundsPlayer>(p => p.disableAfterClick = true);
        rig.T.Frames(1);
        Assert.Equal(0.0, Heard(rig, rig.Hover));
        Assert.Equal(0.0, Heard(rig, rig.Press));
        Assert.False(player.Enabled);
        Assert.Empty(rig.T.Errors);
    }
}
