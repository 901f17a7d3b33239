using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>The player on the real scene 3, headless on a large fixed step, as the App's catalogue builds it.</summary>
public sealed class AutoplayScene3Tests
{
    private readonly TestWorld _t = new(step: 1f / 30f);
    private readonly AutoplayPlayer _player;

    public AutoplayScene3Tests()
    {
        _t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        _player = new AutoplayPlayer(_t.World);
        _t.World.Input.Source = _player;
        _t.World.Scenes.Load(SceneStrings.Scene3);
        _t.World.EndFrame();
    }

    private T The<T>() where T : class => _t.World.FindComponent<T>(includeInactive: true)!;

    private int Logged(string text) => _t.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Plays_scene_3_from_the_click_on_the_guide_to_the_load_of_scene_4()
    {
        var controller = The<SubsScene3>();
        var sign = The<InfoSign>();
        var arrow = controller.arrow;

        // Up to the click on the guide nothing has been told.
        Assert.True(_t.RunUntil(() => Logged("[Autoplay] click guide at") > 0, 30), _player.Step);
        Assert.True(controller.dialogActive);
        Assert.Equal(0, controller.audioPlayed);
        Assert.False(arrow.ActiveSelf);

        // The narration runs to its end before anything else is asked of the scene.
        Assert.True(_t.RunUntil(() => controller.audioPlayed == 1, 60), _player.Step);
        Assert.Equal(0, sign.timesOpened);
        Assert.False(controller.callbackStarted);

        // The sign is opened, read and closed; that starts the call-back, which shows the arrow.
        Assert.True(_t.RunUntil(() => Logged("[Autoplay] click arrow at") > 0, 60), _player.Step);
        Assert.Equal(1, sign.timesOpened);
        Assert.False(sign.IsOpen);
        Assert.True(controller.signSeen);
        Assert.True(controller.callbackStarted);
        Assert.True(controller.arrowActive);
        Assert.True(arrow.ActiveInHierarchy);
        Assert.False(controller.dialogActive);
        Assert.Equal(1, controller.audioPlayed);

        // Scene 4 is built: the player goes on there.
        Assert.True(_t.RunUntil(() => _t.World.Scenes.Active?.Path == SceneStrings.Scene4, 10), _player.Step);
        Assert.False(_player.IsFinished, _player.Outcome);
        Assert.Contains($"Loading scene '{SceneStrings.Scene4}'.", _t.Log.Entries.Select(e => e.Message));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_second_click_on_the_guide_while_it_talks_starts_nothing()
    {
        var controller = The<SubsScene3>();
        Assert.True(_t.RunUntil(() => Logged("[Autoplay] click guide again at") > 0, 30), _player.Step);
        var subtitle = controller.subs.text;

        _t.Frames(3);

        Assert.Equal(1, Logged("StartTalking called"));
        Assert.True(The<dorvane>().scene3);
        // A second start would have cleared the subtitle and begun the script again.
        Assert.Equal(subtitle, controller.subs.text);
        Assert.True(_t.RunUntil(() => controller.audioPlayed > 0, 120), _player.Step);
        _t.RunFor(2);
        Assert.Equal(1, Logged("StartTalking called"));
        Assert.Equal(1, controller.audioPlayed);
    }

    [Fact]
    public void Scene_3_with_its_guide_unclickable_fails_after_120_s_naming_the_scene_and_the_step()
    {
        _t.Frames();
        foreach (var c in The<SubsScene3>().dorvane1.GetComponentsInChildren<Collider>()) c.Enabled = false;

        _t.RunFor(AutoplayPlayer.StuckSeconds - 1);
        Assert.False(_player.IsFinished, _player.Outcome);
        Assert.True(_t.RunUntil(() => _player.IsFinished, 5));

        Assert.Equal(AutoplayPlayer.ExitStuck, _player.ExitCode);
        Assert.Equal($"stuck for 120 s in scene '{SceneStrings.Scene3}' at step 'find the guide'", _player.Outcome);
        Assert.Equal(0, The<SubsScene3>().audioPlayed);
    }
}
