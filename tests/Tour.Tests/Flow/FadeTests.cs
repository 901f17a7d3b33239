/*
 * Tests the timed fades and the scene changes that wait for them, using a world with a fixed frame
 * length so that alpha values can be worked out by hand. Helpers build a SceneChanger or a
 * FadeCanvas with its OpacityGroup, and each test then starts a fade and steps frames while
 * reading the alpha. Fades run as routines of the world, so they follow its time scale and end
 * when a scene load completes. Tests that must see a requested load call Update without EndFrame,
 * since ending the frame completes the load and clears the request.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

public class FadeTests
{
    // 0.1 s frames, so the fades' steps fall on round numbers.
    private const float Step = 0.1f;

    /// <summary>
    /// Sets the length of the frames that Frames runs; tests calling World.Update directly must
    /// pass the same Step themselves.
    /// </summary>
    private static TourWorld World()
    {
        var w = new TourWorld();
        w.T.Step = Step;
        return w;
    }

    /// <summary>
    /// The cover starts clear, and the default current of 2 makes the changer head for scene 3.
    /// </summary>
    private static (SceneChanger Changer, OpacityGroup Cover) Changer(TourWorld w, float duration, int current = 2)
    {
        var cover = w.T.Create("Cover").AddComponent<OpacityGroup>(g => g.alpha = 0f);
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>(c =>
        {
            c.current = current;
            c.fadeDuration = duration;
            c.canvasGroup = cover;
        });
        return (changer, cover);
    }

    /// <summary>
    /// Calls the listener directly through its interface, so no pointer, collider or ray is needed
    /// to simulate a click.
    /// </summary>
    private static void ClickOn(SceneChanger c) => ((IColliderMouseListener)c).OnMouseButtonDown();

    [Fact]
    public void The_changer_fades_its_cover_in_over_its_duration_and_asks_for_the_load_only_once_opaque()
    {
        var w = World();
        var (changer, cover) = Changer(w, 0.5f);
        w.T.Frames(1);

        // The click is placed between the update and the end of the same frame, as an input event
        // would be. The fade's first step runs at once with no elapsed time, so the first alpha
        // recorded is 0.
        w.T.World.Update(Step);
        ClickOn(changer);
        w.T.World.EndFrame();
        var alphas = new List<float> { cover.alpha };
        // The limit of six is one more than the five updates the fade needs (0.5 s at 0.1 s each),
        // so a late load would add an extra alpha and fail the list comparison.
        for (var i = 0; i < 6 && w.World.Scenes.Active is null; i++)
        {
            w.T.World.Update(Step);
            alphas.Add(cover.alpha);
            if (w.PendingLoad is not null) Assert.Equal(1f, cover.alpha);
            w.T.World.EndFrame();
        }

        // Each step sets the alpha from the time elapsed before adding this frame's time.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], alphas.Select(a => MathF.Round(a, 4)));
        Assert.Equal("DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)", w.World.Scenes.Active?.Path);
    }

    [Fact]
    public void With_duration_0_the_changer_sets_the_cover_opaque_and_changes_the_scene_in_the_same_frame()
    {
        var w = World();
        var (changer, cover) = Changer(w, 0f);
        w.T.Frames(1);

        // No frame runs between the click and the assertions, which proves that a zero duration
        // neither divides by zero nor waits for a routine step.
        ClickOn(changer);

        Assert.Equal(1f, cover.alpha);
        Assert.Equal("DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)", w.PendingLoad);
    }

    [Fact]
    public void Without_a_cover_the_changer_changes_the_scene_at_once()
    {
        var w = World();
        // canvasGroup is left unset, so there is nothing to fade and the click requests the load
        // directly.
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>(c => c.current = 6);
        w.T.Frames(1);
        ClickOn(changer);
        Assert.Equal("DorvaneDesktop/Scenes/Scene 7 (Ending)", w.PendingLoad);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_changer_fade_stands_still_and_the_load_waits()
    {
        var w = World();
        // Starting from scene 7 makes the finish visible twice, as the menu load and as the survey
        // launch, so neither may happen during the pause.
        var (changer, cover) = Changer(w, 0.5f, current: 7);
        w.T.Frames(1);
        ClickOn(changer);
        w.T.Frames(2);

        // The first paused frame still shows the time counted before the pause; from then on nothing moves.
        w.World.Time.TimeScale = 0f;
        // After the click and two frames the elapsed time is 0.3 s, so this frame shows 0.3 / 0.5
        // = 0.6 and adds nothing, because the scaled frame time is now 0.
        w.T.Frames(1);
        var held = cover.alpha;
        Assert.InRange(held, 0.1f, 0.9f);
        w.T.Frames(50);
        Assert.Equal(held, cover.alpha);
        Assert.Null(w.World.Scenes.Active);
        Assert.Empty(w.Launched);

        w.World.Time.TimeScale = 1f;
        // The fade needs about three more frames to pass 0.6, 0.8 and 1; the rest leave room for
        // the load to complete.
        w.T.Frames(6);
        Assert.Equal("Scenes/Main Menu", w.World.Scenes.Active?.Path);
        Assert.Single(w.Launched);
    }

    [Fact]
    public void Two_clicks_run_two_fades_and_the_first_to_finish_asks_for_the_load()
    {
        var w = World();
        var (changer, _) = Changer(w, 0.5f);
        w.T.Frames(1);
        ClickOn(changer);
        w.T.Frames(2);
        ClickOn(changer);
        Assert.Equal(2, w.World.Routines.Count);

        // The first fade reaches 1 on the fifth update after its click: two ran before the second
        // click and three run here. The second fade has then had only three updates, so the
        // request can only come from the first.
        w.T.World.Update(Step);
        w.T.World.Update(Step);
        w.T.World.Update(Step);
        Assert.Equal("DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)", w.PendingLoad);
    }

    /// <summary>
    /// Puts the group and the canvas on one object, where FadeCanvas finds its cover; no field
    /// links the two.
    /// </summary>
    private static (FadeCanvas Canvas, OpacityGroup Group) Canvas(TourWorld w, float duration, bool scene1 = false, float alpha = 1f)
    {
        var o = w.T.Create("Fade Canvas");
        var group = o.AddComponent<OpacityGroup>(g => g.alpha = alpha);
        var canvas = o.AddComponent<FadeCanvas>(c => { c.fadeDuration = duration; c.scene1 = scene1; });
        return (canvas, group);
    }

    /// <summary>
    /// With 0.1 s frames and a 0.4 s duration each frame moves the alpha by 0.25. The first value
    /// is read before any frame has passed, and the repeated last value shows that the fade stops
    /// at its end.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(false, new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, 0f })]
    public void FadeCanvas_fades_between_its_ends_over_its_duration(bool fadeIn, float[] expected)
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0.4f, alpha: fadeIn ? 0f : 1f);
        w.T.Frames(1);

        if (fadeIn) canvas.FadeIn(); else canvas.FadeOut();
        var alphas = new List<float> { group.alpha };
        for (var i = 0; i < 5; i++) { w.T.Frames(1); alphas.Add(group.alpha); }

        Assert.Equal(expected, alphas.Select(a => MathF.Round(a, 4)));
        Assert.Equal(0, w.World.Routines.Count);
    }

    /// <summary>
    /// The starting alpha of 0.3 matches neither end, so both calls have to write a value, and no
    /// routine may be left running.
    /// </summary>
    [Fact]
    public void FadeCanvas_with_duration_0_sets_its_end_value_at_once()
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0f, alpha: 0.3f);
        w.T.Frames(1);
        canvas.FadeIn();
        Assert.Equal(1f, group.alpha);
        canvas.FadeOut();
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0, w.World.Routines.Count);
    }

    [Fact]
    public void In_scene_one_mode_the_canvas_holds_its_cover_for_2_5_seconds_then_fades_away_and_hides()
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0.5f, scene1: true);

        // The canvas starts in the first frame, so 25 frames take it to the edge of the 2.5 s hold
        // without passing it.
        w.T.Frames(25);
        Assert.Equal(1f, group.alpha);
        Assert.True(canvas.Owner.ActiveSelf);

        // The fade begins around frame 26 and drops 0.2 a frame, so frame 28 falls well inside it.
        // The wide range tolerates a frame of rounding.
        w.T.Frames(3);
        Assert.InRange(group.alpha, 0.01f, 0.99f);

        w.T.Frames(5);
        Assert.Equal(0f, group.alpha);
        Assert.False(canvas.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_scene_one_mode_the_canvas_leaves_its_cover_alone()
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0.5f);
        // Forty frames are 4 s, longer than the 3 s that the hold and fade would take together, so
        // an unwanted fade would show.
        w.T.Frames(40);
        Assert.Equal(1f, group.alpha);
        Assert.True(canvas.Owner.ActiveSelf);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_scene_one_hold_and_fade_stand_still()
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0.5f, scene1: true);
        // The pause falls just after the fade has begun, so the next frame shows a partial alpha
        // that must then hold for 100 frames.
        w.T.Frames(27);
        w.World.Time.TimeScale = 0f;
        w.T.Frames(1);
        var held = group.alpha;
        Assert.InRange(held, 0.1f, 0.9f);
        w.T.Frames(100);
        Assert.Equal(held, group.alpha);
        Assert.True(canvas.Owner.ActiveSelf);
    }

    [Fact]
    public void Fade_waits_a_tenth_of_a_second_then_fades_its_own_cover_away()
    {
        var w = World();
        // Half-length frames let the 0.1 s delay span two of them and make each fade step 0.05 /
        // 0.2 = 0.25.
        w.T.Step = 0.05f;
        var o = w.T.Create("Cover");
        var group = o.AddComponent<OpacityGroup>();
        o.AddComponent<Fade>(f => f.fadeDuration = 0.2f);

        var alphas = new List<float>();
        for (var i = 0; i < 9; i++) { w.T.Frames(1); alphas.Add(MathF.Round(group.alpha, 4)); }

        // Starts on frame 1 (time 0.05), resumes at 0.15, then 1, 0.75, 0.5, 0.25 and finally 0.
        Assert.Equal([1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0f, 0f], alphas);
    }

    [Fact]
    public void Fade_with_duration_0_clears_the_cover_when_the_delay_ends_and_without_a_group_does_nothing()
    {
        var w = World();
        var o = w.T.Create("Cover");
        var group = o.AddComponent<OpacityGroup>();
        o.AddComponent<Fade>(f => f.fadeDuration = 0f);
        w.T.Create("Bare").AddComponent<Fade>();

        // Fade starts in this frame at 0.1 s and its delay ends at 0.2 s, which is the next frame.
        w.T.Frames(1);
        Assert.Equal(1f, group.alpha);
        w.T.Frames(1);
        Assert.Equal(0f, group.alpha);
        Assert.Empty(w.T.Errors);
    }

    [Fact]
    public void Fade_stands_still_while_the_time_scale_is_0()
    {
        var w = World();
        var o = w.T.Create("Cover");
        var group = o.AddComponent<OpacityGroup>();
        o.AddComponent<Fade>();
        w.World.Time.TimeScale = 0f;
        // These would be 10 s of unscaled time, far beyond the delay, so the alpha can only stay
        // at 1 if the delay follows scaled time.
        w.T.Frames(100);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void StartGame_fades_the_menu_cover_in_and_loads_scene_1_when_the_fade_time_is_over()
    {
        var w = World();
        var (canvas, group) = Canvas(w, 0.5f, alpha: 0f);
        var start = w.T.Create("Start").AddComponent<StartGame>(s => s.canvas = canvas);
        w.T.Frames(1);

        start.LoadScene1();
        // Four frames bring the alpha to 0.8, one step short of the 0.5 s fade, so no load may
        // have been requested yet.
        w.T.Frames(4);
        Assert.Null(w.PendingLoad);
        Assert.InRange(group.alpha, 0.5f, 0.99f);

        w.T.World.Update(Step);
        Assert.Equal("DorvaneDesktop/Scenes/Scene 1 (Intro)", w.PendingLoad);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void StartGame_waits_while_the_time_scale_is_0()
    {
        var w = World();
        var (canvas, _) = Canvas(w, 0.5f, alpha: 0f);
        var start = w.T.Create("Start").AddComponent<StartGame>(s => s.canvas = canvas);
        w.T.Frames(1);
        start.LoadScene1();
        w.World.Time.TimeScale = 0f;
        w.T.Frames(60);
        // Checks the active scene rather than the pending one, because Frames ends each frame and
        // would already have completed a load.
        Assert.Null(w.World.Scenes.Active);
        w.World.Time.TimeScale = 1f;
        w.T.Frames(6);
        Assert.Equal("DorvaneDesktop/Scenes/Scene 1 (Intro)", w.World.Scenes.Active?.Path);
    }

    [Fact]
    public void StartGame_without_its_canvas_still_starts_the_story_and_says_why_there_was_no_fade()
    {
        var w = World();
        // The canvas field stays unset; the load must be requested at once, with one warning as
        // the trace of the missing fade.
        var start = w.T.Create("Start").AddComponent<StartGame>();
        start.LoadScene1();
        Assert.Equal("DorvaneDesktop/Scenes/Scene 1 (Intro)", w.PendingLoad);
        Assert.Single(w.T.Warnings);
    }

    [Fact]
    public void A_scene_load_ends_the_running_fades()
    {
        var w = World();
        // A 5 s fade needs about 50 frames, so when the routine count falls to 0 after two, the
        // scene load must be the cause.
        var (canvas, _) = Canvas(w, 5f, alpha: 0f);
        w.T.Frames(1);
        canvas.FadeIn();
        Assert.Equal(1, w.World.Routines.Count);
        w.World.Scenes.Load(SceneStrings.Scene2);
        w.T.Frames(2);
        Assert.Equal(0, w.World.Routines.Count);
    }
}
