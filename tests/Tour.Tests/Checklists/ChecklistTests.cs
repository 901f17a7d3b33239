/*
 * Checks the checklist managers, which count the player's finds and write them as progress text
 * into labels on a set of panels, and the component that enlarges a panel while a pointer is over
 * it. Panels builds a world whose labels hold a known text, hands its object list to a manager,
 * and reads the labels back by path. A test sets the requirements while adding the manager,
 * usually runs a frame so it starts, then calls increments or the editor command and compares
 * texts. The hover tests call the pointer handlers directly and step frames to follow the scale.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Checklists;

/// <summary>Panels carrying every label path any manager reads, each label with the scene's own text.</summary>
public sealed class Panels
{
    /// <summary>
    /// Marks a label that no manager has written: finding this text later proves the label was left
    /// alone.
    /// </summary>
    public const string Authored = "as authored";
    public static readonly string[] Paths =
        [ChecklistPanels.TalkDorvanePath, ChecklistPanels.InfoSignPath, ChecklistPanels.RockPath, ChecklistPanels.ArrowPath];

    public readonly TestWorld T;
    public readonly List<SceneObject> Objects = new();

    /// <summary>
    /// With playing false the world is in its edit state, which the test of refreshing during
    /// editing needs.
    /// </summary>
    public Panels(int count, bool playing = true)
    {
        T = new TestWorld(playing);
        for (var i = 0; i < count; i++) Objects.Add(Panel(T, "Checklist " + i));
    }

    /// <summary>
    /// The names to skip are the part of a path after the slash: "InfoSign" leaves out 'Artifact
    /// Counter/InfoSign', while the counter object and the other three labels are still made.
    /// </summary>
    public static SceneObject Panel(TestWorld t, string name, params string[] skip)
    {
        var panel = t.Create(name);
        var counter = panel.CreateChild("Artifact Counter");
        foreach (var path in Paths)
        {
            var child = path.Split('/')[1];
            if (skip.Contains(child)) continue;
            counter.CreateChild(child).AddComponent<RichTextLabel>(l => l.text = Authored);
        }
        return panel;
    }

    /// <summary>
    /// The type parameter hides the field of the same name, hence this.T. The manager is given the
    /// Objects list itself, so a panel that a test adds or swaps later is in the manager's list as
    /// well, though its labels stay unknown until the set-up runs again. The configure action runs
    /// after the list is assigned and can override it.
    /// </summary>
    public T Manager<T>(Action<T>? configure = null) where T : ChecklistPanels, new() =>
        this.T.Create("Checklist Manager").AddComponent<T>(m =>
        {
            m.checklistObjects = Objects;
            configure?.Invoke(m);
        });

    /// <summary>Every panel's text at one label path.</summary>
    public string[] Texts(string path) =>
        Objects.Select(o => o.Find(path)!.GetComponent<RichTextLabel>()!.text).ToArray();

    /// <summary>
    /// Takes the panel count at the time of the call, so the expected array has the same length as
    /// the one from Texts.
    /// </summary>
    public string[] Repeat(string text) => Enumerable.Repeat(text, Objects.Count).ToArray();
}

public class ChecklistTests
{
    [Theory]
    [InlineData(0, 0, " 0 / 0")]
    [InlineData(2, 3, " 2 / 3")]
    [InlineData(4, 3, " 4 / 3")]
    [InlineData(12, 100, " 12 / 100")]
    [InlineData(-1, 2, " -1 / 2")]
    public void The_progress_text_is_a_space_the_count_a_slash_and_the_requirement_unclamped(int count, int requirement, string text) =>
        Assert.Equal(text, ChecklistPanels.ProgressText(count, requirement));

    [Fact]
    public void ChecklistManager_writes_its_three_counters_into_every_panel_at_start_and_after_each_increment()
    {
        var p = new Panels(3);
        var m = p.Manager<ChecklistManager>(c => { c.dorvaneRequirement = 1; c.signRequirement = 3; c.arrowRequirement = 2; });
        p.T.Frames(1);

        // This number follows the panels, not the finds: three panels give 3 before anything is
        // counted, and an empty list gives 0.
        Assert.Equal(3, m.checklistCount);
        Assert.Equal(p.Repeat(" 0 / 1"), p.Texts(ChecklistPanels.TalkDorvanePath));
        Assert.Equal(p.Repeat(" 0 / 3"), p.Texts(ChecklistPanels.InfoSignPath));
        Assert.Equal(p.Repeat(" 0 / 2"), p.Texts(ChecklistPanels.ArrowPath));
        // This manager keeps no rock count, so the rock label must still hold the scene's text.
        Assert.Equal(p.Repeat(Panels.Authored), p.Texts(ChecklistPanels.RockPath));

        m.IncrementDorvaneCount();
        m.IncrementSignCount();
        m.IncrementSignCount();
        m.IncrementArrowCount();

        Assert.Equal(p.Repeat(" 1 / 1"), p.Texts(ChecklistPanels.TalkDorvanePath));
        Assert.Equal(p.Repeat(" 2 / 3"), p.Texts(ChecklistPanels.InfoSignPath));
        Assert.Equal(p.Repeat(" 1 / 2"), p.Texts(ChecklistPanels.ArrowPath));
    }

    [Fact]
    public void Three_unguarded_sign_increments_against_a_requirement_of_2_show_3_of_2_on_every_panel()
    {
        var p = new Panels(2);
        var m = p.Manager<ChecklistManager>(c => c.signRequirement = 2);
        p.T.Frames(1);
        for (var i = 0; i < 3; i++) m.IncrementSignCount();
        Assert.Equal(p.Repeat(" 3 / 2"), p.Texts(ChecklistPanels.InfoSignPath));
    }

    // Named and unguarded increments of one kind share the counter; the unguarded form records no name.
    public static TheoryData<string, Action<ChecklistManager, string>, Action<ChecklistManager>, string> Kinds => new()
    {
        { ChecklistPanels.TalkDorvanePath, (m, n) => m.IncrementDorvaneCount(n), m => m.IncrementDorvaneCount(), "dorvaneRequirement" },
        { ChecklistPanels.InfoSignPath, (m, n) => m.IncrementSignCount(n), m => m.IncrementSignCount(), "signRequirement" },
        { ChecklistPanels.ArrowPath, (m, n) => m.IncrementArrowCount(n), m => m.IncrementArrowCount(), "arrowRequirement" },
    };

    /// <summary>
    /// The requirement is set by field name through reflection so that one body serves the three
    /// kinds. GetField finds public fields only, so renaming the field or making it private would
    /// make this throw. The count goes 1 for Sign A, stays at 1 for its repeat, then 2 for the
    /// unguarded call and 3 for Sign B.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ChecklistManager_counts_a_name_once_per_kind_beside_its_unguarded_increments(
        string path, Action<ChecklistManager, string> named, Action<ChecklistManager> unguarded, string requirement)
    {
        var p = new Panels(1);
        var m = p.Manager<ChecklistManager>(c => typeof(ChecklistManager).GetField(requirement)!.SetValue(c, 5));
        p.T.Frames(1);

        named(m, "Sign A");
        named(m, "Sign A");
        Assert.Equal([" 1 / 5"], p.Texts(path));
        unguarded(m);
        Assert.Equal([" 2 / 5"], p.Texts(path));

        // A repeated name does not even refresh the labels.
        p.Objects[0].Find(path)!.GetComponent<RichTextLabel>()!.text = "untouched";
        named(m, "Sign A");
        Assert.Equal(["untouched"], p.Texts(path));

        named(m, "Sign B");
        Assert.Equal([" 3 / 5"], p.Texts(path));
    }

    /// <summary>
    /// The same name counts under three kinds and gives 1 in each; a single shared set would let
    /// the first call block the other two. The requirements are left unset, hence the 0 after the
    /// slash.
    /// </summary>
    [Fact]
    public void ChecklistManager_keeps_a_separate_name_set_per_kind()
    {
        var p = new Panels(1);
        var m = p.Manager<ChecklistManager>();
        p.T.Frames(1);
        m.IncrementDorvaneCount("Dorvane");
        m.IncrementSignCount("Dorvane");
        m.IncrementArrowCount("Dorvane");
        Assert.Equal([" 1 / 0"], p.Texts(ChecklistPanels.TalkDorvanePath));
        Assert.Equal([" 1 / 0"], p.Texts(ChecklistPanels.InfoSignPath));
        Assert.Equal([" 1 / 0"], p.Texts(ChecklistPanels.ArrowPath));
    }

    /// <summary>
    /// The guard covers the count but not the refresh: repeated calls stay at 1 of 2, yet the last
    /// one still replaces the stale text on the second panel. This differs from the named
    /// increments of ChecklistManager, where a repeat leaves the labels untouched.
    /// </summary>
    [Fact]
    public void ChecklistManagerNEW_counts_the_guide_at_most_once_but_refreshes_on_every_call()
    {
        var p = new Panels(2);
        var m = p.Manager<ChecklistManagerNEW>(c => c.dorvaneRequirement = 2);
        p.T.Frames(1);
        Assert.Equal(p.Repeat(" 0 / 2"), p.Texts(ChecklistPanels.TalkDorvanePath));

        m.IncrementDorvaneCount();
        m.IncrementDorvaneCount();
        Assert.Equal(p.Repeat(" 1 / 2"), p.Texts(ChecklistPanels.TalkDorvanePath));

        p.Objects[1].Find(ChecklistPanels.TalkDorvanePath)!.GetComponent<RichTextLabel>()!.text = "stale";
        m.IncrementDorvaneCount();
        Assert.Equal(p.Repeat(" 1 / 2"), p.Texts(ChecklistPanels.TalkDorvanePath));
    }

    /// <summary>
    /// Both signs carry the same name, so a set of names would stop at 1 where this reaches 2. The
    /// arrow increment takes no object and has no guard, so two calls give 2.
    /// </summary>
    [Fact]
    public void ChecklistManagerNEW_counts_each_sign_object_once_by_identity_not_by_name()
    {
        var p = new Panels(1);
        var m = p.Manager<ChecklistManagerNEW>(c => c.signRequirement = 3);
        var signA = p.T.Create("Info Sign");
        var signB = p.T.Create("Info Sign");
        p.T.Frames(1);

        m.IncrementSignCount(signA);
        m.IncrementSignCount(signA);
        Assert.Equal([" 1 / 3"], p.Texts(ChecklistPanels.InfoSignPath));
        m.IncrementSignCount(signB);
        Assert.Equal([" 2 / 3"], p.Texts(ChecklistPanels.InfoSignPath));

        m.IncrementArrowCount();
        m.IncrementArrowCount();
        Assert.Equal([" 2 / 0"], p.Texts(ChecklistPanels.ArrowPath));
    }

    [Fact]
    public void Scene2ChecklistManager_leaves_the_scene_text_until_the_first_count_then_counts_each_rock_once()
    {
        var p = new Panels(2);
        var m = p.Manager<Scene2ChecklistManager>(c => { c.rockRequirement = 4; c.dorvaneRequirement = 1; c.arrowRequirement = 1; });
        p.T.Frames(1);
        Assert.Equal(p.Repeat(Panels.Authored), p.Texts(ChecklistPanels.RockPath));
        Assert.Equal(p.Repeat(Panels.Authored), p.Texts(ChecklistPanels.TalkDorvanePath));

        // The first rock makes the manager write its other kinds too, so the guide label changes
        // to 0 of 1. The sign label is not one of its own and keeps the scene's text. The repeated
        // call adds nothing, because the rock's grabbed flag is already set.
        m.AddRock2();
        m.AddRock2();
        Assert.Equal(p.Repeat(" 1 / 4"), p.Texts(ChecklistPanels.RockPath));
        Assert.Equal(p.Repeat(" 0 / 1"), p.Texts(ChecklistPanels.TalkDorvanePath));
        Assert.Equal(p.Repeat(Panels.Authored), p.Texts(ChecklistPanels.InfoSignPath));

        m.AddRock1();
        m.AddRock3();
        m.AddRock4();
        m.AddRock4();
        Assert.Equal(p.Repeat(" 4 / 4"), p.Texts(ChecklistPanels.RockPath));
        Assert.True(m.rock1Grabbed && m.rock2Grabbed && m.rock3Grabbed && m.rock4Grabbed);

        // The guide has no guard in this manager, unlike in ChecklistManagerNEW, so two calls give
        // 2 of 1.
        m.IncrementDorvaneCount();
        m.IncrementDorvaneCount();
        Assert.Equal(p.Repeat(" 2 / 1"), p.Texts(ChecklistPanels.TalkDorvanePath));
    }

    /// <summary>
    /// The counters live in the manager, not in the labels, so one unguarded and one named
    /// increment reach 2 with nothing to write to. The command then finds the late panel's labels
    /// and writes the total gathered so far.
    /// </summary>
    [Fact]
    public void With_no_panels_the_increments_still_count_and_show_once_a_panel_is_added_by_the_editor_command()
    {
        var p = new Panels(0);
        var m = p.Manager<ChecklistManager>(c => c.signRequirement = 2);
        p.T.Frames(1);
        m.IncrementSignCount();
        m.IncrementSignCount("Sign");
        Assert.Equal(0, m.checklistCount);
        Assert.Empty(p.T.Errors);

        p.Objects.Add(Panels.Panel(p.T, "Late Checklist"));
        Assert.True(p.T.World.RunEditorCommand(m, "Update Checklists"));

        Assert.Equal([" 2 / 2"], p.Texts(ChecklistPanels.InfoSignPath));
    }

    /// <summary>
    /// The rows are functions rather than managers because the static data has no world to put a
    /// manager in; the test passes its own Panels to them.
    /// </summary>
    public static TheoryData<Func<Panels, ChecklistPanels>> EveryManager => new()
    {
        p => p.Manager<ChecklistManager>(),
        p => p.Manager<ChecklistManagerNEW>(),
        p => p.Manager<Scene2ChecklistManager>(),
    };

    [Theory]
    [MemberData(nameof(EveryManager))]
    public void Every_manager_offers_Update_Checklists_which_rebuilds_the_labels_and_rewrites_them(Func<Panels, ChecklistPanels> make)
    {
        var p = new Panels(1);
        var m = make(p);
        p.T.Frames(1);
        Assert.Contains("Update Checklists", World.EditorCommandsOf(m));

        // A panel swapped in after start is found only by the command's set-up.
        var replacement = Panels.Panel(p.T, "Replacement");
        p.Objects[0] = replacement;
        p.T.World.RunEditorCommand(m, "Update Checklists");

        Assert.Same(replacement.Find(ChecklistPanels.TalkDorvanePath), m.TalkDorvaneObjects[0]);
        Assert.Same(replacement.Find(ChecklistPanels.ArrowPath), m.ArrowObjects[0]);
        // Nothing has been counted or required, hence 0 of 0. For Scene2ChecklistManager this also
        // shows that the command writes labels before a first count, which its start does not.
        Assert.Equal([" 0 / 0"], p.Texts(ChecklistPanels.ArrowPath));
        Assert.Empty(p.T.Warnings);
    }

    /// <summary>
    /// Three managers can share one panel here because the test compares the label objects they
    /// found, not the text, which they would overwrite for one another.
    /// </summary>
    [Fact]
    public void The_second_kind_labels_are_found_at_each_managers_own_path()
    {
        var p = new Panels(1);
        var signs = p.Manager<ChecklistManager>();
        var newSigns = p.Manager<ChecklistManagerNEW>();
        var rocks = p.Manager<Scene2ChecklistManager>();
        p.T.Frames(1);
        Assert.Same(p.Objects[0].Find(ChecklistPanels.InfoSignPath), signs.InfoSignObjects[0]);
        Assert.Same(p.Objects[0].Find(ChecklistPanels.InfoSignPath), newSigns.InfoSignObjects[0]);
        Assert.Same(p.Objects[0].Find(ChecklistPanels.RockPath), rocks.RockObjects[0]);
    }

    /// <summary>
    /// The grabbed flags are what stop a rock from counting twice. Once the command has cleared
    /// them the same rock counts again, on top of the kept total: 1 of 4 becomes 2 of 4.
    /// </summary>
    [Fact]
    public void Scene2s_command_clears_the_rock_flags_but_never_the_count()
    {
        var p = new Panels(1);
        var m = p.Manager<Scene2ChecklistManager>(c => c.rockRequirement = 4);
        p.T.Frames(1);
        m.AddRock1();

        p.T.World.RunEditorCommand(m, "Update Checklists");
        Assert.False(m.rock1Grabbed);
        Assert.Equal([" 1 / 4"], p.Texts(ChecklistPanels.RockPath));

        m.AddRock1();
        Assert.Equal([" 2 / 4"], p.Texts(ChecklistPanels.RockPath));
    }

    /// <summary>
    /// Two separate worlds keep one manager's writes off the other's panel. The requirement goes
    /// from 2 to 4 before the edit is announced, so a label showing 4 proves a refresh with the new
    /// value, without a frame being run.
    /// </summary>
    [Fact]
    public void Only_ChecklistManager_refreshes_its_panels_while_the_scene_is_edited()
    {
        var p = new Panels(1, playing: false);
        var m = p.Manager<ChecklistManager>(c => c.signRequirement = 2);
        var other = new Panels(1, playing: false);
        var n = other.Manager<ChecklistManagerNEW>(c => c.signRequirement = 2);

        m.signRequirement = 4;
        p.T.World.NotifyEdited(m);
        n.signRequirement = 4;
        other.T.World.NotifyEdited(n);

        Assert.Equal([" 0 / 4"], p.Texts(ChecklistPanels.InfoSignPath));
        Assert.Equal([Panels.Authored], other.Texts(ChecklistPanels.InfoSignPath));
    }

    [Fact]
    public void A_panel_missing_a_label_is_named_in_a_warning_and_its_other_labels_are_still_written()
    {
        var t = new TestWorld();
        var panel = Panels.Panel(t, "Broken Checklist", "InfoSign");
        var m = t.Create("Manager").AddComponent<ChecklistManager>(c => { c.checklistObjects = [panel]; c.arrowRequirement = 1; });
        t.Frames(1);
        m.IncrementSignCount();
        m.IncrementArrowCount();

        // A single warning after the start and two increments shows that it comes from looking the
        // labels up, not from writing to them. The sign increment finds no label and passes
        // without an error.
        Assert.Equal(["Checklist panel 'Broken Checklist' has no 'Artifact Counter/InfoSign'."], t.Warnings);
        Assert.Equal(" 1 / 1", panel.Find(ChecklistPanels.ArrowPath)!.GetComponent<RichTextLabel>()!.text);
        Assert.Empty(t.Errors);
    }
}

public class ChecklistPopOnHoverTests
{
    /// <summary>
    /// The three axes differ so that the growth can be checked on each of them. The frame run here
    /// comes before any hover, and by its end the component holds its resting scale. A step of 0.01
    /// s keeps the easing slow enough to sample.
    /// </summary>
    private static (TestWorld T, ChecklistPopOnHover Pop) Setup()
    {
        var t = new TestWorld(step: 0.01f);
        var panel = t.Create("Checklist");
        panel.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var pop = panel.AddComponent<ChecklistPopOnHover>();
        t.Frames(1);
        return (t, pop);
    }

    /// <summary>
    /// A blank event is enough, because the tests call the handlers directly and set nothing on it.
    /// </summary>
    private static readonly PointerEvent Pointer = new();

    [Fact]
    public void Hovering_grows_the_panel_towards_its_multiplied_scale_quickly_then_slowly_and_leaving_brings_it_back()
    {
        var (t, pop) = Setup();
        Assert.Equal(new Vector3(2, 1, 0.5f), pop.originalScale);

        pop.OnPointerEnter(Pointer);
        // Hovering multiplies each axis by 1.2: 2 becomes 2.4, 1 becomes 1.2 and 0.5 becomes 0.6.
        // The target changes at once, before a frame moves the panel.
        Assert.Equal(new Vector3(2.4f, 1.2f, 0.6f), pop.targetScale);
        var steps = new List<float>();
        var last = pop.Transform.LocalScale.X;
        for (var i = 0; i < 10; i++)
        {
            t.Frames(1);
            var x = pop.Transform.LocalScale.X;
            steps.Add(x - last);
            last = x;
        }
        // Each frame closes a tenth of the gap (0.01 s × 10 per second).
        Assert.Equal(0.04f, steps[0], 4);
        // The gap shrinks to nine tenths of itself each frame, so the steps run 0.04, 0.036,
        // 0.0324 and so on. After ten frames about 0.4 × 0.35 = 0.14 is left, which puts X near
        // 2.26, inside the range below.
        Assert.All(steps.Zip(steps.Skip(1)), s => Assert.True(s.Second < s.First));
        Assert.InRange(last, 2.2f, 2.4f);

        t.Frames(300);
        // The last argument is a number of decimal places, not a tolerance. Easing closes a share
        // of the gap and may never land exactly, so the comparison is rounded.
        Assert.Equal(2.4f, pop.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, pop.Transform.LocalScale.Z, 3);

        pop.OnPointerLeave(Pointer);
        t.Frames(300);
        Assert.Equal(2f, pop.Transform.LocalScale.X, 3);
        Assert.Equal(pop.originalScale, pop.targetScale);
    }

    /// <summary>
    /// Here 0.3 s × 10 gives 3 times the gap, which would carry X from 2 to 3.2. The share has to
    /// be capped at 1, and the panel then lands on the target in a single frame.
    /// </summary>
    [Fact]
    public void A_long_frame_snaps_to_the_target_instead_of_overshooting()
    {
        var (t, pop) = Setup();
        t.Step = 0.3f;
        pop.OnPointerEnter(Pointer);
        t.Frames(1);
        Assert.Equal(new Vector3(2.4f, 1.2f, 0.6f), pop.Transform.LocalScale);
    }

    /// <summary>
    /// Three frames leave X at about 2.4 - 0.4 × 0.729 = 2.11, part way, so movement in either
    /// direction would show. The leave arrives while the component is disabled and must be ignored,
    /// which is why the target stays at the enlarged scale.
    /// </summary>
    [Fact]
    public void While_disabled_it_neither_reacts_nor_animates_and_keeps_its_scale()
    {
        var (t, pop) = Setup();
        pop.OnPointerEnter(Pointer);
        t.Frames(3);
        var held = pop.Transform.LocalScale;

        pop.Enabled = false;
        pop.OnPointerLeave(Pointer);
        t.Frames(50);
        Assert.Equal(held, pop.Transform.LocalScale);
        Assert.Equal(new Vector3(2.4f, 1.2f, 0.6f), pop.targetScale);
    }

    /// <summary>
    /// Hovering still happens in paused time, but a frame that lasts 0 s closes none of the gap, so
    /// the panel keeps its resting scale exactly.
    /// </summary>
    [Fact]
    public void Paused_time_holds_the_scale()
    {
        var (t, pop) = Setup();
        t.World.Time.TimeScale = 0f;
        pop.OnPointerEnter(Pointer);
        t.Frames(50);
        Assert.Equal(new Vector3(2, 1, 0.5f), pop.Transform.LocalScale);
    }
}
