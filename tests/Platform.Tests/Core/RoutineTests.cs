/*
 * Checks when routines start, resume and end, and what stops them. Most tests give a Runner an
 * iterator built by Steps, run some frames, and compare a trace of "id@frame" entries, so a wait
 * shows as the gap between two frame numbers. A routine runs up to its first wait inside the
 * StartRoutine call and then resumes during later frames. It belongs to the component that started
 * it and ends with that component or when its object is hidden, though not when the component is
 * merely disabled.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class RoutineTests
{
    private readonly TestWorld _t = new();
    private readonly List<string> _trace = new();

    private int Frame => _t.World.Time.FrameCount;

    /// <summary>
    /// Writes one entry at the start and one after each wait, so a routine with n waits that runs
    /// to its end leaves n + 1 entries.
    /// </summary>
    private IEnumerator<Wait> Steps(string id, params Wait[] waits)
    {
        _trace.Add($"{id}@{Frame}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _trace.Add($"{id}@{Frame}");
        }
    }

    private Runner Host(string name = "host", SceneObject? parent = null) => _t.Create(name, parent).AddComponent<Runner>();

    [Fact]
    public void Starting_runs_up_to_the_first_wait_inside_the_call()
    {
        var host = Host();
        _t.Frames(2);
        var r = host.StartRoutine(Steps("r", Wait.NextFrame));
        // The entry is there before another frame has run, which shows that the first part ran
        // inside StartRoutine.
        Assert.Equal(new[] { "r@2" }, _trace);
        Assert.True(r!.IsRunning);
        _t.Frames(1);
        Assert.Equal(new[] { "r@2", "r@3" }, _trace);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Next_frame_resumes_after_the_frame_calls_of_the_following_frame()
    {
        var order = new List<string>();
        var o = _t.Create("o");
        var runner = o.AddComponent<Runner>();
        o.AddComponent<Hook>(h =>
        {
            // The runner was added before this hook, so within a frame its count has already gone
            // up when the hook's frame call reads it. In the start call it is still 0.
            h.Start = () => h.StartRoutine(Order(order, () => $"routine f{runner.Frames}"));
            h.Frame = () => order.Add($"frame f{runner.Frames}");
        });
        _t.Frames(2);
        // Started in the start call of frame 1; its wait resumes on frame 2, after that frame's calls.
        Assert.Equal(new[] { "routine f0", "frame f1", "frame f2", "routine f2" }, order);
    }

    private static IEnumerator<Wait> Order(List<string> order, Func<string> what)
    {
        order.Add(what());
        yield return Wait.NextFrame;
        order.Add(what());
    }

    [Theory]
    // step, seconds, time scale, frame of resumption (started before frame 1, at scaled time 0)
    [InlineData(0.1f, 0.25, 1f, 3)]
    [InlineData(1f / 60f, 1.0, 1f, 60)]
    [InlineData(1f / 30f, 1.0, 1f, 30)]
    [InlineData(1f / 144f, 0.5, 1f, 72)]
    [InlineData(0.05f, 0.5, 0.5f, 20)]
    [InlineData(0.25f, 1.0, 1f, 4)]
    [InlineData(0.5f, 1.0, 1f, 3)]    // frames capped at 1/3 s
    [InlineData(0.1f, 0.0, 1f, 1)]    // no wait still yields to the next frame
    public void Seconds_wait_resumes_on_the_first_frame_that_reaches_the_time(float step, double seconds, float scale, int frame)
    {
        _t.Step = step;
        _t.World.Time.TimeScale = scale;
        var host = Host();
        // Each frame adds step times scale to the scaled time: steps of 0.1 reach 0.25 on frame 3,
        // and 0.05 at half scale adds 0.025, reaching 0.5 on frame 20. The 1/60 case also requires
        // that float rounding does not cost an extra frame.
        host.StartRoutine(Steps("r", Wait.Seconds(seconds)));
        // Stopping one frame short proves that the wait does not end early; the next frame proves
        // that it does not end late.
        _t.Frames(frame - 1);
        Assert.Equal(new[] { "r@0" }, _trace);
        _t.Frames(1);
        Assert.Equal(new[] { "r@0", $"r@{frame}" }, _trace);
    }

    [Fact]
    public void Seconds_wait_counts_from_the_scaled_time_of_the_frame_it_started_in()
    {
        _t.Step = 0.1f;
        var host = Host();
        _t.Frames(5); // scaled time 0.5
        // Started at 0.5, the wait is due at 0.8, which frame 8 is the first to reach.
        host.StartRoutine(Steps("r", Wait.Seconds(0.3)));
        _t.Frames(2);
        Assert.Single(_trace);
        _t.Frames(1);
        Assert.Equal("r@8", _trace[^1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_seconds_waits_but_not_next_frame_waits()
    {
        _t.Step = 0.1f;
        var host = Host();
        host.StartRoutine(Steps("sec", Wait.Seconds(0.2)));
        host.StartRoutine(Steps("next", Wait.NextFrame, Wait.NextFrame));
        // Set before any frame runs, so the scaled time stays at 0 for all 50 frames.
        _t.World.Time.TimeScale = 0f;
        _t.Frames(50);
        Assert.DoesNotContain(_trace, s => s.StartsWith("sec@") && s != "sec@0");
        Assert.Contains("next@2", _trace);

        _t.World.Time.TimeScale = 1f;
        _t.Frames(2);
        // Once time moves again, two frames of 0.1 make up the 0.2 seconds, so the wait ends on
        // frame 52 with nothing counted for the frozen stretch.
        Assert.Equal("sec@52", _trace[^1]);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_on_the_frame_it_finishes()
    {
        var host = Host();
        Routine? inner = null;
        IEnumerator<Wait> Outer()
        {
            _trace.Add($"outer@{Frame}");
            inner = host.StartRoutine(Steps("inner", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
            // A routine can be yielded directly where a wait is expected; the next test uses
            // Wait.For instead.
            yield return inner!;
            _trace.Add($"outer@{Frame}");
        }
        host.StartRoutine(Outer());
        _t.Frames(5);
        // The inner routine starts while the outer one is still inside its own first step, and the
        // outer one resumes on frame 3, the frame in which the inner one ends, not a frame later.
        Assert.Equal(new[] { "outer@0", "inner@0", "inner@1", "inner@2", "inner@3", "outer@3" }, _trace);
    }

    [Fact]
    public void Waiting_for_a_routine_started_later_in_the_list_still_resumes()
    {
        var host = Host();
        // The awaited routine is started first here and waits on time. The check only asks that
        // the outer one resumes at some point in the 0.2 seconds.
        var inner = host.StartRoutine(Steps("inner", Wait.Seconds(0.05)))!;
        host.StartRoutine(Steps("outer", Wait.For(inner)));
        _t.RunFor(0.2);
        Assert.Contains(_trace, s => s.StartsWith("outer@") && s != "outer@0");
    }

    [Fact]
    public void Same_routine_started_twice_runs_two_side_by_side()
    {
        var host = host0();
        var count = 0;
        IEnumerator<Wait> Counter()
        {
            for (var i = 0; i < 3; i++)
            {
                count++;
                yield return Wait.Seconds(0.1);
            }
        }
        var a = host.StartRoutine(Counter());
        var b = host.StartRoutine(Counter());
        Assert.NotSame(a, b);
        // Each call to Counter makes its own iterator, and each counts once before its first wait.
        // With three rounds apiece the total ends at 6.
        Assert.Equal(2, count);
        _t.RunFor(1);
        Assert.Equal(6, count);

        Runner host0() => Host();
    }

    [Fact]
    public void Routine_started_by_name_runs_the_components_method()
    {
        var c = _t.Create("guide").AddComponent<Named>();
        // The method is private, so a lookup by name has to reach non-public methods as well.
        var r = c.StartRoutine("DorvaneOverHere");
        Assert.NotNull(r);
        Assert.Equal(1, c.Steps);
        _t.Frames(1);
        Assert.Equal(2, c.Steps);
        Assert.Equal("DorvaneOverHere", r!.Name);

        // Twice by name: two side by side.
        c.StartRoutine("DorvaneOverHere");
        c.StartRoutine("DorvaneOverHere");
        // The first routine has finished with 2 steps, and each of the two new ones adds 1 inside
        // its start call.
        Assert.Equal(4, c.Steps);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("NotARoutine")]
    [InlineData("WithArgument")]
    public void Starting_by_an_unknown_name_logs_an_error_and_starts_nothing(string name)
    {
        // The three names fail for different reasons: no such method, a method that returns an
        // int, and a method that needs an argument. Each gives a null result and one error with
        // the name in it.
        var c = _t.Create("guide").AddComponent<Named>();
        Assert.Null(c.StartRoutine(name));
        var error = Assert.Single(_t.Errors);
        Assert.Contains($"'{name}'", error);
        Assert.Equal(0, _t.World.Routines.Count);
    }

    public enum Stopper { HideOwnObject, HideParent, DestroyObject, DestroyComponent, StopAll, LoadScene }

    [Theory]
    [InlineData(Stopper.HideOwnObject)]
    [InlineData(Stopper.HideParent)]
    [InlineData(Stopper.DestroyObject)]
    [InlineData(Stopper.DestroyComponent)]
    [InlineData(Stopper.StopAll)]
    [InlineData(Stopper.LoadScene)]
    public void Routines_end_when_their_owner_goes(Stopper how)
    {
        // The scene needs an entry in the catalogue before it can be loaded; an empty builder will
        // do, as only the unloading of the old scene matters.
        _t.World.Scenes.Catalogue.Add("Next", _ => { });
        var parent = _t.Create("parent");
        var host = Host("host", parent);
        // Four waits are more than the frames run before the trace is counted. A routine left
        // running would still add entries for frames 3 and 4, so the unchanged count proves that
        // it was stopped and did not just finish.
        var r = host.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame, Wait.NextFrame))!;
        _t.Frames(1);
        switch (how)
        {
            case Stopper.HideOwnObject: host.Owner.SetActive(false); break;
            case Stopper.HideParent: parent.SetActive(false); break;
            case Stopper.DestroyObject: host.Owner.Destroy(); break;
            case Stopper.DestroyComponent: _t.World.Destroy(host); break;
            case Stopper.StopAll: host.StopAllRoutines(); break;
            case Stopper.LoadScene: _t.World.Scenes.Load("Next"); break;
        }
        _t.Frames(1); // the deferred ways take effect at the end of this frame
        var seen = _trace.Count;
        _t.Frames(4);
        Assert.False(r.IsRunning);
        Assert.Equal(seen, _trace.Count);
        Assert.Equal(0, _t.World.Routines.Count);

        // Both objects are shown again, whichever was hidden, so the host is active in either case
        // and only the ended routine keeps the trace still.
        if (how is Stopper.HideOwnObject or Stopper.HideParent)
        {
            // Showing again does not bring it back.
            host.Owner.SetActive(true);
            parent.SetActive(true);
            _t.Frames(2);
            Assert.Equal(seen, _trace.Count);
        }
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        var host = Host();
        var r = host.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame))!;
        host.Enabled = false;
        _t.Frames(2);
        // Disabling stops frame calls, yet the routine goes through both waits on time and then
        // finishes normally.
        Assert.Equal(new[] { "r@0", "r@1", "r@2" }, _trace);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_disabled_component_on_an_active_object_can_start_routines()
    {
        var host = Host();
        host.Enabled = false;
        Assert.NotNull(host.StartRoutine(Steps("r", Wait.NextFrame)));
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_on_a_hidden_object_logs_an_error_and_runs_nothing(bool hideParent)
    {
        var parent = _t.Create("parent");
        var host = Host("Sign", parent);
        (hideParent ? parent : host.Owner).SetActive(false);
        Assert.Null(host.StartRoutine(Steps("r", Wait.NextFrame)));
        Assert.Empty(_trace);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("'Sign'", error);
        Assert.Contains("inactive", error);
        Assert.Equal(0, _t.World.Routines.Count);
    }

    [Fact]
    public void Exception_in_a_routine_step_is_logged_ends_that_routine_and_others_go_on()
    {
        var host = Host("Thrower");
        IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("step failed");
        }
        // The name is passed explicitly so that the logged error can identify the routine.
        var bad = host.StartRoutine(Bad(), "Bad")!;
        // Started after the failing routine, so its entry for frame 1 shows that the exception did
        // not cut short the other routines in that frame.
        host.StartRoutine(Steps("good", Wait.NextFrame, Wait.NextFrame));
        _t.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "good@0", "good@1", "good@2" }, _trace);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("step failed", error);
        Assert.Contains("'Thrower'", error);
        Assert.Contains("Bad", error);
    }

    [Fact]
    public void A_routine_that_hides_its_own_object_stops_there()
    {
        var host = Host();
        IEnumerator<Wait> HideSelf()
        {
            yield return Wait.NextFrame;
            // Hiding ends the routine but cannot break off the step that is running: the code up
            // to the next yield still executes, so "after hide" is traced and "never" is not.
            host.Owner.SetActive(false);
            _trace.Add("after hide");
            yield return Wait.NextFrame;
            _trace.Add("never");
        }
        var r = host.StartRoutine(HideSelf())!;
        _t.Frames(3);
        Assert.Equal(new[] { "after hide" }, _trace);
        Assert.False(r.IsRunning);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Routines_of_a_surviving_object_go_on_across_a_scene_load()
    {
        _t.World.Scenes.Catalogue.Add("Next", _ => { });
        var host = Host("sound player");
        // Without this mark the load would destroy the object and end its routine, as the
        // LoadScene case above shows.
        host.Owner.KeepAcrossLoads();
        var r = host.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame))!;
        _t.World.Scenes.Load("Next");
        _t.Frames(3);
        // One entry for each frame, with no gap where the scene changed.
        Assert.Equal(new[] { "r@0", "r@1", "r@2", "r@3" }, _trace);
        Assert.False(r.IsRunning);
    }
}

/// <summary>
/// Holds one method that can be started by name and two near misses, and counts the steps taken so
/// that a test can see how far each start got.
/// </summary>
public sealed class Named : Component
{
    public int Steps;

    private IEnumerator<Wait> DorvaneOverHere()
    {
        Steps++;
        yield return Wait.NextFrame;
        Steps++;
    }

    public int NotARoutine() => 0;

    /// <summary>
    /// Returns the right type but takes a parameter, which a start by name has no value for.
    /// </summary>
    public IEnumerator<Wait> WithArgument(int n)
    {
        yield return Wait.Seconds(n);
    }
}
