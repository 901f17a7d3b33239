using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset's pause: <see cref="GameControllerVR"/> (scene 2: <see cref="Scene2GameController"/>) with the pause menu's options. The pause buttons, the
/// menu's Resume and P (the simulated controller's menu button) pause and resume the scene, and the narration
/// places the menu in front of the head as it opens. While a sign is open the menu button does nothing.
/// </summary>
internal sealed class HeadsetControls : SceneControls
{
    public const Key MenuKey = Key.P;

    private readonly SceneObject _owner;
    private readonly HeadsetRig _rig;
    private HeadsetPauseController _pause = null!;
    private NarrationController? _narration;
    private bool _signOpen;

    public HeadsetControls(SceneObject owner, HeadsetRig rig)
    {
        _owner = owner;
        _rig = rig;
    }

    /// <summary>The scene's pause: scene 2's freezes the rocks, every other scene's is the plain one.</summary>
    public HeadsetPauseController Pause => _pause;
    public override SceneObject Owner => _owner;
    public override void SignOpen() => _signOpen = true;
    public override void SignClose() => _signOpen = false;

    public override void Wire(SceneControlTargets t)
    {
        _narration = t.Narration;
        // Made here rather than with the rig: only now does the scene hold the rocks a grab may return.
        var rocks = new List<GrabInteractable?>();
        foreach (var keeper in _owner.World.Query<ReturnRock>()) rocks.Add(keeper.Owner.GetComponent<GrabInteractable>());
        void Place(HeadsetPauseController p)
        {
            p.pauseMenu = _rig.PauseMenu;
            p.subs = _rig.Subtitles.Follower;
        }
        _pause = rocks.Count > 0
            ? _rig.Menu.Options.Wire<Scene2GameController>(_owner, p => { Place(p); p.rocks = [.. rocks]; })
            : _rig.Menu.Options.Wire<GameControllerVR>(_owner, Place);
        _pause.sources = [t.Narrated, t.CallBack, t.Ambience];
        // The pictures that pop up with the subtitles hide while paused, as do open sign panels.
        var popUps = new List<SceneObject?>();
        foreach (var o in _owner.World.Query<InfoSign>())
            if (o.panel is not null) popUps.Add(o.panel);
        popUps.AddRange(_rig.Subtitles.Pictures);
        // The checklist floats nearer than the menu; it steps aside while the menu is open.
        popUps.Add(_rig.Checklist.Parent?.Parent ?? _rig.Checklist);
        _pause.popUps = [.. popUps];

        foreach (var b in new[] { _rig.PauseButton, _rig.StaticPauseButton1, _rig.StaticPauseButton2 })
            b.GetComponent<Button>()?.AddClick(TogglePause);
        var menu = _rig.Menu;
        menu.Resume.AddClick(TogglePause);
        var world = _owner.World;
        menu.BackToMenu.AddClick(() => world.Scenes.Load(SceneStrings.ScenesMainMenu));
        menu.Quit.AddClick(_owner.AddComponent<QuitGame>().CloseApplication);
        _owner.AddComponent<KeyAction>(k =>
        {
            k.keys.Add(MenuKey);
            k.action = () => { if (!_signOpen || _pause.Paused) TogglePause(); };
        });
    }

    private void TogglePause()
    {
        _pause.PauseMe();
        if (_pause.Paused) _narration?.OpenPauseMenu();
        else _narration?.ClosePauseMenu();
    }
}
