/*
 * Feeds scripted pad states through GamepadInput and reads the result as ordinary keys and axes
 * from the world's input. Each test sets the pad's state first and then runs a frame, because the
 * new state shows up in the queries after that frame. The cases cover button mapping, stick
 * thresholds, unplugging and allocation while a button is held.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class GamepadInputTests
{
    /// <summary>
    /// GamepadInput wraps the test world's own scripted input, so keys held through t.Input still
    /// reach the world beside those from the pad.
    /// </summary>
    private static (TestWorld T, ScriptedGamepad Pad) World()
    {
        var t = new TestWorld();
        var pad = new ScriptedGamepad();
        t.World.Input.Source = new GamepadInput(t.Input, pad);
        return (t, pad);
    }

    /// <summary>
    /// One button may stand for several keys, as DPadUp does for three, and they all go down and up
    /// on the same frames.
    /// </summary>
    [Theory]
    [InlineData(GamepadButtons.A, new[] { Key.Enter })]
    [InlineData(GamepadButtons.B, new[] { Key.Escape })]
    [InlineData(GamepadButtons.Start, new[] { Key.P })]
    [InlineData(GamepadButtons.DPadDown, new[] { Key.Down, Key.F })]
    [InlineData(GamepadButtons.DPadUp, new[] { Key.Up, Key.LeftShift, Key.F })]
    [InlineData(GamepadButtons.DPadRight, new[] { Key.Right })]
    public void Each_button_is_pressed_once_held_and_released_as_its_keys(GamepadButtons button, Key[] keys)
    {
        var (t, pad) = World();
        pad.State = new GamepadState(Vector2.Zero, Vector2.Zero, button);
        t.Frames(1);
        Assert.All(keys, k => Assert.True(t.World.Input.GetKeyDown(k), $"{k} down"));
        t.Frames(1);
        Assert.All(keys, k => Assert.False(t.World.Input.GetKeyDown(k), $"{k} pressed again"));
        Assert.All(keys, k => Assert.True(t.World.Input.GetKey(k), $"{k} held"));
        pad.State = default;
        t.Frames(1);
        Assert.All(keys, k => Assert.True(t.World.Input.GetKeyUp(k), $"{k} up"));
    }

    [Fact]
    public void A_button_held_down_frame_after_frame_allocates_nothing()
    {
        var (t, pad) = World();
        pad.State = new GamepadState(Vector2.Zero, Vector2.Zero, GamepadButtons.DPadUp);
        // The press and one held frame pass before measuring, so the count covers the steady
        // state. The check afterwards shows that the key was really held meanwhile.
        t.Frames(2);

        Assert.Equal(0, Allocations.Steady(() => t.Frames(30)));
        Assert.True(t.World.Input.GetKey(Key.Up));
    }

    [Fact]
    public void The_move_stick_steps_the_focus_once_per_lean_and_lets_go_only_well_back()
    {
        var (t, pad) = World();
        var downs = 0;
        foreach (var y in new[] { -0.3f, -0.7f, -0.9f, -0.5f, -0.7f, -0.2f, -0.65f })
        {
            pad.State = new GamepadState(new Vector2(0f, y), Vector2.Zero, GamepadButtons.None);
            t.Frames(1);
            // GetKeyDown is true on the frame of the press alone, so this counts leans, not frames
            // held. With one threshold at 0.6 for both press and release, the second -0.7 would
            // count too and give 3.
            if (t.World.Input.GetKeyDown(Key.Down)) downs++;
        }
        // Leans past 0.6 at -0.7, stays held through -0.5 (above the 0.35 release), lets go at -0.2, leans again.
        Assert.Equal(2, downs);
    }

    [Fact]
    public void The_look_stick_is_the_look_axes_with_its_rest_noise_removed()
    {
        var (t, pad) = World();
        pad.State = new GamepadState(Vector2.Zero, new Vector2(0.1f, -0.05f), GamepadButtons.None);
        t.Frames(1);
        // A lean of 0.1 must read as exactly zero, yet a full lean still has to reach 1, so
        // removing the noise may not lower the top of the range.
        Assert.Equal(0f, t.World.Input.GetAxis("Look X"));
        pad.State = new GamepadState(Vector2.Zero, new Vector2(1f, 0f), GamepadButtons.None);
        t.Frames(1);
        Assert.Equal(1f, t.World.Input.GetAxis("Look X"), 4);
        // The state still holds the full lean; the disconnect by itself must bring the axis to
        // zero.
        pad.Connected = false;
        t.Frames(1);
        Assert.Equal(0f, t.World.Input.GetAxis("Look X"));
    }

    [Fact]
    public void A_pad_unplugged_while_a_button_is_held_lets_the_key_go_and_leaves_the_keyboard_alone()
    {
        var (t, pad) = World();
        t.Input.Hold(Key.Enter);
        pad.State = new GamepadState(Vector2.Zero, Vector2.Zero, GamepadButtons.B);
        t.Frames(1);
        Assert.True(t.World.Input.GetKey(Key.Escape));
        // B is still set in the pad's state, so the release of Escape comes from the disconnect.
        // Enter is held by the keyboard and must survive it.
        pad.Connected = false;
        t.Frames(1);
        Assert.True(t.World.Input.GetKeyUp(Key.Escape));
        Assert.True(t.World.Input.GetKey(Key.Enter));
    }
}
