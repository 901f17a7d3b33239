/*
 * Tests how the world turns scripted keyboard and mouse state into per-frame answers: down, held,
 * up, axes, scroll and pointer. Each test changes _t.Input, runs a frame with _t.Frames, then
 * queries In; a change made between frames is seen after the next one. The last test builds a bare
 * World to cover input with no source.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class InputTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so held keys and frame counts don't
    /// carry over.
    /// </summary>
    private readonly TestWorld _t = new();
    private Input In => _t.World.Input;

    /// <summary>Per frame: held ('X') or not ('_'); expected "D" down, "H" held only, "U" up, "-" nothing.</summary>
    [Theory]
    [InlineData("X", "D")]
    [InlineData("XXX_", "DHHU")]
    [InlineData("_X_X", "-DUD")]
    [InlineData("XX__X", "DHU-D")]
    public void Pressed_held_and_released_frames(string script, string expected)
    {
        // Down and up come from comparing a frame with the one before. In "XX__X" the third frame
        // reads U because the key was held on the second, and the fourth reads nothing because it
        // was already up.
        for (var i = 0; i < script.Length; i++)
        {
            if (script[i] == 'X') { _t.Input.Hold(Key.Space); _t.Input.Hold(MouseButton.Right); }
            else { _t.Input.Release(Key.Space); _t.Input.Release(MouseButton.Right); }
            _t.Frames(1);
            var (down, held, up) = expected[i] switch
            {
                'D' => (true, true, false),
                'H' => (false, true, false),
                'U' => (false, false, true),
                _ => (false, false, false),
            };
            Assert.Equal(down, In.GetKeyDown(Key.Space));
            Assert.Equal(held, In.GetKey(Key.Space));
            Assert.Equal(up, In.GetKeyUp(Key.Space));
            Assert.Equal(down, In.GetMouseButtonDown(MouseButton.Right));
            // The number 1 and MouseButton.Right must name the same button, so both overloads are
            // mixed here.
            Assert.Equal(held, In.GetMouseButton(1));
            Assert.Equal(up, In.GetMouseButtonUp(1));
            Assert.False(In.GetKey(Key.Enter));
        }
    }

    /// <summary>
    /// No Release call is needed: the tap ends by itself on the second frame, and by the third its
    /// up flag has gone as well.
    /// </summary>
    [Fact]
    public void A_tap_is_down_for_one_frame_and_up_on_the_next()
    {
        _t.Input.Tap(Key.E);
        _t.Input.Tap(MouseButton.Left);
        _t.Frames(1);
        Assert.True(In.GetKeyDown(Key.E) && In.GetKey(Key.E));
        Assert.True(In.GetMouseButtonDown(0));
        _t.Frames(1);
        Assert.True(In.GetKeyUp(Key.E));
        Assert.False(In.GetKey(Key.E));
        Assert.True(In.GetMouseButtonUp(MouseButton.Left));
        _t.Frames(1);
        Assert.False(In.GetKeyUp(Key.E) || In.GetKeyDown(Key.E));
    }

    [Fact]
    public void Components_see_a_press_on_the_frame_it_happens()
    {
        var seen = new List<int>();
        _t.Create("o").AddComponent<Hook>(h => h.Frame = () => { if (h.World.Input.GetKeyDown(Key.Escape)) seen.Add(h.World.Time.FrameCount); });
        _t.Frames(2);
        _t.Input.Tap(Key.Escape);
        _t.Frames(3);
        // Two frames have run before the tap, so the press belongs to frame 3. Input must
        // therefore be sampled before components run; sampled after them, it would be seen on
        // frame 4. A single entry also shows that the press isn't repeated.
        Assert.Equal(new[] { 3 }, seen);
    }

    [Fact]
    public void Mouse_axes_and_scroll_are_this_frames_movement()
    {
        _t.Input.MoveMouse(new Vector2(3, -2));
        _t.Input.MoveMouse(new Vector2(1, 0));
        _t.Input.AddScroll(1.5f);
        _t.Input.Pointer = new Vector2(640, 360);
        _t.Frames(1);
        // Moves made between frames add up: 3 + 1 across and -2 + 0 down.
        Assert.Equal(4f, In.GetAxis("Mouse X"));
        Assert.Equal(-2f, In.GetAxis("Mouse Y"));
        Assert.Equal(1.5f, In.Scroll);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.Equal(new Vector2(640, 360), In.PointerPosition);
        // With no new movement the axes and scroll fall back to zero, while the pointer is a
        // position and keeps its value.
        _t.Frames(1);
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(0f, In.GetAxis("Mouse Y"));
        Assert.Equal(0f, In.Scroll);
        Assert.Equal(new Vector2(640, 360), In.PointerPosition);
    }

    [Fact]
    public void Any_key_covers_keys_and_buttons()
    {
        _t.Frames(1);
        Assert.False(In.AnyKey);
        Assert.False(In.AnyKeyDown);
        _t.Input.Hold(MouseButton.Middle);
        _t.Frames(1);
        Assert.True(In.AnyKey);
        Assert.True(In.AnyKeyDown);
        _t.Frames(1);
        Assert.True(In.AnyKey);
        Assert.False(In.AnyKeyDown);
        // The button is let go and F12 pressed for the same frame. AnyKeyDown must still be true,
        // so it reports a new press and not just a change from nothing held to something held.
        _t.Input.Release(MouseButton.Middle);
        _t.Input.Hold(Key.F12);
        _t.Frames(1);
        Assert.True(In.AnyKeyDown);
        _t.Input.Release(Key.F12);
        _t.Frames(1);
        Assert.False(In.AnyKey);
    }

    [Fact]
    public void Without_a_source_nothing_is_held()
    {
        // World is built directly because TestWorld brings its own scripted input. Stepping and
        // querying must work without a source and read as nothing held and no movement.
        var world = new World();
        world.Step(0.016f);
        Assert.False(world.Input.AnyKey);
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));
    }
}
