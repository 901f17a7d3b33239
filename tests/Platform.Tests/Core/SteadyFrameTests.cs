/*
 * Checks that a warmed-up world can run frames, and toggle a small object tree, while
 * Allocations.Steady reports zero. Both tests fill a TestWorld with Busy components, exercise the
 * path once so that first-use work is done, and only then measure. Measuring before that warm-up
 * would count set-up cost as steady cost.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

/// <summary>Frames that change nothing structural must not feed the garbage collector.</summary>
public class SteadyFrameTests
{
    /// <summary>
    /// Touches settings, input, time, transforms and a routine in one component, so an allocation
    /// in one of those paths shows up in the total.
    /// </summary>
    private sealed class Busy : Component
    {
        public float Volume;
        protected internal override void OnStart() => StartRoutine(Loop());
        protected internal override void OnFrame()
        {
            Volume = World.Settings.GetFloat("volume", 0.5f);
            if (World.Input.GetKeyDown(Key.Escape) || World.Input.AnyKey) Volume += World.Input.GetAxis("Mouse X");
            Transform.LocalPosition += Vector3.UnitX * Time.DeltaTime;
        }
        protected internal override void OnAfterFrame() =>
            Transform.Rotation = MathX.LookRotation(Transform.Position + Vector3.UnitZ, Vector3.UnitY);

        private IEnumerator<Wait> Loop()
        {
            // Never finishes, so the routine is still alive while frames are being measured.
            while (true)
            {
                yield return Wait.Seconds(0.1);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var t = new TestWorld();
        t.World.Settings.SetFloat("volume", 0.7f);
        var root = t.Create("root");
        for (var i = 0; i < 50; i++) t.Create("busy" + i, root).AddComponent<Busy>();
        t.Input.Hold(Key.W);
        t.Frames(200);

        var allocated = Allocations.Steady(() => t.Frames(500));
        Assert.Equal(0, allocated);
    }

    // A card shown and hidden every frame (the slideshow's shuffle while a key is held) is a panel's show and hide.
    [Fact]
    public void Showing_and_hiding_an_object_with_children_allocates_nothing_once_done_before()
    {
        var t = new TestWorld();
        var panel = t.Create("panel");
        for (var i = 0; i < 6; i++) t.Create("part" + i, t.Create("row" + i, panel)).AddComponent<Busy>();
        panel.SetActive(false);
        panel.SetActive(true);
        t.Frames(2);

        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                panel.SetActive(false);
                panel.SetActive(true);
            }
        });

        Assert.Equal(0, allocated);
        // The inner Create runs first, so Children[5] is row5 and its child is part5; the last
        // SetActive(true) must have reached two levels down.
        Assert.True(panel.Children[5].Children[0].ActiveInHierarchy);
    }
}
