/*
 * Runs the desktop tutorial's timed sequences in a simulated scene and checks which panels, look
 * control and interface are on at chosen moments. Each test builds its own Fixture, which wires a
 * TutorialManager to the scene's controller and camera, then starts a sequence by a direct call
 * and moves time on with Run. Steps add up from the start of the test, so a changed duration in
 * the manager shifts all the later samples.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour.Tests.Narration;

namespace DorvaneTour.Tour.Tests.Tutorial;

public class TutorialManagerTests
{
    /// <summary>Scene 1 on the desktop: the real narration controller, mouse look on the main camera, and the tutorial's panels.</summary>
    private sealed class Fixture
    {
        public readonly SceneFixture<SubsScene1> Scene = new();
        public readonly TutorialManager M;
        public readonly FirstPersonCam Look;

        public Fixture()
        {
            var t = Scene.Test;
            Look = Scene.Camera!.Owner.AddComponent<FirstPersonCam>();
            // Switched off before the tutorial exists, so CallBackShown turns true only when
            // something later shows the guide.
            Scene["dorvane2"].SetActive(false);
            SceneObject Hidden(string name) { var o = t.Create(name); o.SetActive(false); return o; }
            M = t.Create("Tutorial Manager").AddComponent<TutorialManager>(m =>
            {
                m.subscene1 = Scene.Controller;
                m.cam = Scene.Camera!;
                m.GameTitle = t.Create("GameTitle");
                m.Game_UI = t.Create("Game_UI");
                m.Tutorial_UI = Hidden("Tutorial_UI");
                m.CornerCards = t.Create("CornerCards");
                // Gives each public SceneObject field that is still null a hidden object named
                // after the field. Panels reports object names, so expected strings such as
                // exploringTITLE rely on this naming, and a new panel field is covered without a
                // change here.
                foreach (var f in typeof(TutorialManager).GetFields())
                    if (f.FieldType == typeof(SceneObject) && f.GetValue(m) is null) f.SetValue(m, Hidden(f.Name));
            });
            Scene.Frames();
        }

        public void Run(double s) => Scene.Test.RunFor(s);

        /// <summary>The sequence panels shown now, by name.</summary>
        public string Panels => string.Join(",", typeof(TutorialManager).GetFields()
            .Where(f => f.FieldType == typeof(SceneObject) && (f.Name.EndsWith("TITLE") || f.Name.EndsWith("DESCRIPTION") || f.Name.EndsWith("TASK")))
            .Select(f => (SceneObject?)f.GetValue(M)).Where(o => o is { ActiveSelf: true }).Select(o => o!.Name));

        public bool GameUi => M.Game_UI.ActiveSelf;
        public bool CallBackShown => Scene.Shown("dorvane2");
    }

    [Fact]
    public void At_start_only_the_tutorial_interface_is_shown()
    {
        var f = new Fixture();
        // Tutorial_UI was created hidden and the other three objects active, so all four states
        // must come from the manager's startup.
        Assert.True(f.M.Tutorial_UI.ActiveSelf);
        Assert.False(f.M.Game_UI.ActiveSelf || f.M.CornerCards.ActiveSelf || f.M.GameTitle.ActiveSelf);
        Assert.True(f.Look.Enabled);
    }

    [Fact]
    public void Exploring_shows_title_description_and_task_in_turn_with_the_look_frozen_for_fifteen_and_a_half_seconds()
    {
        var f = new Fixture();
        // Startup left this off; without turning it on, the first "ui False" would prove nothing
        // about Exploring.
        f.M.Game_UI.SetActive(true);
        f.M.Exploring();
        var timeline = new List<string>();
        // Samples fall at 0.1, 2.6, 9.6 and 15.6 s, the last one 0.1 s after the sequence hands
        // the look back.
        foreach (var step in new[] { 0.1, 2.5, 7, 6 })
        {
            f.Run(step);
            timeline.Add($"{f.Panels}|look {f.Look.Enabled}|ui {f.GameUi}");
        }
        Assert.Equal(new[]
        {
            "exploringTITLE|look False|ui False",
            "exploringDESCRIPTION|look False|ui False",
            "exploringTASK|look False|ui False",
            "|look True|ui True",
        }, timeline);
        Assert.True(f.M.Tutorial_UI.ActiveSelf);
        Assert.False(f.CallBackShown);
    }

    [Fact]
    public void Getting_help_leads_into_moving_and_after_twenty_two_seconds_of_frozen_look_the_guide_calls_the_player()
    {
        var f = new Fixture();
        f.M.GettingHelp();
        var yaw = f.Scene.Camera!.Transform.Rotation;
        var timeline = new List<string>();
        // Samples fall at 0.1, 3.1, 9.1, 12.1, 16.1 and 21.9 s. Moving takes over at 9 s, and the
        // last sample stops 0.1 s short of the end at 22 s, so the final two rows are equal.
        foreach (var step in new[] { 0.1, 3, 6, 3, 4, 5.8 })
        {
            // A drag during the tutorial must not turn the view.
            f.Scene.Test.Input.Hold(MouseButton.Left);
            f.Scene.Test.Input.MoveMouse(new Vector2(5f, 0f));
            f.Run(step);
            timeline.Add($"{f.Panels}|look {f.Look.Enabled}|ui {f.GameUi}");
        }
        f.Scene.Test.Input.Release(MouseButton.Left);
        Assert.Equal(new[]
        {
            "gettingTITLE|look False|ui False",
            "gettingTASK|look False|ui False",
            "movingTITLE|look False|ui False",
            "movingDESCRIPTION|look False|ui False",
            "movingTASK|look False|ui False",
            "movingTASK|look False|ui False",
        }, timeline);
        Assert.Equal(yaw, f.Scene.Camera!.Transform.Rotation);
        Assert.False(f.CallBackShown);
        Assert.False(f.M.CornerCards.ActiveSelf);

        f.Run(0.3);
        Assert.Equal("", f.Panels);
        Assert.True(f.Look.Enabled && f.GameUi && f.M.CornerCards.ActiveSelf);
        Assert.True(f.CallBackShown);
        Assert.True(f.Scene.Source("source2").IsPlaying);
    }

    [Fact]
    public void The_first_of_two_sequences_to_end_gives_the_look_and_the_interface_back_while_the_other_still_shows_its_panels()
    {
        var f = new Fixture();
        f.M.Exploring();
        f.Run(9.1);
        f.M.Exploring();   // a second copy 9 s later ends at 24.5 s
        f.M.GettingHelp(); // moving runs from 18.1 s to 31.1 s
        f.Run(6.5);        // 15.6 s: the first exploring copy has ended
        // Two sequences are still running, yet the look is on: the one that ends restores the
        // shared look and interface without regard to the others.
        Assert.True(f.Look.Enabled);
        Assert.True(f.GameUi);
        Assert.Contains("gettingTASK", f.Panels);

        f.Run(3);          // 18.6 s: moving starts and freezes the look again
        Assert.False(f.Look.Enabled);
        Assert.Contains("movingTITLE", f.Panels);
    }

    [Fact]
    public void Getting_help_twice_starts_the_guides_call_back_twice()
    {
        var f = new Fixture();
        f.M.GettingHelp();
        f.Run(1);
        f.M.GettingHelp();
        // Calls at 0 and 1 s bring the guide at about 22 and 23 s. This run reaches 22.2 s; hiding
        // the guide by hand then lets the second call back show up between 22.7 and 23.3 s.
        f.Run(21.2);
        Assert.True(f.CallBackShown);
        f.Scene["dorvane2"].SetActive(false);
        f.Run(0.5);
        Assert.False(f.CallBackShown);
        f.Run(0.6);
        Assert.True(f.CallBackShown);
    }

    [Fact]
    public void The_looking_sequence_shows_the_title_then_its_panels_and_gives_the_look_back_after_eighteen_and_a_half_seconds()
    {
        var f = new Fixture();
        // A fresh, inactive title object is assigned, so only the sequence can have made it active
        // later. Samples follow at 1.1, 3.1 and 18.6 s, the last just past the end.
        f.M.lookingTITLE = f.Scene.Test.Create("lookingTITLE");
        f.M.lookingTITLE.SetActive(false);
        f.M.Looking();
        f.Run(1.1);
        Assert.True(f.M.GameTitle.ActiveSelf);
        f.Run(2);
        Assert.False(f.M.GameTitle.ActiveSelf);
        Assert.True(f.M.lookingTITLE.ActiveSelf);
        Assert.False(f.Look.Enabled);
        f.Run(15.5);
        Assert.True(f.Look.Enabled && f.GameUi);
    }
}
