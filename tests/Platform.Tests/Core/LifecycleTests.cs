/*
 * Checks when and in what order a world makes lifecycle calls, by letting probes write "name:call"
 * strings to one shared journal and comparing it with an expected list. A test builds objects in a
 * TestWorld, steps it with Frames, and often clears the journal between phases so that only the
 * later calls are compared. On an active object outside a batch, create and enable come at the
 * moment of adding, start comes before the first frame call, and destruction waits for the end of
 * a frame. Hook lets a test act from inside a call, and WithCommands holds methods that are run by
 * name.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world and the journal
    /// start empty and nothing leaks between tests.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// The delegate given to AddComponent runs before OnCreate; otherwise "a:create" would go to
    /// the probe's own default list and be missing here. An empty tag makes the probe report under
    /// its object's name, and configure runs last so it can override both settings.
    /// </summary>
    private Probe Add(SceneObject o, string tag = "", Action<Probe>? configure = null) =>
        o.AddComponent<Probe>(p => { p.Journal = _journal; p.Tag = tag; configure?.Invoke(p); });

    [Fact]
    public void Full_life_runs_in_order_with_start_before_the_first_frame()
    {
        var o = _t.Create("a");
        Add(o);
        // No frame has run yet, so both calls were made inside AddComponent.
        Assert.Equal(new[] { "a:create", "a:enable" }, _journal);

        _t.Frames(2);
        o.Destroy();
        // Destroy only marks the object: lookup by name stops at once, while the destroy call and
        // IsDestroyed wait for the end of the next frame run.
        Assert.DoesNotContain("a:destroy", _journal);
        Assert.False(o.IsDestroyed);
        Assert.Null(_t.World.Find("a")); // no longer found once marked
        _t.Frames(1);

        // Three frame/after pairs are expected: two from Frames(2), and one from the frame that
        // ends with the destruction, which the marked object still lives through in full.
        Assert.Equal(new[]
        {
            "a:create", "a:enable", "a:start", "a:frame", "a:after", "a:frame", "a:after",
            "a:frame", "a:after", "a:disable", "a:destroy",
        }, _journal);
        Assert.True(o.IsDestroyed);
        Assert.Null(_t.World.Find("a"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = _t.Create("a");
        var p = Add(o);
        var killer = _t.Create("killer").AddComponent<Hook>(h => h.Frame = () => o.Destroy());
        _ = killer;
        _t.Frames(1);
        // a was created first, so it got its frame call before the killer asked; it still had its after-frame call.
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:frame", "a:after", "a:disable", "a:destroy" }, _journal);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Component_on_an_inactive_object_is_created_only_when_first_active()
    {
        var parent = _t.Create("parent");
        parent.SetActive(false);
        var child = _t.Create("child", parent);
        Add(child);
        // Several frames under a hidden parent show that creation is held back, not just late by a
        // frame.
        _t.Frames(3);
        Assert.Empty(_journal);

        // Showing the parent creates and enables the child's component inside the SetActive call;
        // only start waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "child:create", "child:enable" }, _journal);
        _t.Frames(1);
        Assert.Equal(new[] { "child:create", "child:enable", "child:start", "child:frame", "child:after" }, _journal);

        // Hiding and showing again enables without a second creation or start.
        _journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        _t.Frames(1);
        Assert.Equal(new[] { "child:disable", "child:enable", "child:frame", "child:after" }, _journal);
    }

    [Fact]
    public void Hiding_a_parent_disables_descendants_and_showing_enables_them()
    {
        var root = _t.Create("root");
        var mid = _t.Create("mid", root);
        var leaf = _t.Create("leaf", mid);
        var hiddenLeaf = _t.Create("hiddenLeaf", mid);
        Add(root); Add(mid); Add(leaf); Add(hiddenLeaf);
        // Switched off on its own before the parent is touched, so this leaf is already disabled
        // and must be missing from both the disable and the enable list below.
        hiddenLeaf.SetActive(false);
        _t.Frames(1);
        _journal.Clear();

        mid.SetActive(false);
        // The calls come before SetActive returns, with the parent ahead of its descendant.
        Assert.Equal(new[] { "mid:disable", "leaf:disable" }, _journal);
        Assert.False(leaf.ActiveInHierarchy);
        // Hiding an ancestor changes ActiveInHierarchy but leaves the object's own flag alone,
        // which is how showing the ancestor can restore the earlier state.
        Assert.True(leaf.ActiveSelf);
        _journal.Clear();
        _t.Frames(1);
        Assert.Equal(new[] { "root:frame", "root:after" }, _journal);

        _journal.Clear();
        mid.SetActive(true);
        Assert.Equal(new[] { "mid:enable", "leaf:enable" }, _journal);
        Assert.False(hiddenLeaf.ActiveInHierarchy); // its own flag is still off
    }

    [Fact]
    public void Per_frame_calls_follow_creation_order_not_hierarchy()
    {
        var late = _t.Create("late");
        var early = _t.Create("early", late);
        // The adds alternate between the two objects so that other orders would show: grouping by
        // object would give 1, 3, 2, and walking the hierarchy from the parent would give 2, 1, 3.
        Add(early, "1");
        Add(late, "2");
        Add(early, "3");
        _t.Frames(1);
        Assert.Equal(new[] { "1:frame", "2:frame", "3:frame" }, _journal.Where(j => j.EndsWith(":frame")));
        Assert.Equal(new[] { "1:start", "2:start", "3:start" }, _journal.Where(j => j.EndsWith(":start")));
    }

    [Fact]
    public void Disabled_component_gets_no_frame_calls_but_keeps_its_routines()
    {
        var o = _t.Create("a");
        var p = Add(o);
        var ticks = 0;
        // Ticker waits before its first tick, so ticks is still 0 here and becomes 1 in the frame
        // that follows.
        p.StartRoutine(Ticker(() => ticks++));
        _t.Frames(1);
        p.Enabled = false;
        Assert.Equal("a:disable", _journal[^1]);
        _journal.Clear();
        var before = ticks;
        _t.Frames(3);
        Assert.Empty(_journal);
        // One tick for each of the three frames, though the component was disabled throughout: 1
        // becomes 4.
        Assert.Equal(before + 3, ticks);
        Assert.False(p.IsActiveAndEnabled);

        p.Enabled = true;
        _t.Frames(1);
        // No second start appears, because the component already started in its first enabled
        // frame.
        Assert.Equal(new[] { "a:enable", "a:frame", "a:after" }, _journal);
    }

    [Fact]
    public void Component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var o = _t.Create("a");
        // Enabled is cleared before creation, so create is made without enable, and the start
        // stays pending through the idle frames until the component is switched on.
        var p = Add(o, configure: x => x.Enabled = false);
        Assert.Equal(new[] { "a:create" }, _journal);
        _t.Frames(2);
        Assert.Equal(new[] { "a:create" }, _journal);
        p.Enabled = true;
        _t.Frames(1);
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:frame", "a:after" }, _journal);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_before_its_own_first_frame()
    {
        var host = _t.Create("host");
        var added = false;
        host.AddComponent<Hook>(h => h.Frame = () =>
        {
            // The hook runs each frame, so without this guard the second frame would add another
            // probe and spoil the journal.
            if (added) return;
            added = true;
            Add(host, "new");
        });
        _t.Frames(1);
        // A component added from a frame call gets no start, frame or after call in that same
        // frame; all three come in the next one.
        Assert.Equal(new[] { "new:create", "new:enable" }, _journal);
        _t.Frames(1);
        Assert.Equal(new[] { "new:create", "new:enable", "new:start", "new:frame", "new:after" }, _journal);
    }

    [Fact]
    public void Component_added_in_a_start_call_still_gets_the_frame_it_was_added_in()
    {
        var host = _t.Create("host");
        host.AddComponent<Hook>(h => h.Start = () => Add(host, "new"));
        _t.Frames(1);
        // Unlike an add from a frame call, an add from a start call is early enough for the new
        // component to be started and to get its frame calls within the same Frames(1).
        Assert.Equal(new[] { "new:create", "new:enable", "new:start", "new:frame", "new:after" }, _journal);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    [InlineData("start")]
    [InlineData("frame")]
    [InlineData("after")]
    public void Exception_in_a_call_is_logged_naming_component_and_object_and_the_frame_goes_on(string call)
    {
        var bad = _t.Create("Broken");
        Add(bad, "bad", p => p.ThrowIn = call);
        var good = _t.Create("good");
        Add(good, "good");
        _t.Frames(2);

        var errors = _t.Log.OfLevel(LogLevel.Error).ToList();
        // Create, enable and start happen once in a component's life, so they throw once; frame
        // and after throw again in each of the two frames.
        Assert.Equal(call is "frame" or "after" ? 2 : 1, errors.Count);
        var error = errors[0];
        Assert.Contains("InvalidOperationException", error.Message);
        Assert.Contains(nameof(Probe), error.Message);
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains($"boom in {call}", error.Message);
        Assert.Equal("Probe of Broken", error.Context);
        // The other component runs every frame, and the failing one goes on with its other calls.
        Assert.Equal(2, _journal.Count(j => j == "good:frame"));
        // The probe writes its entry before it throws, so the count is 2 even when "frame" itself
        // is the failing call.
        Assert.Equal(2, _journal.Count(j => j == "bad:frame"));
    }

    [Fact]
    public void Removing_a_component_disables_and_destroys_it_at_the_end_of_the_frame()
    {
        var o = _t.Create("a");
        var p = Add(o);
        _t.Frames(1);
        _journal.Clear();
        _t.World.Destroy(p);
        // The component stays attached and findable until the frame ends, and it still gets that
        // frame's calls.
        Assert.Same(p, o.GetComponent<Probe>());
        _t.Frames(1);
        Assert.Equal(new[] { "a:frame", "a:after", "a:disable", "a:destroy" }, _journal);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Empty(o.Components);
        Assert.Empty(_t.World.Query<Probe>());
    }

    [Fact]
    public void Components_of_an_object_created_in_a_batch_wait_for_the_batch_to_end()
    {
        Probe p;
        using (_t.World.Batch())
        {
            var o = _t.Create("a");
            p = Add(o);
            // The probe works out its name when a call arrives, so finding "wired" rather than "a"
            // in the journal proves that create ran after this assignment.
            p.Tag = "wired";
            Assert.Empty(_journal);
        }
        Assert.Equal(new[] { "wired:create", "wired:enable" }, _journal);
    }

    [Fact]
    public void Edit_mode_runs_only_components_marked_to_run_in_edit_mode()
    {
        // A separate world is needed because play mode is chosen in the constructor; the journal
        // is still the shared one.
        var t = new TestWorld(playing: false);
        var o = t.Create("o");
        var plain = o.AddComponent<Probe>(p => { p.Journal = _journal; p.Tag = "plain"; });
        var edit = o.AddComponent<EditProbe>(p => { p.Journal = _journal; p.Tag = "edit"; });
        t.Frames(1);
        Assert.Equal(new[] { "edit:create", "edit:enable", "edit:start", "edit:frame", "edit:after" }, _journal);
        Assert.False(plain.IsCreated);

        // Editing calls reach every component while editing, also those that do not otherwise act then.
        _journal.Clear();
        // The edit notice goes straight to the component whether or not it has been created, so
        // plain is reported too although it had no create call.
        t.World.NotifyEdited(edit);
        t.World.NotifyEdited(plain);
        Assert.Equal(new[] { "edit:edited", "plain:edited" }, _journal);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Editing_calls_do_nothing_while_playing()
    {
        var p = Add(_t.Create("a"));
        _journal.Clear();
        _t.World.NotifyEdited(p);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Editor_commands_are_offered_and_run_by_name()
    {
        var c = _t.Create("panel").AddComponent<WithCommands>();
        // The names are sorted before comparing, so the test does not depend on the order in which
        // methods are found. The private method is offered like the public ones.
        Assert.Equal(new[] { "Fail", "Hidden Reset", "Update Checklists" }, World.EditorCommandsOf(c).Order());

        Assert.True(_t.World.RunEditorCommand(c, "Update Checklists"));
        Assert.True(_t.World.RunEditorCommand(c, "Hidden Reset"));
        Assert.Equal(new[] { "update", "reset" }, c.Ran);

        Assert.False(_t.World.RunEditorCommand(c, "Nope"));
        Assert.Contains(_t.Warnings, w => w.Contains("Nope"));

        // True means that the command was found, not that it succeeded: the exception is caught
        // and logged with its type and the object's name.
        Assert.True(_t.World.RunEditorCommand(c, "Fail"));
        Assert.Contains(_t.Errors, e => e.Contains("ArgumentException") && e.Contains("'panel'"));
    }

    /// <summary>
    /// Never finishes by itself. It yields first, so tick runs once per resumption and not at the
    /// start.
    /// </summary>
    private static IEnumerator<Wait> Ticker(Action tick)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            tick();
        }
    }
}

/// <summary>A component whose calls are given as delegates.</summary>
public sealed class Hook : Component
{
    /// <summary>
    /// A delegate left null makes its call do nothing. Create must be set in the AddComponent
    /// delegate, since OnCreate may already have run by the time AddComponent returns.
    /// </summary>
    public Action? Frame;
    public Action? Start;
    public Action? Create;
    protected internal override void OnCreate() => Create?.Invoke();
    protected internal override void OnStart() => Start?.Invoke();
    protected internal override void OnFrame() => Frame?.Invoke();
}

/// <summary>
/// Commands are looked up by the text in the attribute, not by method name, so renaming a method is
/// harmless while changing the text breaks the test.
/// </summary>
public sealed class WithCommands : Component
{
    public List<string> Ran = new();
    [EditorCommand("Update Checklists")] public void UpdateChecklists() => Ran.Add("update");
    [EditorCommand("Hidden Reset")] private void Reset() => Ran.Add("reset");
    [EditorCommand("Fail")] public void Fail() => throw new ArgumentException("bad");
}
