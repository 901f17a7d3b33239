/*
 * Checks how scene objects are found by path, name and component type, and how hiding, destroying
 * and reparenting them changes the results. xUnit builds a new SceneObjectTests for each test
 * case, so each one starts with its own world and the same tree: Canvas over Panel, and Panel over
 * Label and a hidden branch that holds Deep. Destruction finishes when a frame ends, so the tests
 * step the world with Frames(1) before they look at IsDestroyed, Children or a query.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

/// <summary>
/// Shared by both marked components, so a lookup by interface can be told apart from one by
/// concrete class.
/// </summary>
public interface IMarker { }
public sealed class MarkedA : Component, IMarker { }
public sealed class MarkedB : Component, IMarker { }

public class SceneObjectTests
{
    private readonly TestWorld _t = new();
    private readonly SceneObject _canvas, _panel, _label, _hidden, _deep;

    public SceneObjectTests()
    {
        _canvas = _t.Create("Canvas");
        _panel = _t.Create("Panel", _canvas);
        _label = _t.Create("Label", _panel);
        _hidden = _t.Create("Hidden", _panel);
        _deep = _t.Create("Deep", _hidden);
        // Deep is not switched off itself; it counts as inactive only through this parent, and the
        // inactive lookups below rely on that.
        _hidden.SetActive(false);
    }

    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Label", "Label")]
    [InlineData("Panel/Hidden/Deep", "Deep")]   // inactive children are found too
    [InlineData("Label", null)]                  // only direct children at each step
    [InlineData("Panel/Nope", null)]
    [InlineData("Panel/Label/More", null)]
    [InlineData("", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        // The path starts below the canvas, so the canvas is not named in it. The ?. lets one
        // assertion serve both the found and the missing rows.
        Assert.Equal(expected, _canvas.Find(path)?.Name);
    }

    [Fact]
    public void Find_skips_destroyed_children_and_takes_the_first_of_equal_names()
    {
        var second = _t.Create("Label", _panel);
        Assert.Same(_label, _canvas.Find("Panel/Label"));
        _label.Destroy();
        _t.Frames(1);
        Assert.Same(second, _canvas.Find("Panel/Label"));
        // Path begins at the root and includes it, unlike the argument of Find.
        Assert.Equal("Canvas/Panel/Label", second.Path);
    }

    [Fact]
    public void World_find_by_name_prefers_active_objects()
    {
        Assert.Same(_deep, _t.World.Find("Deep"));   // only an inactive one exists
        // Created after the hidden Deep and still returned first, so being active outranks age.
        var activeDeep = _t.Create("Deep");
        Assert.Same(activeDeep, _t.World.Find("Deep"));
        Assert.Null(_t.World.Find("Missing"));
        activeDeep.Destroy();
        Assert.Same(_deep, _t.World.Find("Deep"));   // marked for destruction: no longer found
    }

    [Fact]
    public void Component_lookups_on_below_and_above()
    {
        var onCanvas = _canvas.AddComponent<MarkedA>();
        var onLabel = _label.AddComponent<MarkedB>();
        var onDeep = _deep.AddComponent<MarkedA>();

        Assert.Same(onCanvas, _canvas.GetComponent<IMarker>());
        Assert.Null(_panel.GetComponent<IMarker>());
        Assert.Same(onLabel, _panel.GetComponentInChildren<IMarker>());
        Assert.Same(onLabel, _label.GetComponentInParent<MarkedB>());
        Assert.Same(onDeep, _deep.GetComponentInParent<MarkedA>());       // its own object first
        Assert.Same(onCanvas, _label.GetComponentInParent<MarkedA>());
        // The object asked is inactive itself, so the default search finds nothing even from
        // there.
        Assert.Null(_hidden.GetComponentInChildren<MarkedA>());
        Assert.Same(onDeep, _hidden.GetComponentInChildren<MarkedA>(includeInactive: true));

        // The order is compared too: the object's own component comes first, then those further
        // down.
        Assert.Equal(new IMarker[] { onCanvas, onLabel }, _canvas.GetComponentsInChildren<IMarker>());
        Assert.Equal(new IMarker[] { onCanvas, onLabel, onDeep }, _canvas.GetComponentsInChildren<IMarker>(includeInactive: true));

        Assert.Same(onLabel, onCanvas.GetComponentInChildren<MarkedB>());
        var list = new List<IMarker>();
        var second = _canvas.AddComponent<MarkedB>();
        _canvas.GetComponents(list);
        // The caller's list gets only the canvas's own components, in the order they were added;
        // the one on Label stays out.
        Assert.Equal(new IMarker[] { onCanvas, second }, list);
    }

    [Fact]
    public void World_query_keeps_up_with_added_and_destroyed_components()
    {
        // Taken once while empty and read again after each change, so the set must be a live view.
        // It also holds components on hidden objects, which FindComponent leaves out by default.
        var set = _t.World.Query<IMarker>();
        Assert.Empty(set);
        var a = _label.AddComponent<MarkedA>();
        var b = _deep.AddComponent<MarkedB>();
        Assert.Equal(new IMarker[] { a, b }, set);
        Assert.Same(a, _t.World.FindComponent<IMarker>());
        _t.World.Destroy(a);
        _t.Frames(1);
        Assert.Equal(new IMarker[] { b }, set);
        Assert.Null(_t.World.FindComponent<IMarker>());                  // b is on a hidden object
        Assert.Same(b, _t.World.FindComponent<IMarker>(includeInactive: true));
    }

    [Fact]
    public void Destroying_an_object_takes_its_descendants_at_the_end_of_the_frame()
    {
        _panel.Destroy();
        Assert.False(_label.IsDestroyed);
        _t.Frames(1);
        Assert.True(_panel.IsDestroyed);
        Assert.True(_label.IsDestroyed);
        Assert.True(_deep.IsDestroyed);
        Assert.Empty(_canvas.Children);
        Assert.DoesNotContain(_label, _t.World.Objects);
    }

    [Fact]
    public void Reparenting_under_a_hidden_object_hides_and_under_a_shown_one_shows()
    {
        var journal = new List<string>();
        var o = _t.Create("o");
        // The callback sets the journal before the component is created, otherwise "o:create"
        // would be missing from it.
        o.AddComponent<Probe>(p => p.Journal = journal);
        o.SetParent(_hidden);
        Assert.False(o.ActiveInHierarchy);
        o.SetParent(_panel);
        Assert.True(o.ActiveInHierarchy);
        // Create and enable come from the visible root position, disable from the move under
        // Hidden, and the last enable from the move under Panel. Moving does not create the
        // component again.
        Assert.Equal(new[] { "o:create", "o:enable", "o:disable", "o:enable" }, journal);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        Assert.Throws<InvalidOperationException>(() => _canvas.SetParent(_deep));
        Assert.Throws<InvalidOperationException>(() => _canvas.SetParent(_canvas));
        // A refused move must leave the tree as it was, with the canvas still a root.
        Assert.Null(_canvas.Parent);
    }
}
