using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>
/// Short monkey runs: seconds of random input on each built scene, then the autoplay must finish. The monkey's
/// memory check reads the whole process's heap, so these run on their own: scenes built by tests beside them
/// would count as its growth.
/// </summary>
[CollectionDefinition(nameof(MonkeyTests), DisableParallelization = true)]
[Collection(nameof(MonkeyTests))]
public sealed class MonkeyTests
{
    /// <summary>
    /// Every built scene in each variant. The headset starts at its own main menu and its scene 1 is built
    /// from the bare scene string, so the desktop's start menu and scene 1 are left to the desktop.
    /// </summary>
    public static TheoryData<string, TourVariant> BuiltScenes()
    {
        var data = new TheoryData<string, TourVariant>();
        foreach (var scene in SceneCatalogueBuilder.BuildOrder)
        {
            if (!SceneCatalogueBuilder.IsBuilt(scene)) continue;
            data.Add(scene, TourVariant.Desktop);
            if (scene is not (SceneStrings.StartMenu or SceneStrings.DesktopScene1)) data.Add(scene, TourVariant.Headset);
        }
        return data;
    }

    private static (TestWorld T, MonkeyPlayer Monkey) Start(string scene, int seed, double seconds, SceneCatalogue? catalogue = null,
        TourVariant variant = TourVariant.Desktop)
    {
        var t = new TestWorld(step: 1f / 30f);
        // The headset variant is played on the simulated headset, as the App does.
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = catalogue ?? SceneCatalogueBuilder.Create(variant);
        var monkey = new MonkeyPlayer(t.World, seed, seconds);
        t.World.Input.Source = monkey;
        t.World.Scenes.Load(scene);
        t.World.EndFrame();
        return (t, monkey);
    }

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void After_random_input_the_autoplay_finishes_and_no_check_broke(string scene, TourVariant variant)
    {
        var (t, monkey) = Start(scene, seed: 20261223, seconds: 20, variant: variant);

        Assert.True(t.RunUntil(() => monkey.IsFinished, 400), monkey.Autoplay?.Step ?? "still the random input");

        Assert.Equal(AutoplayPlayer.ExitDone, monkey.ExitCode);
        Assert.Empty(monkey.Broken);
        Assert.Empty(t.Errors);
        // It acted throughout: no action or back-out ran past the longest one it plans, so nothing held it up.
        // (How many actions fit in the run depends on how many long drags and idles the seed draws.)
        Assert.InRange(monkey.LongestStretchFrames, 1, MonkeyPlayer.LongestActionFrames);
        Assert.True(monkey.Clicks > 0 && monkey.KeyTaps > 0 && monkey.Drags > 0);
        Assert.True(t.World.App.QuitRequested); // the autoplay's own quit at its end is not held back
    }

    [Fact]
    public void Handed_a_menu_on_its_options_page_the_autoplay_goes_back_and_starts()
    {
        // Found by the soak: the monkey left the final menu on its options page, which has no key back.
        var t = new TestWorld(step: 1f / 30f);
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        t.World.Scenes.Load(SceneStrings.ScenesMainMenu);
        t.World.EndFrame();
        t.Frames(2);
        t.World.Query<Button>().First(b => b.Owner.Name == "Options" && b.IsInteractable).Click();
        t.Frames(2);
        Assert.False(t.World.Find("Main Page")!.ActiveSelf);

        var player = new AutoplayPlayer(t.World);
        t.World.Input.Source = player;
        Assert.True(t.RunUntil(() => t.World.Scenes.Active?.Path != SceneStrings.ScenesMainMenu, 30), player.Step);
    }

    [Fact]
    public void An_autoplay_that_takes_over_late_is_not_stuck_from_its_first_frame()
    {
        var (t, monkey) = Start(SceneStrings.StartMenu, seed: 1, seconds: AutoplayPlayer.StuckSeconds + 10);
        Assert.True(t.RunUntil(() => monkey.Autoplay is not null, AutoplayPlayer.StuckSeconds + 20));
        t.RunFor(2);
        Assert.NotEqual(AutoplayPlayer.ExitStuck, monkey.Autoplay!.ExitCode);
        Assert.DoesNotContain(t.Errors, e => e.Contains("stuck"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        static List<string> Run(int seed)
        {
            var (t, monkey) = Start(SceneStrings.Scene3, seed, seconds: 12);
            t.RunUntil(() => monkey.Autoplay is not null, 30);
            return t.Log.Entries.Select(e => e.Message.Contains("memory") ? e.Message[..e.Message.IndexOf("memory")] : e.Message).ToList();
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void Art_made_on_the_pool_after_the_run_began_is_not_taken_for_growth()
    {
        // The shared art is made on the pool while the first scene runs; on a busy machine it was finished
        // between the first check and the hand-over, and the run was called a leak.
        const int ArtBytes = 96 << 20;
        Assert.True(ArtBytes > MonkeyPlayer.MemoryGrowthLimit);
        byte[]? art = null;
        void MakeArt() => art ??= new byte[ArtBytes];
        var catalogue = new SceneCatalogue();
        catalogue.Add("Fixture/Field", w => w.CreateObject("field"));
        var t = new TestWorld(step: 1f / 30f);
        t.World.Scenes.Catalogue = catalogue;
        var monkey = new MonkeyPlayer(t.World, seed: 92158, seconds: 2 * MonkeyPlayer.CheckEvery, makeSharedArt: MakeArt);
        t.World.Input.Source = monkey;
        t.World.Scenes.Load("Fixture/Field");
        t.World.EndFrame();

        // Where the monkey did not wait for it, the pool finishes the art between the first check and the hand-over.
        Assert.True(t.RunUntil(() =>
        {
            if (t.World.Time.UnscaledTime > 1.5 * MonkeyPlayer.CheckEvery) MakeArt();
            return monkey.Autoplay is not null;
        }, 3 * MonkeyPlayer.CheckEvery));

        Assert.DoesNotContain(monkey.Broken, b => b.Contains("memory grew"));
        Assert.True(monkey.MemoryStart > ArtBytes, "the first reading was taken before the art was made");
        GC.KeepAlive(art);
    }

    /// <summary>A scene that stops time on start and offers no menu to start it again, and logs an error on P.</summary>
    private sealed class TimeThief : Component
    {
        protected override void OnStart() => Time.TimeScale = 0f;
        protected override void OnFrame()
        {
            if (World.Input.GetKeyDown(Key.P)) World.Log.Error("the thief was seen");
        }
    }

    [Fact]
    public void A_state_the_keys_cannot_leave_and_an_error_in_the_log_are_each_named_once()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Fixture/Thief", w =>
        {
            w.CreateObject("thief").AddComponent<TimeThief>();
            // A menu left on a sub-page that no key leads back from.
            w.CreateObject("Main Page", w.CreateObject("Menu")).SetActive(false);
        });
        var (t, monkey) = Start("Fixture/Thief", seed: 3, seconds: 40, catalogue);

        Assert.True(t.RunUntil(() => monkey.Autoplay is not null, 60));

        Assert.Contains(monkey.Broken, b => b.StartsWith("time stopped with no menu open in 'Fixture/Thief' could not be left with P"));
        Assert.Contains(monkey.Broken, b => b.StartsWith("a page of the menu other than its main page in 'Fixture/Thief' could not be left with Escape"));
        Assert.Contains(monkey.Broken, b => b.Contains("the thief was seen"));
        Assert.Equal(monkey.Broken.Count, monkey.Broken.Distinct().Count());
        Assert.Equal(MonkeyPlayer.ExitBroken, monkey.ExitCode);
    }
}
