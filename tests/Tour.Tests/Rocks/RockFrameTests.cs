/*
 * Holds one rock in a scene crowded with other per-frame scripts, drives it through sixty-frame
 * laps of mouse, wheel and key input, and requires that a lap, once everything is warm, allocates
 * no managed memory.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Rocks;

public class RockFrameTests
{
    [Fact]
    public void Frames_of_a_held_rock_turned_and_pushed_with_the_hint_timer_photo_shade_and_card_draws_running_allocate_nothing()
    {
        var f = new RockFixture();
        var t = f.Test;
        // The idle threshold lies far beyond the length of the test, so the timer keeps counting
        // without reaching it.
        var helper = t.Create("Helper").AddComponent<Helper>(h => h.idleThreshold = 1e6f);
        var shade = t.Create("Black").AddComponent<Image>();
        var photos = Enumerable.Range(0, 5).Select(i => t.Create("photo " + i)).ToArray();
        foreach (var p in photos) p.SetActive(false);
        t.Create("Photos").AddComponent<PhotoManagerShader>(m => { m.blackShader = shade; m.photos = photos; });
        var cards = Enumerable.Range(0, 4).Select(i => t.Create("card " + i)).ToList();
        t.Create("Shuffle").AddComponent<CardShuffle>(s => s.cards = cards);
        t.Create("Frame Counter").AddComponent<FrameCounter>();
        f.Click(0);
        t.Input.Hold(Key.R);

        void Lap()
        {
            for (var i = 0; i < 60; i++)
            {
                t.Input.MoveMouse(new Vector2(0.5f, 0.25f));
                // Ten wheel units out, then ten back in: sixty frames hold three such cycles, so
                // the scroll of a lap sums to zero.
                t.Input.AddScroll(i % 20 < 10 ? 1f : -1f);
                t.Frames();
            }
        }
        // An unmeasured lap lets first-use allocations happen before the counting starts.
        Lap();
        var turn = f.Rocks[0].GetComponent<Rockation>()!.turn;
        var bytes = Allocations.Steady(Lap);

        Assert.True(f.Interact[0].holding);
        Assert.NotEqual(turn, f.Rocks[0].GetComponent<Rockation>()!.turn);
        Assert.True(helper.IdleTimerOn && helper.Timer > 1f);
        Assert.Empty(t.Errors);
        Assert.Equal(0, bytes);
    }
}
