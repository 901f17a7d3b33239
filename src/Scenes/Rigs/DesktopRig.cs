using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The desktop player: a camera turned by the mouse (<see cref="FirstPersonCam"/>), held still while the guide
/// talks or a sign is open, and the screen interface (<see cref="DesktopHud"/>); the guide answers a click on
/// its collider, a sign opens as a screen panel, and the keys P/Esc, H and C drive the pause, help and checklist.
/// </summary>
public class DesktopRig : PlayerRig
{
    public override TourVariant Variant => TourVariant.Desktop;

    public DesktopHud Hud { get; private set; } = null!;

    /// <summary>The key and button handler made by <see cref="CreateControls"/>.</summary>
    public GameControlManager Controls { get; private set; } = null!;

    public override void Place(World world, Vector3 spot, float heading, Sprite? speakerSprite)
    {
        PlaceViewer(world, spot, heading);
        Hud = DesktopHud.Build(world, speakerSprite);
        Subtitles = Hud.Subtitles;
        Checklist = Hud.Checklist;
        PauseMenu = Hud.PauseMenu;
        PauseButton = Hud.PauseButton;
        StaticPauseButton1 = Hud.StaticPauseButton1;
        StaticPauseButton2 = Hud.StaticPauseButton2;
        Hint = Hud.Hint;
        HintText = Hud.HintText;
    }

    public override void PlaceViewer(World world, Vector3 spot, float heading)
    {
        // The guide switches the camera component of this object; the view is drawn by the one below.
        var player = world.CreateObject("Desktop Camera");
        player.Transform.Position = spot;
        player.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        var cameraSwitch = player.AddComponent<Platform.Camera>();
        var look = player.AddComponent<FirstPersonCam>();
        var main = world.CreateObject("Main Camera", player);
        main.Tag = Platform.Camera.MainTag;
        var view = main.AddComponent<Platform.Camera>(c => { c.fieldOfView = 60f; c.farClip = 400f; });
        player.AddComponent<LookHold>(h => { h.cameraSwitch = cameraSwitch; h.look = look; });
        Player = player;
        View = view;
    }

    public override RigGuide AddGuide(SceneObject guide, Button talkButton, int sceneNumber, SceneObject dialog, AudioSource clip, Action clicked)
    {
        // The click is reported before the guide hears it: a scene that hides the guide as it starts talking
        // (scenes 5 and 7) would otherwise leave the press unheard by the rest, and the talk never counted.
        guide.AddComponent<ColliderClick>(c => c.hoverScale = 1.05f).AddClick(clicked);
        var talk = guide.AddComponent<dorvane>(d =>
        {
            d.sceneNumber = sceneNumber;
            d.dialog = dialog;
            d.Camera = Player;
            d.source = clip;
        });
        talkButton.AddClick(() => ((IColliderMouseListener)talk).OnMouseButtonDown());
        talkButton.AddClick(clicked);
        return new RigGuide(talk, talk.SignOpen, talk.SignClose);
    }

    public override SceneObject SignCard(World world, SceneObject sign, Vector2 cardSize, out SceneObject shown) =>
        PanelCard(world, "Sign Panel", cardSize, out shown);

    public override string MenuScene => SceneStrings.StartMenu;
    public override string BackToMenuLabel => DesktopHud.BackToMenuLabel;

    /// <summary>A card over a darkened screen, above the HUD and under the subtitles.</summary>
    public override SceneObject PanelCard(World world, string name, Vector2 cardSize, out SceneObject shown)
    {
        var overlay = UiKit.Overlay(world, name, sortOrder: 20);
        var panel = UiKit.Stretched(world, name.Replace(" Panel", "") + " Backdrop", overlay);
        UiKit.Fill(panel, UiColours.Backdrop);
        var card = UiKit.Panel(world, "Card", panel, new Vector2(0.5f, 0f), new Vector2(0f, 20f), cardSize, UiColours.PanelLight, new Vector2(0.5f, 0f));
        shown = panel;
        return card;
    }

    /// <summary>On an overlay just under the HUD's, so the pause menu and the help, drawn on the HUD, cover it.</summary>
    public override Button CornerButton(World world, string name, string label, Key key) =>
        UiKit.ImageButton(world, name, UiKit.Overlay(world, name + " Overlay", sortOrder: 9), $"{label} ({key})", Vector2.Zero,
            DesktopHud.ChecklistPosition, new Vector2(300f, 64f), textSize: 28f, pivot: Vector2.Zero).Button;

    // The view is turned by the mouse look on this object; switching its camera component off holds it.
    public override void HoldLook(bool hold)
    {
        if (Player.GetComponent<Platform.Camera>() is { } cameraSwitch) cameraSwitch.Enabled = !hold;
    }

    public override void WithoutStory(string helpText) => Hud.WithoutStory(helpText);

    public override SceneControls CreateControls(World world)
    {
        var owner = world.CreateObject("Game Controls");
        Controls = owner.AddComponent<GameControlManager>();
        return new DesktopControls(owner, this, Controls);
    }

    private sealed class DesktopControls(SceneObject owner, DesktopRig rig, GameControlManager controls) : SceneControls
    {
        private readonly GameControlManager _controls = controls;

        public override SceneObject Owner => owner;

        public override void SignOpen() => _controls.SignOpen();
        public override void SignClose() => _controls.SignClose();

        public override void Wire(SceneControlTargets t)
        {
            var hud = rig.Hud;
            _controls.controlMenu = hud.ControlsDrawer;
            _controls.pauseMenu = hud.PauseMenu;
            _controls.Camera = rig.Player;
            _controls.source1 = t.Narrated;
            _controls.source2 = t.CallBack;
            _controls.nature = t.Ambience;
            _controls.checklist = t.CountsTasks ? hud.Checklist : null;
            _controls.bird = t.Guide;
            _controls.arrow = t.Arrow;
            _controls.helpMenu = hud.HelpPanel;
            var replay = owner.AddComponent<NarrationReplay>(r =>
            {
                r.controller = t.Narration;
                r.controls = _controls;
                r.speakerIcon = hud.Subtitles.SpeakerIcon;
                r.bounce = hud.Subtitles.Bounce;
                r.lineButton = hud.ReplayLineButton.Owner.AddComponent<OpacityGroup>();
                r.narrationButton = hud.ReplayNarrationButton.Owner.AddComponent<OpacityGroup>();
            });
            if (t.Narration is INarrationScripts scripted)
            {
                var sources = new[] { t.Narrated, t.CallBack };
                for (var i = 0; i < scripted.NarrationScripts.Count && i < sources.Length; i++) replay.clips.Add((scripted.NarrationScripts[i], sources[i]));
            }
            hud.Wire(_controls, replay);
            var layer = UiKit.Stretched(owner.World, "Focus Layer", UiKit.Overlay(owner.World, "Focus", sortOrder: 45));
            var ring = FocusRing.Create(owner.World, layer);
            ring.Owner.SetActive(false);
            owner.AddComponent<SceneFocus>(f => { f.controls = _controls; f.ring = ring; });
            owner.AddComponent<PauseSync>(p => { p.controls = _controls; p.narration = t.Narration; });
        }
    }
}
