using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset's pause: the pause buttons, the pause menu's resume and P or Esc (the simulated controller's
/// menu button) pause and resume the scene, and the narration places the menu in front of the head.
/// </summary>
internal sealed class HeadsetControls(SceneObject owner, HeadsetRig rig) : SceneControls
{
    private readonly GameControlManager _pause = owner.AddComponent<GameControlManager>();

    public override SceneObject Owner => owner;
    public override void SignOpen() => _pause.SignOpen();
    public override void SignClose() => _pause.SignClose();

    public override void Wire(SceneControlTargets t)
    {
        _pause.pauseMenu = rig.PauseMenu;
        _pause.source1 = t.Narrated;
        _pause.source2 = t.CallBack;
        _pause.nature = t.Ambience;
        _pause.checklist = rig.Checklist;
        _pause.bird = t.Guide;
        _pause.arrow = t.Arrow;
        foreach (var b in new[] { rig.PauseButton, rig.StaticPauseButton1, rig.StaticPauseButton2 })
            b.GetComponent<Button>()?.AddClick(_pause.PauseMe);
        var menu = rig.Menu;
        menu.Resume.AddClick(_pause.PauseMe);
        var world = owner.World;
        menu.BackToMenu.AddClick(() => world.Scenes.Load(SceneStrings.ScenesMainMenu));
        menu.Quit.AddClick(owner.AddComponent<QuitGame>().CloseApplication);
        owner.AddComponent<PauseSync>(p => { p.controls = _pause; p.narration = t.Narration; });
    }
}
