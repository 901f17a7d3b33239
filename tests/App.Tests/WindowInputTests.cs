/*
 * Feeds lists of window events through RaylibInput.Apply and checks what the input state reports
 * on each frame. Replay stands in as the world's input source and hands over one list per sample,
 * so a test decides exactly which events share a frame. Presses and releases that cannot all show
 * in one frame are expected on the frames after it, while wheel and text last a single frame. A
 * separate test looks up the native functions by name in the library file.
 */
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.App.Tests;

/// <summary>The window's queued events reach the tour in order: taps inside a frame, every wheel step, text.</summary>
public class WindowInputTests
{
    private sealed class Replay(List<List<WindowEvent>> frames) : IInputSource
    {
        private int _frame;

        public void Sample(InputState state)
        {
            // Once the lists run out nothing new is applied, so later frames show only what the
            // state still holds from earlier events.
            if (_frame < frames.Count) RaylibInput.Apply(frames[_frame], state);
            _frame++;
        }
    }

    private static WindowEvent KeyEvent(Raylib_cs.KeyboardKey key, bool down) => new(WindowEventKind.Key, (int)key, down);

    /// <summary>
    /// The results are counted in frames, so a long step and a short one must give the same
    /// answers.
    /// </summary>
    [Theory]
    [InlineData(1f / 5f)]
    [InlineData(1f / 144f)]
    public void A_click_a_key_tap_two_wheel_steps_and_a_letter_inside_one_frame_all_arrive(float step)
    {
        var t = new TestWorld(step: step);
        // Takes the place of the scripted input that TestWorld installs in its constructor.
        t.World.Input.Source = new Replay(
        [
            [
                KeyEvent(Raylib_cs.KeyboardKey.Down, true), KeyEvent(Raylib_cs.KeyboardKey.Down, false),
                new(WindowEventKind.Button, 0, true), new(WindowEventKind.Button, 0, false),
                new(WindowEventKind.Wheel, 0, false, 1f), new(WindowEventKind.Wheel, 0, false, 1f),
                new(WindowEventKind.Text, 'r', true),
                KeyEvent(Raylib_cs.KeyboardKey.Down, true), KeyEvent(Raylib_cs.KeyboardKey.Down, false),
            ],
        ]);
        var input = t.World.Input;

        // The release waits for the next frame; otherwise the tap would be over before anything
        // could see the key held.
        t.Frames(1);
        Assert.True(input.GetKeyDown(Key.Down) && input.GetKey(Key.Down));
        Assert.True(input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButton(MouseButton.Left));
        Assert.Equal(2f, input.Scroll);
        Assert.Equal("r", input.TypedText);

        t.Frames(1); // the first tap's release; the second tap's press follows at once
        Assert.True(input.GetKeyUp(Key.Down) && input.GetKeyDown(Key.Down));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(0f, input.Scroll);
        Assert.Equal("", input.TypedText);

        t.Frames(1);
        Assert.True(input.GetKeyUp(Key.Down));
        Assert.False(input.GetKey(Key.Down));
    }

    // Every printable key press also comes as a character; one beyond the basic plane arrives as its two halves.
    [Theory]
    [InlineData(0x72, "r")]
    [InlineData(0xE9, "\u00E9")]
    [InlineData(0x1F426, "\uD83D\uDC26")]
    public void A_typed_character_arrives_whole_and_costs_no_string(int code, string expected)
    {
        var t = new TestWorld();
        t.World.Input.Source = new Replay([[new(WindowEventKind.Text, code, true)]]);
        t.Frames(1);
        // For 0x1F426, taking off 0x10000 leaves 0xF426; its top ten bits give D83D and its low
        // ten DC26.
        Assert.Equal(expected, t.World.Input.TypedText);

        var state = new InputState();
        var events = new List<WindowEvent> { new(WindowEventKind.Text, code, true) };
        // A first call outside the measurement lets one-time setup happen, so the rounds in Steady
        // see only the repeated cost.
        RaylibInput.Apply(events, state);
        Assert.Equal(0, Allocations.Steady(() => RaylibInput.Apply(events, state)));
    }

    [Fact]
    public void The_window_layers_handlers_are_found_in_the_shipped_raylib_library()
    {
        // The path names the Linux build whatever system runs the test, since the symbols are read
        // from the file itself.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);
        string[] names = ["PollInputEvents", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetCharCallback"];
        var found = WindowEvents.ElfSymbols(library, names);
        // A name that is present but has address 0 fails as well.
        Assert.All(names, n => Assert.True(found.TryGetValue(n, out var at) && at != 0, n));
    }
}
