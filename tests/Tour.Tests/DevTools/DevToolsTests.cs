/*
 * Exercises three developer aids in small worlds built per test: a finder that logs the objects
 * carrying a named component, a trigger that reveals hidden test objects, and an on-screen frame
 * counter. Each test adds the component, runs frames so that it starts, drives it by key, click or
 * direct call, and runs further frames where input has to be picked up. Results are read from the
 * component, the scene objects or the world's log.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.DevTools;

public class ComponentFinderTests
{
    /// <summary>
    /// Sets up the cases the finder must tell apart: an active carrier, a carrier whose object is
    /// inactive, an active object whose component is merely disabled, and an object given no
    /// component. Only the inactive object is expected to be marked "(hidden)"; Dialog is listed
    /// plainly.
    /// </summary>
    private static TestWorld Scene()
    {
        var t = new TestWorld();
        var rocks = t.Create("Rocks");
        rocks.CreateChild("rock1").AddComponent<RockInteract>();
        var hidden = rocks.CreateChild("rock2");
        hidden.AddComponent<RockInteract>();
        hidden.SetActive(false);
        t.Create("Dialog").AddComponent<SubsScene2>(s => s.Enabled = false);
        t.Create("Sign");
        return t;
    }

    private static IEnumerable<string> FinderLines(TestWorld t) =>
        t.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[ComponentFinder]"));

    [Theory]
    [InlineData("RockInteract", new[] { "Rocks/rock1", "Rocks/rock2 (hidden)" })]
    [InlineData("rockinteract", new[] { "Rocks/rock1", "Rocks/rock2 (hidden)" })]
    [InlineData("NarrationController", new[] { "Dialog" })]       // a base type finds the scene's own controller
    [InlineData("DorvaneTour.Tour.SubsScene2", new[] { "Dialog" })]
    public void The_finder_logs_every_object_carrying_the_named_component_hidden_ones_too(string name, string[] expected)
    {
        var t = Scene();
        // The search at start is turned off so that the explicit Find below is the one source of
        // log lines; a second run would break the exact comparison.
        var finder = t.Create("Finder").AddComponent<ComponentFinder>(f => { f.componentName = name; f.findOnStart = false; });
        t.Frames();

        var found = finder.Find(name);

        Assert.Equal(expected.Length, found.Count);
        // The heading repeats the name as it was typed, so the lower-case row expects
        // "rockinteract" in the log too.
        Assert.Equal(new[] { $"[ComponentFinder] {expected.Length} object(s) carry {name}:" }.Concat(expected.Select(p => "[ComponentFinder]   " + p)),
            FinderLines(t));
    }

    [Fact]
    public void The_finder_runs_at_start_and_says_so_when_nothing_or_no_name_is_given()
    {
        var t = Scene();
        t.Create("Finder").AddComponent<ComponentFinder>(f => f.componentName = "SphereManager");
        t.Create("Unnamed Finder").AddComponent<ComponentFinder>();
        t.Frames();
        Assert.Contains("[ComponentFinder] No object carries SphereManager.", FinderLines(t));
        Assert.Contains("[ComponentFinder] No component name given.", t.Warnings);
    }
}

public class TestTriggerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Test_objects_stay_hidden_until_the_trigger_is_clicked_or_its_key_pressed(bool byClick)
    {
        var t = new TestWorld();
        var cam = t.Create("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        var objects = new[] { t.Create("test rock"), t.Create("test sign") };
        var trigger = t.Create("Test Trigger");
        trigger.Transform.Position = new Vector3(0, 0, 5);
        trigger.AddComponent<BoxCollider>();
        // The null entry in the middle must be skipped without stopping the loop, and it must not
        // be counted: three entries give "Showing 2".
        trigger.AddComponent<TestTrigger>(x => { x.testObjects = [objects[0], null, objects[1]]; x.key = Key.F9; });
        t.Frames();
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        // F8 is not the configured key, so this shows that the trigger does not answer to just any
        // key.
        t.Input.Tap(Key.F8);
        t.Frames(2);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        // The box lies straight ahead of the camera at z = 5, so a click at the middle of a 1920
        // by 1080 view lands on it.
        if (byClick) t.Input.ClickAt(new Vector2(960, 540));
        else t.Input.Tap(Key.F9);
        t.Frames(2);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
        Assert.Contains("[TestTrigger] Showing 2 test object(s).", t.Log.Entries.Select(e => e.Message));
    }
}

public class FrameCounterTests
{
    [Fact]
    public void F3_shows_the_frame_time_and_rate_and_hides_them_again()
    {
        var t = new TestWorld(step: 1f / 50f);
        var counter = t.Create("Frame Counter").AddComponent<FrameCounter>();
        t.Frames(40);
        Assert.False(counter.Shown);

        t.Input.Tap(Key.F3);
        t.Frames(2);
        Assert.True(counter.Shown);
        Assert.Equal(20f, counter.FrameMilliseconds, 2);
        Assert.Equal(50f, counter.FramesPerSecond, 1);
        Assert.Equal("20.0 ms   50 fps", counter.Text);

        t.Input.Tap(Key.F3);
        t.Frames(2);
        Assert.False(counter.Shown);
    }

    [Fact]
    public void Shown_at_a_steady_rate_it_keeps_its_text_and_allocates_nothing_then_follows_a_new_rate()
    {
        var t = new TestWorld(step: 1f / 60f);
        var counter = t.Create("Frame Counter").AddComponent<FrameCounter>();
        counter.Toggle();
        t.Frames(90);
        var text = counter.Text;

        // The 90 frames before this let the text settle. Assert.Same then compares references, so
        // rebuilding an equal string would fail as well.
        Assert.Equal(0, Allocations.Steady(() => t.Frames(90)));
        Assert.Same(text, counter.Text);

        t.Step = 1f / 30f;
        // Forty frames at 1/30 s are about 1.3 s, by which time the old 60 fps readings must no
        // longer affect the text.
        t.Frames(40);
        Assert.Equal("33.3 ms   30 fps", counter.Text);
    }

    [Fact]
    public void The_counter_measures_real_time_so_a_paused_game_still_shows_its_frame_rate()
    {
        var t = new TestWorld(step: 1f / 30f);
        var counter = t.Create("Frame Counter").AddComponent<FrameCounter>();
        t.World.Time.TimeScale = 0f;
        t.Frames(40);
        // The counter is never toggled on here, so this also shows that it measures while hidden.
        Assert.Equal(30f, counter.FramesPerSecond, 1);
    }

    [Fact]
    public void A_button_under_the_shown_counter_still_takes_its_click()
    {
        var t = new TestWorld();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var o = canvas.CreateChild("Corner Button");
        // Anchored to the top left corner, the button spans x 16 to 316 and, with y counted from
        // the bottom of a 1080 pixel window, y 1008 to 1064. The click at (100, 1040) falls inside
        // it.
        o.AddComponent<RectTransform>(r => r.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(300f, 56f), new Vector2(0f, 1f)));
        o.AddComponent<Image>();
        var clicks = 0;
        o.AddComponent<Button>().AddClick(() => clicks++);
        var counter = t.Create("Frame Counter").AddComponent<FrameCounter>();
        t.Frames();
        counter.Toggle();

        t.Input.ClickAt(new Vector2(100f, 1080f - 40f));
        t.Frames(2);
        Assert.Equal(1, clicks);
    }
}
