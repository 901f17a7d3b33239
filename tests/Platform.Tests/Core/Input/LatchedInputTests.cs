using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

/// <summary>
/// Presses and releases reported as events are latched between frames: whatever the frame rate, a tap
/// shorter than a frame still reads as pressed and held for a frame and then released, in order.
/// </summary>
public class LatchedInputTests
{
    /// <summary>Replays per-frame event scripts: "P" press, "R" release, "_" nothing, frames split by blanks.</summary>
    private sealed class EventSource(string script) : IInputSource
    {
        private readonly string[] _frames = script.Split(' ');
        private int _frame;

        public void Sample(InputState state)
        {
            var events = _frame < _frames.Length ? _frames[_frame] : "_";
            _frame++;
            foreach (var e in events)
            {
                if (e == 'P') { state.PressKey(Key.Down); state.PressButton(MouseButton.Left); }
                else if (e == 'R') { state.ReleaseKey(Key.Down); state.ReleaseButton(MouseButton.Left); }
            }
        }
    }

    public static TheoryData<string, string, float> Scripts()
    {
        var rows = new (string Events, string Seen)[]
        {
            ("PR _ _", "DH U -"),                  // a tap inside one frame
            ("P R _", "DH U -"),                   // a tap over two frames
            ("PRPR _ _ _", "DH UDH U -"),          // two taps in one frame: the second follows its release
            ("P _ RP _", "DH H UDH H"),            // let go and pressed again inside one frame
            ("PRPRPRPR _ _ _ _ _", "DH UDH UDH UDH U -"), // four quick taps in one slow frame
        };
        var data = new TheoryData<string, string, float>();
        foreach (var step in new[] { 1f / 5f, 1f / 144f })
            foreach (var (events, seen) in rows) data.Add(events, seen, step);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_tap_shorter_than_a_frame_is_pressed_held_and_released_in_order(string events, string seen, float step)
    {
        var t = new TestWorld(step: step);
        t.World.Input.Source = new EventSource(events);
        var expected = seen.Split(' ');
        var got = new List<string>();
        for (var i = 0; i < expected.Length; i++)
        {
            t.Frames(1);
            var input = t.World.Input;
            var key = Flags(input.GetKeyDown(Key.Down), input.GetKey(Key.Down), input.GetKeyUp(Key.Down));
            var button = Flags(input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButton(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left));
            Assert.Equal(key, button);
            got.Add(key);
        }
        Assert.Equal(seen, string.Join(' ', got));
    }

    private static string Flags(bool down, bool held, bool up)
    {
        var s = (up ? "U" : "") + (down ? "D" : "") + (held ? "H" : "");
        return s.Length == 0 ? "-" : s;
    }

    [Fact]
    public void A_level_source_still_reads_as_before_and_typed_text_lasts_one_frame()
    {
        var t = new TestWorld(step: 1f / 5f);
        t.Input.QuickTap(Key.Enter);
        t.Input.Type("hé!");
        t.Frames(1);
        Assert.True(t.World.Input.GetKeyDown(Key.Enter));
        Assert.True(t.World.Input.GetKey(Key.Enter));
        Assert.Equal("hé!", t.World.Input.TypedText);

        t.Input.Hold(Key.Enter); // held on again before the latched release: stays held
        t.Frames(1);
        Assert.Equal("", t.World.Input.TypedText);
        Assert.True(t.World.Input.GetKeyUp(Key.Enter));
        Assert.True(t.World.Input.GetKeyDown(Key.Enter));
        Assert.True(t.World.Input.GetKey(Key.Enter));
    }

    [Theory]
    [InlineData("Down Enter", "Down | Enter")]                // the Enter waits behind the Down let go in its frame
    [InlineData("Down Down Enter", "Down | Down | Enter")]    // the second Down waits, and the Enter behind it
    [InlineData("Enter Down", "Enter | Down")]
    public void Quick_taps_of_different_keys_are_pressed_in_the_order_made(string taps, string seen)
    {
        var t = new TestWorld(step: 1f / 5f);
        foreach (var key in taps.Split(' ')) t.Input.QuickTap(Enum.Parse<Key>(key));
        var frames = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            t.Frames(1);
            if (t.World.Input.KeysPressed.Count > 0) frames.Add(string.Join(' ', t.World.Input.KeysPressed));
            foreach (var key in t.World.Input.KeysPressed) Assert.True(t.World.Input.GetKeyDown(key));
        }
        Assert.Equal(seen, string.Join(" | ", frames));
    }
}
