/*
 * Checks when the desktop guide switches the camera component on and off. Three things hold the
 * camera off: a time scale other than 1, the guide's clip playing, and an open sign. The guide
 * weighs them every frame, but SignOpen and SignClose also act at once, so some assertions come
 * before the next frame on purpose. The last tests cover a guide that is hidden while it holds the
 * camera.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

public class DesktopCameraTests
{
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly Platform.Camera Camera;
        public readonly AudioSource Source;
        public readonly dorvane Guide;

        public Fixture()
        {
            var cam = T.Create("Desktop Camera");
            Camera = cam.AddComponent<Platform.Camera>();
            // Starts switched off, so finding it on later proves that the guide did it.
            Camera.Enabled = false;
            var guideObject = T.Create("Dorvane");
            Source = guideObject.AddComponent<AudioSource>(s =>
            {
                // A clip that played from the start would hold the camera off in every test.
                s.playOnStart = false;
                // Silent, and long enough to keep playing through the few frames a test runs.
                s.clip = AudioClip.FromSamples("talk", new float[AudioMixer.SampleRate * 2 * 10]);
            });
            Guide = guideObject.AddComponent<dorvane>(d => { d.Camera = cam; d.source = Source; d.sceneNumber = 1; });
        }
    }

    [Fact]
    public void The_camera_is_switched_on_when_the_guide_starts()
    {
        var f = new Fixture();
        f.T.Frames(1);
        Assert.True(f.Camera.Enabled);
    }

    // Each of the three holds keeps the camera off by itself.
    [Theory]
    [InlineData(1f, false, false, true)]
    [InlineData(0f, false, false, false)]
    [InlineData(0.5f, false, false, false)]
    [InlineData(2f, false, false, false)]
    [InlineData(1f, true, false, false)]
    [InlineData(1f, false, true, false)]
    [InlineData(0f, true, true, false)]
    public void Every_frame_the_camera_is_off_while_paused_the_clip_plays_or_a_sign_is_open(
        float timeScale, bool clipPlaying, bool signOpen, bool cameraOn)
    {
        var f = new Fixture();
        f.T.Frames(1);
        // Any value but 1 counts as a hold, so 0.5 and 2 keep the camera off just as 0 does.
        f.T.World.Time.TimeScale = timeScale;
        if (clipPlaying) f.Source.Play();
        if (signOpen) f.Guide.SignOpen();

        f.T.Frames(2);

        Assert.Equal(cameraOn, f.Camera.Enabled);
    }

    [Fact]
    public void Closing_a_sign_while_the_clip_plays_turns_the_camera_on_only_until_the_next_frame()
    {
        var f = new Fixture();
        f.T.Frames(1);
        f.Source.Play();
        f.Guide.SignOpen();
        f.T.Frames(1);
        Assert.False(f.Camera.Enabled);

        f.Guide.SignClose();
        // SignClose turns the camera on without asking whether the clip plays. The check in the
        // next frame sees the clip and turns it off again.
        Assert.True(f.Camera.Enabled);
        Assert.False(f.Guide.sign);

        f.T.Frames(1);
        Assert.False(f.Camera.Enabled);

        f.Source.Stop();
        f.T.Frames(1);
        Assert.True(f.Camera.Enabled);
    }

    [Fact]
    public void Opening_a_sign_switches_the_camera_off_at_once_and_keeps_it_off()
    {
        var f = new Fixture();
        f.T.Frames(1);
        f.Guide.SignOpen();
        // Asserted before any frame runs, so the switch must happen inside SignOpen itself.
        Assert.False(f.Camera.Enabled);
        f.T.Frames(5);
        Assert.False(f.Camera.Enabled);
    }

    // Found by the soak in scene 6: the guide goes while its clip still plays the arrow prompt, and nothing was
    // left to switch the camera back on, so the view could never be turned again.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_guide_hidden_while_it_holds_the_camera_lets_it_go(bool clipPlaying, bool paused)
    {
        var f = new Fixture();
        f.T.Frames(1);
        if (clipPlaying) f.Source.Play();
        if (paused) f.T.World.Time.TimeScale = 0f;
        f.T.Frames(1);
        // Makes sure the hold is in force, or the final assertion would prove nothing.
        Assert.False(f.Camera.Enabled);

        // The guide is hidden while the hold still lasts. Time goes back to 1 only afterwards, so
        // in the paused case the guide must let go although it was hidden during the pause.
        f.Guide.Owner.SetActive(false);
        f.T.World.Time.TimeScale = 1f;
        f.T.Frames(2);

        Assert.True(f.Camera.Enabled);
    }

    [Fact]
    public void A_guide_hidden_while_a_sign_is_open_leaves_the_camera_to_the_sign()
    {
        var f = new Fixture();
        f.T.Frames(1);
        f.Guide.SignOpen();
        f.Guide.Owner.SetActive(false);
        f.T.Frames(1);
        Assert.False(f.Camera.Enabled);

        // The guide object is still inactive, yet closing the sign must give the camera back,
        // because no later frame of the guide would do it.
        f.Guide.SignClose();
        Assert.True(f.Camera.Enabled);
    }
}
