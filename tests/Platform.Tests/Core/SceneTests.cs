/*
 * Checks how scenes are chosen, swapped and recovered from when their builder fails. The
 * constructor registers four scenes whose builders note their path in _built and put a Probe on a
 * root object that writes to _journal, so a test can see which builder ran and which lifecycle
 * calls followed. Load only files a request and returns whether the scene was found; the swap
 * happens when the frame ends, which is why Frames or EndFrame comes before the checks.
 * WorldStateTests covers the objects a World stores by type.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class SceneTests
{
    private readonly TestWorld _t = new();
    private readonly List<string> _journal = new();
    private readonly List<string> _built = new();

    public SceneTests()
    {
        // The order here fixes the build indexes 0 to 3 that the tests use. Two paths end in the
        // same scene name, at 1 and 3, so exact, partial and first-match lookups give different
        // answers.
        foreach (var path in new[] { "Scenes/Main Menu", "DorvaneDesktop/Scenes/Scene 1 (Intro)", "DorvaneDesktop/Scenes/Scene 2 (Trailhead)", "Scenes/Scene 1 (Intro)" })
        {
            _t.World.Scenes.Catalogue.Add(path, w =>
            {
                _built.Add(path);
                var root = w.CreateObject("root of " + path);
                // Journal and tag are set in the callback so that the first entry, create, is
                // already recorded under the scene's path.
                root.AddComponent<Probe>(p => { p.Journal = _journal; p.Tag = path; });
            });
        }
    }

    [Theory]
    [InlineData("Scenes/Main Menu", 0)]
    [InlineData("Main Menu", 0)]
    [InlineData("DorvaneDesktop/Scenes/Scene 2 (Trailhead)", 2)]
    [InlineData("Scene 2 (Trailhead)", 2)]
    [InlineData("Scenes/Scene 2 (Trailhead)", 2)]                // a trailing part of the path
    [InlineData("Scenes/Scene 1 (Intro)", 3)]                     // an exact path wins over an earlier partial match
    [InlineData("DorvaneDesktop/Scenes/Scene 1 (Intro)", 1)]
    [InlineData("Scene 1 (Intro)", 1)]                            // the first in build order
    public void Load_by_string_finds_the_scene_by_path_or_name(string scene, int index)
    {
        Assert.True(_t.World.Scenes.Load(scene));
        _t.Frames(1);
        Assert.Equal(index, _t.World.Scenes.ActiveBuildIndex);
        // Assert.Single returns the one element, so this checks both that a single builder ran and
        // that it was the right one.
        Assert.Equal(_t.World.Scenes.Catalogue.Entries[index].Path, Assert.Single(_built));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Load_by_build_index(int index)
    {
        Assert.True(_t.World.Scenes.Load(index));
        _t.Frames(1);
        Assert.Equal(index, _t.World.Scenes.ActiveBuildIndex);
        Assert.Single(_built);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData("Menu")]                 // not a whole segment of any path
    [InlineData("ain Menu")]
    [InlineData("scenes/main menu")]     // names are case sensitive
    public void Unknown_string_logs_an_error_and_loads_nothing(string scene)
    {
        // A scene is loaded first to show that a failed request leaves it running. _built is then
        // cleared so that it can only hold what the failed request caused.
        _t.World.Scenes.Load(0);
        _t.Frames(1);
        _built.Clear();
        Assert.False(_t.World.Scenes.Load(scene));
        _t.Frames(2);
        Assert.Empty(_built);
        Assert.Equal(0, _t.World.Scenes.ActiveBuildIndex);
        Assert.Contains(_t.Errors, e => e.Contains($"'{scene}'"));
        Assert.NotNull(_t.World.Find("root of Scenes/Main Menu"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void Unknown_index_logs_an_error_and_loads_nothing(int index)
    {
        // Four scenes are registered, so 3 is the last valid index and 4 the first one past the
        // end.
        Assert.False(_t.World.Scenes.Load(index));
        _t.Frames(1);
        Assert.Empty(_built);
        // -1 means that no scene has been loaded yet.
        Assert.Equal(-1, _t.World.Scenes.ActiveBuildIndex);
        Assert.Contains(_t.Errors, e => e.Contains(index.ToString()));
    }

    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_starts_run_before_the_first_frame()
    {
        _t.World.Scenes.Load(0);
        // The first frame ends with the load and the second runs the scene's start, so after the
        // clear the journal holds only what the scene change causes.
        _t.Frames(2);
        _journal.Clear();
        var old = _t.World.Find("root of Scenes/Main Menu")!;
        var asker = _t.Create("asker");
        var asked = false;
        asker.AddComponent<Hook>(h => h.Frame = () =>
        {
            // The hook is called on each frame, and the flag keeps it to one request.
            if (asked) return;
            asked = true;
            h.World.Scenes.Load(2);
            Assert.False(old.IsDestroyed);
        });
        // Update and EndFrame are called separately here, instead of through Frames, so that the
        // world can be examined between them.
        _t.World.Update(TestWorld.DefaultStep);
        Assert.False(old.IsDestroyed);             // still there until the frame ends
        Assert.True(_t.World.Scenes.IsLoadPending);
        _t.World.EndFrame();
        Assert.True(old.IsDestroyed);
        Assert.True(asker.IsDestroyed);
        Assert.Equal(2, _t.World.Scenes.ActiveBuildIndex);

        const string next = "DorvaneDesktop/Scenes/Scene 2 (Trailhead)";
        const string prev = "Scenes/Main Menu";
        // The old scene completes its frame and is disabled and destroyed before the new root is
        // created. No start entry belongs here; it comes with the next frame.
        Assert.Equal(new[] { $"{prev}:frame", $"{prev}:after", $"{prev}:disable", $"{prev}:destroy", $"{next}:create", $"{next}:enable" }, _journal);
        _journal.Clear();
        _t.Frames(1);
        Assert.Equal(new[] { $"{next}:start", $"{next}:frame", $"{next}:after" }, _journal);
    }

    [Fact]
    public void Objects_marked_to_survive_are_kept_with_their_children_and_not_restarted()
    {
        _t.World.Scenes.Load(0);
        _t.Frames(1);
        var keeper = _t.Create("UIAudioManager");
        var child = _t.Create("source", keeper);
        child.KeepAcrossLoads(); // marks the root
        var p = keeper.AddComponent<Probe>(x => { x.Journal = _journal; x.Tag = "keeper"; });
        // Lets the keeper get through its own start before the journal is cleared, so a start seen
        // later could only be a restart.
        _t.Frames(1);
        _journal.Clear();

        _t.World.Scenes.Load(2);
        _t.Frames(1);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(child, _t.World.Find("source"));
        Assert.True(p.IsActiveAndEnabled);
        // Only the per-frame entries are allowed. A create, enable, start, disable or destroy
        // would mean the load had touched the keeper.
        Assert.DoesNotContain(_journal, j => j.StartsWith("keeper:") && j is not ("keeper:frame" or "keeper:after"));
        // The unmarked root is gone, which shows that the swap really took place.
        Assert.Null(_t.World.Find("root of Scenes/Main Menu"));
    }

    [Fact]
    public void The_last_request_of_a_frame_wins()
    {
        _t.World.Scenes.Load(0);
        _t.World.Scenes.Load("Scene 2 (Trailhead)");
        _t.Frames(1);
        // The replaced request leaves no trace: its builder is not run at all.
        Assert.Equal(new[] { "DorvaneDesktop/Scenes/Scene 2 (Trailhead)" }, _built);
    }

    [Fact]
    public void A_scene_whose_builder_fails_is_not_built_at_all_and_the_player_lands_on_the_fallback()
    {
        _t.World.Scenes.Catalogue.Add("Broken", w =>
        {
            var half = w.CreateObject("half built");
            // The Probe is fully set up before the throw, so the missing "half:" entries show that
            // lifecycle calls wait until the builder has returned.
            half.AddComponent<Probe>(p => { p.Journal = _journal; p.Tag = "half"; });
            throw new FileNotFoundException("scene3.txt line 4: the wait 'x' is not a number");
        });
        _t.World.Scenes.Load(2);
        _t.Frames(1);
        _journal.Clear();
        _built.Clear();

        _t.World.Scenes.Load("Broken");
        // Leaves room for the failed load and for the fallback that follows it.
        _t.Frames(2);

        Assert.Null(_t.World.Find("half built"));
        Assert.DoesNotContain(_journal, j => j.StartsWith("half:"));       // not one call reached it
        Assert.Null(_t.World.Find("root of DorvaneDesktop/Scenes/Scene 2 (Trailhead)"));
        // No fallback was set in this test, so this is the default one, build index 0. The scene
        // that was running before is not brought back.
        Assert.Equal(new[] { "Scenes/Main Menu" }, _built);
        Assert.Equal(0, _t.World.Scenes.ActiveBuildIndex);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("'Broken' could not be opened: scene3.txt line 4", error);
        // Refusal still holds the reason after the fallback has loaded, so the player can be told
        // why they ended up there.
        Assert.Contains("scene3.txt line 4", _t.World.Scenes.Refusal);

        _t.World.Scenes.Load(2);                                           // the next good load forgets it
        _t.Frames(1);
        Assert.Null(_t.World.Scenes.Refusal);
    }

    [Fact]
    public void A_fallback_that_fails_too_stops_there()
    {
        _t.World.Scenes.Catalogue.Add("Broken", _ => throw new InvalidOperationException("no art"));
        // The broken scene becomes its own fallback. One error after two frames shows that the
        // load is not tried again in a loop.
        _t.World.Scenes.FallbackBuildIndex = _t.World.Scenes.Catalogue.Find("Broken")!.BuildIndex;
        _t.World.Scenes.Load("Broken");
        _t.Frames(2);
        Assert.Contains("no other scene", Assert.Single(_t.Errors));
        Assert.Equal(-1, _t.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Adding_the_same_scene_twice_is_refused()
    {
        // The path alone decides: the builder passed here is a different one and the call is still
        // refused.
        Assert.Throws<ArgumentException>(() => _t.World.Scenes.Catalogue.Add("Scenes/Main Menu", _ => { }));
    }
}

/// <summary>
/// State is looked up by its type within one world, so neither call passes a key.
/// </summary>
public sealed class WorldStateTests
{
    private sealed class Note { public string Text = ""; }

    [Fact]
    public void Each_world_keeps_its_own_state_made_once()
    {
        var a = new World();
        var b = new World();
        var made = 0;
        var noteA = a.GetOrAddState(_ => { made++; return new Note { Text = "a" }; });
        // A Note already exists, so this factory must not run and the count stays at 1.
        Assert.Same(noteA, a.GetOrAddState(_ => { made++; return new Note(); }));
        Assert.Equal(1, made);
        // GetState only looks: it gives null where GetOrAddState would make one.
        Assert.Null(b.GetState<Note>());

        b.SetState(new Note { Text = "b" });
        Assert.Equal(("a", "b"), (a.GetState<Note>()!.Text, b.GetState<Note>()!.Text));
        // Storing null removes the entry in this world and leaves the other world's alone.
        a.SetState<Note>(null);
        Assert.Null(a.GetState<Note>());
        Assert.Equal("b", b.GetState<Note>()!.Text);
    }
}
