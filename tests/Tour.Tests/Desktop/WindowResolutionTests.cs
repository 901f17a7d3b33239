/*
 * Checks how a WindowResolution component on a canvas turns a chosen width and height, or a
 * full-screen toggle, into requests on the world's AppServices. The constructor builds the scene,
 * and xUnit constructs the class anew for each case, so no pending request carries over. Tests act
 * on the component or tap F11, then read RequestedWindowSize and RequestedFullScreen, which hold
 * what was asked for, while IsFullScreen is set by hand to stand for what was carried out.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Desktop;

public class WindowResolutionTests
{
    private readonly TestWorld _t = new();
    private readonly PlainLabel _label;
    private readonly WindowResolution _window;

    public WindowResolutionTests()
    {
        var canvas = _t.Create("Options");
        _label = _t.Create("Resolution Label", canvas).AddComponent<PlainLabel>();
        _window = canvas.AddComponent<WindowResolution>(w => w.TextField = _label);
        _t.Frames();
    }

    private AppServices App => _t.World.App;

    [Theory]
    [InlineData(1280, 720, "1280 x 720")]
    [InlineData(1920, 1080, "1920 x 1080")]
    [InlineData(800, 600, "800 x 600")]
    public void Resize_labels_the_chosen_size_and_asks_for_it(int width, int height, string label)
    {
        _window.SetWidth(width);
        _window.SetHeight(height);
        Assert.Null(App.RequestedWindowSize); // setting alone asks for nothing
        Assert.Equal("", _label.text);

        _window.OnResize();

        Assert.Equal(label, _label.text);
        Assert.Equal((width, height), App.RequestedWindowSize);
    }

    [Fact]
    public void Resize_before_any_size_is_chosen_labels_zero_by_zero_and_the_platform_refuses_it()
    {
        _window.OnResize();

        Assert.Equal("0 x 0", _label.text);
        // The label is written although the request is refused, so its text alone does not show
        // that a resize was asked for.
        Assert.Null(App.RequestedWindowSize);
        Assert.Single(_t.Warnings);
    }

    [Fact]
    public void Resize_keeps_full_screen_as_it_is()
    {
        App.IsFullScreen = true;
        _window.SetWidth(1024);
        _window.SetHeight(768);

        _window.OnResize();

        // Null means that nothing was asked; false would be a request to leave full screen.
        Assert.Null(App.RequestedFullScreen);
        Assert.True(App.IsFullScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_toggle_flips_and_twice_returns_to_where_it_was(bool before)
    {
        App.IsFullScreen = before;

        _window.FullscreenToggle();
        Assert.Equal(!before, App.RequestedFullScreen);

        // Twice within one frame, before the App has carried out the first.
        _window.FullscreenToggle();
        Assert.Equal(before, App.RequestedFullScreen);
    }

    [Fact]
    public void Full_screen_toggle_flips_from_what_the_App_carried_out()
    {
        _window.FullscreenToggle();
        // Plays the platform's part: the pending request is taken and copied to IsFullScreen, so
        // the next toggle starts from true and asks for false.
        var (_, fullScreen) = App.TakeWindowRequests();
        App.IsFullScreen = fullScreen!.Value;

        _window.FullscreenToggle();

        Assert.False(App.RequestedFullScreen);
    }

    [Fact]
    public void F11_flips_full_screen_once_even_with_a_key_in_two_places()
    {
        var first = _t.Create("Keys A").AddComponent<FullScreenKey>();
        _t.Create("Keys B").AddComponent<FullScreenKey>();
        _t.Frames();

        _t.Input.Tap(Key.F11);
        _t.Frames();
        // Both components see the same tap. If each one toggled, the second would undo the first
        // and the request would end up false.
        Assert.True(App.RequestedFullScreen);

        _t.Frames(3); // held for one frame only: no repeat
        Assert.True(App.RequestedFullScreen);

        // With the first one switched off the other still answers.
        first.Enabled = false;
        _t.Input.Tap(Key.F11);
        _t.Frames();
        Assert.False(App.RequestedFullScreen);
    }
}
