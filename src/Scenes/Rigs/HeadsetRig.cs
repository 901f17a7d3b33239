using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset player: the rig origin at the player's spot with the head camera 1.6 m above it and a
/// controller in each hand (models that glow on a pulse), the XR interface input module routing their rays,
/// and the interface in the world: the subtitle panel and speaker icon on their followers, the checklist on a
/// follower above the view, a pause menu that the narration places in front of the head, the pause buttons,
/// and sign panels that open in front of the player. The guide answers a ray on its button or its figure.
/// </summary>
public sealed class HeadsetRig : PlayerRig
{
    /// <summary>Metres per canvas pixel of the panels around the head, at their two metres.</summary>
    public const float PanelScale = 0.001f;

    /// <summary>
    /// The subtitle panel (with the task hint on it) is drawn larger than the other panels around the head: its
    /// text then reads at about two degrees, as large as the guide's own bubble, where at the panels' scale it was
    /// the smallest text of the tour (a 12-pixel line in a 1280x720 mirror window).
    /// </summary>
    public const float SubtitleScale = PanelScale * 1.4f;

    /// <summary>Where the middle of the subtitle band hangs below the eyes, at the subtitles' two metres.</summary>
    public const float BandBelowEyes = 0.662f;

    /// <summary>The pause menu stands six metres off, so it is drawn larger to read the same.</summary>
    public const float PauseMenuScale = 0.0026f;

    public override TourVariant Variant => TourVariant.Headset;

    // The checklist's follower: its circle, height over the eyes and size.
    private const float ListRadius = 3f;
    private const float ListHeight = 0.95f;
    // Its rows read at about one and a half degrees from the checklist's three metres.
    private const float ListScale = PanelScale * 3f;

    private SmartFollower? _listFollower;
    private readonly List<(float Start, float End)> _listAvoids = new();

    public XRRig Xr { get; private set; } = null!;
    public Vector3 Spot { get; private set; }
    public float Heading { get; private set; }

    /// <summary>The headset's pause menu's options, for the controls and for tests.</summary>
    public HeadsetPauseMenu Menu { get; private set; } = null!;

    public override void PlaceViewer(World world, Vector3 spot, float heading)
    {
        Spot = spot;
        Heading = heading;
        world.Pointer.CurrentInputModule = new XRInterfaceInputModule(world);
        // The rig stands on the ground below the spot; the headset's own eye height lifts the head from there.
        Xr = XRRig.Create(world, spot - new Vector3(0f, SpotEyeHeight, 0f), heading);
        ControllerModel(world, Xr.Left, new Colour(0.30f, 0.55f, 0.85f));
        ControllerModel(world, Xr.Right, new Colour(0.90f, 0.45f, 0.20f));
        Player = Xr.Head.Owner;
        View = Xr.Head;
        // Whichever way the player faced in the last scene, the rig turns so the head looks along the heading.
        var target = world.CreateObject("Orientation Target");
        target.Transform.Position = spot + Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading, 0f)) * 10f;
        Xr.Origin.Owner.AddComponent<OrientationFix>(f => { f.targetToFace = target.Transform; f.changePosition = false; });
    }

    public override void Place(World world, Vector3 spot, float heading, Sprite? speakerSprite)
    {
        PlaceViewer(world, spot, heading);
        var head = Xr.Head.Transform;

        // The subtitle panel and the speaker icon beside its left end, each on its own follower.
        var follower = world.CreateObject("Subtitle Follower");
        // The canvas hangs from its middle: raised so that the band's middle stays where it was at the smaller scale.
        var bandDrop = (SubtitleBand.WorldCanvasSize.Y / 2f - SubtitleBand.BandBottomGap - SubtitleBand.BandSize.Y / 2f) * SubtitleScale;
        var canvasDrop = BandBelowEyes - bandDrop;
        follower.AddComponent<SubtitleFollower>(f => { f.playerCamera = head; f.radius = 2f; f.verticalOffset = -canvasDrop; });
        var canvas = FacingCanvas(world, "Subtitle Canvas", follower, SubtitleBand.WorldCanvasSize, SubtitleScale);
        var icon = world.CreateObject("Dorvane Speaker Icon");
        icon.AddComponent<SpeakerIconFollower>(f =>
        {
            f.playerCamera = head;
            f.radius = 2f;
            f.verticalOffset = -BandBelowEyes;
            f.horizontalOffset = -(SubtitleBand.BandSize.X / 2f + SubtitleBand.IconSize.X / 2f + 16f) * SubtitleScale;
        });
        var iconCanvas = FacingCanvas(world, "Speaker Icon Canvas", icon, SubtitleBand.IconSize, SubtitleScale);
        // Drawn after every other panel: world panels do not hide each other by depth, and a line the guide
        // speaks stays readable over whatever the player has open.
        canvas.GetComponent<Canvas>()!.sortOrder = SubtitleBand.SortOrder;
        iconCanvas.GetComponent<Canvas>()!.sortOrder = SubtitleBand.SortOrder;
                Subtitles = SubtitleBand.InWorld(world, follower, canvas, icon, iconCanvas, speakerSprite);

        // The task hint sits over the subtitle band, where the player's eyes already go.
        Hint = UiKit.Panel(world, "Task Hint", canvas, new Vector2(0.5f, 1f),
            new Vector2(0f, -(SubtitleBand.BandBottomGap + SubtitleBand.BandSize.Y + 16f)), new Vector2(1000f, 76f), UiColours.Band, new Vector2(0.5f, 1f));
        Hint.GetComponent<Image>()!.pointerTarget = false;
        HintText = UiKit.TextIn(world, "Text", Hint, "", 40f, TextAlignment.Centre, margin: 8f);

        // The checklist floats above the view, out of the subtitles' way.
        var listFollower = world.CreateObject("Checklist Follower");
        _listFollower = listFollower.AddComponent<SmartFollower>(f => { f.playerCamera = head; f.radius = ListRadius; f.verticalOffset = ListHeight; });
        var listCanvas = FacingCanvas(world, "Checklist Canvas", listFollower, ChecklistPanel.Size, ListScale);
        Checklist = ChecklistPanel.Build(world, "Checklist", listCanvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.5f, 0.5f));

        // The moving pause button rides with the player below the subtitle band; the fixed ones stand by the start.
        var pauseFollower = world.CreateObject("Pause Button Follower");
        pauseFollower.AddComponent<SmartFollower>(f => { f.playerCamera = head; f.radius = 2.2f; f.verticalOffset = -PauseButtonBelowEyes; });
        PauseButton = PauseButtonOn(world, "Pause Button", pauseFollower);
        StaticPauseButton1 = StaticPauseButton(world, "Static Pause Button 1", spot, heading, -25f);
        StaticPauseButton2 = StaticPauseButton(world, "Static Pause Button 2", spot, heading, 25f);
        PauseButton.SetActive(false);
        StaticPauseButton1.SetActive(false);
        StaticPauseButton2.SetActive(false);

        Menu = HeadsetPauseMenu.Build(world);
        PauseMenu = Menu.Root;
    }

    public override RigGuide AddGuide(SceneObject guide, Button talkButton, int sceneNumber, SceneObject dialog, AudioSource clip, Action clicked)
    {
        _ = clip; // the headset guide holds no camera still while it talks
        var talk = guide.AddComponent<DorvaneVR>(d => { d.sceneNumber = sceneNumber; d.dialog = dialog; });
        talkButton.AddClick(talk.TriggerDialogue);
        talkButton.AddClick(clicked);
        var figure = guide.AddComponent<ColliderClick>(c => c.hoverScale = 1.05f);
        // Its name tag and bubble stand over its crest, at the panels' scale for its distance.
        var feet = guide.Transform.Position;
        var scale = NarratedScene.PanelScalePerMetre * Vector2.Distance(new Vector2(Spot.X, Spot.Z), new Vector2(feet.X, feet.Z));
        var top = NarratedScene.AboveHead + NarratedScene.NameTagSize.Y * scale + 0.06f + NarratedScene.BubbleSize.Y * scale;
        KeepListOff(feet, NarratedScene.BubbleSize.X / 2f * scale, feet.Y, feet.Y + top);
        figure.AddClick(talk.TriggerDialogue);
        figure.AddClick(clicked);
        return new RigGuide(talk, talk.SignOpen, talk.SignClose);
    }

    /// <summary>A sign's panel opens in the world in front of the player's head, facing the player.</summary>
    public override SceneObject SignCard(World world, SceneObject sign, Vector2 cardSize, out SceneObject shown)
    {
        var toSign = sign.Transform.Position - Spot;
        toSign.Y = 0f;
        var direction = toSign.LengthSquared() > 1e-6f ? Vector3.Normalize(toSign) : Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, Heading, 0f));
        var card = PanelCard(world, "Sign Panel", cardSize, out shown);
        shown.Transform.Position = Spot + new Vector3(0f, XRSystem.EyeHeight - SpotEyeHeight - 0.1f, 0f) + direction * 2.4f;
        shown.Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        // The floating information point over the sign, turned to the player's spot.
        var top = sign.GetComponentInChildren<Collider>() is { } c ? c.WorldBounds.Max.Y : sign.Transform.Position.Y + 1.5f;
        var point = new Vector3(sign.Transform.Position.X, top + 0.35f, sign.Transform.Position.Z);
        InfoPoint.Create(world, sign, point, -direction);
        // The point bobs and spins within its hitbox.
        KeepListOff(point, InfoPoint.Size * 1.1f, point.Y - InfoPoint.Size * 0.6f, point.Y + InfoPoint.Size * 1.7f);
        return card;
    }

    /// <summary>
    /// Keeps the checklist off something the player looks at, standing at <paramref name="at"/> (its middle on the
    /// ground plan), <paramref name="halfWidth"/> either side and from <paramref name="low"/> to
    /// <paramref name="high"/> in world height, where it is high enough in the view (a near sign's information
    /// point, a near guide's bubble) to be in the checklist's band: the checklist floats higher, over it, while
    /// its top stays in the view; failing that it keeps out of the thing's headings.
    /// </summary>
    private void KeepListOff(Vector3 at, float halfWidth, float low, float high)
    {
        if (_listFollower is null) return;
        var eye = Spot + new Vector3(0f, XRSystem.EyeHeight - SpotEyeHeight, 0f);
        var flat = new Vector2(at.X - eye.X, at.Z - eye.Z);
        var distance = flat.Length();
        if (distance < 0.5f) return;
        static float Degrees(float rise, float run) => Sectors.Degrees(rise, run);
        // A few degrees' room for the head's lean and a bob.
        const float room = 3f;
        var listHalfHeight = ChecklistPanel.Size.Y / 2f * ListScale;
        var height = _listFollower.verticalOffset;
        var clearAbove = Degrees(high - eye.Y, distance) + room;
        if (clearAbove < Degrees(height - listHalfHeight, ListRadius) || Degrees(low - eye.Y, distance) - room > Degrees(height + listHalfHeight, ListRadius)) return;
        var raised = ListRadius * MathF.Tan(clearAbove * MathF.PI / 180f) + listHalfHeight;
        if (Degrees(raised + listHalfHeight, ListRadius) <= ListHighestTop)
        {
            _listFollower.verticalOffset = raised;
            return;
        }
        var half = Degrees(ChecklistPanel.Size.X / 2f * ListScale, ListRadius) + Degrees(halfWidth, distance) + room;
        _listAvoids.Add(Sectors.Around(MathX.Heading(new Vector3(flat.X, 0f, flat.Y)), half));
        _listFollower.avoidAnglePairs = new AnglePairList(Sectors.Merge(_listAvoids));
        _listFollower.EnsureAngleDataInitialized();
    }

    /// <summary>The highest the checklist's top edge goes in the view, degrees over the eyes (the view's own top is 35).</summary>
    private const float ListHighestTop = 31f;

    public override string MenuScene => SceneStrings.ScenesMainMenu;
    public override string BackToMenuLabel => HeadsetPauseMenu.BackToMenuLabel;

    // A headset has no keyboard to name.
    public override string CloseLabel => "Close";

    /// <summary>
    /// A card in the world that opens in front of the head, facing the player; a narrow card is drawn larger, so
    /// that it stands as wide as most of a sign's and its text reads as well.
    /// </summary>
    public override SceneObject PanelCard(World world, string name, Vector2 cardSize, out SceneObject shown)
    {
        var root = world.CreateObject(name);
        root.AddComponent<ShowInFront>();
        var scale = PanelScale * 1.15f * Math.Max(1f, 1200f / Math.Max(1f, cardSize.X));
        var canvas = UiKit.WorldCanvas(world, name.Replace(" Panel", "") + " Canvas", root, cardSize, scale);
        var card = UiKit.Panel(world, "Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize, UiColours.PanelLight);
        shown = root;
        return card;
    }

    /// <summary>Rides with the player below the view, where the ray finds it with a glance down.</summary>
    public override Button CornerButton(World world, string name, string label, Key key)
    {
        _ = key; // a headset has no keyboard to name
        var follower = world.CreateObject(name + " Follower");
        follower.AddComponent<SmartFollower>(f => { f.playerCamera = Xr.Head.Transform; f.radius = 2.2f; f.verticalOffset = -0.8f; });
        var size = new Vector2(300f, 84f);
        var canvas = FacingCanvas(world, name + " Canvas", follower, size, PanelScale * 1.5f);
        return UiKit.ImageButton(world, name, canvas, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, textSize: 40f).Button;
    }

    /// <summary>The checklist goes with its follower; the headset's pause menu has no replays to drop, nor a help page.</summary>
    public override void WithoutStory(string helpText)
    {
        _ = helpText;
        (Checklist.Parent?.Parent ?? Checklist).SetActive(false);
    }

    public override void WireArrow(SceneChanger changer, ColliderClick click) =>
        click.AddClick(() => changer.StartRoutine(changer.FadeIn(), nameof(SceneChanger.FadeIn)));

    public override SceneControls CreateControls(World world) => new HeadsetControls(world.CreateObject("Game Controls"), this);

    // ------------------------------------------------------------------ parts

    /// <summary>A world canvas below <paramref name="parent"/> that keeps its readable side to the player.</summary>
    internal static SceneObject FacingCanvas(World world, string name, SceneObject parent, Vector2 size, float metresPerPixel)
    {
        var canvas = UiKit.WorldCanvas(world, name, parent, size, metresPerPixel);
        canvas.AddComponent<ReadableSide>();
        return canvas;
    }

    /// <summary>A small hand controller: a grip, a head with the ray's exit and a ring in the hand's colour that glows on a pulse.</summary>
    private static void ControllerModel(World world, XRController controller, Colour colour)
    {
        var o = controller.Owner;
        var grip = Shapes.Create(world, PrimitiveShape.Box, "Grip", o, new Colour(0.16f, 0.17f, 0.19f), collider: false);
        grip.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.03f);
        grip.Transform.LocalRotation = MathX.Euler(-20f, 0f, 0f);
        grip.Transform.LocalScale = new Vector3(0.035f, 0.03f, 0.11f);
        var ring = Shapes.Create(world, PrimitiveShape.Cylinder, "Ring", o, colour, collider: false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.0f, 0.035f);
        ring.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        ring.Transform.LocalScale = new Vector3(0.05f, 0.012f, 0.05f);
        var tip = Shapes.Create(world, PrimitiveShape.Sphere, "Tip", o, new Colour(0.85f, 0.88f, 0.92f), collider: false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        tip.Transform.LocalScale = new Vector3(0.018f);
        var material = ring.GetComponent<MeshRenderer>()!.material;
        o.AddComponent<HapticGlow>(g => { g.player = o.GetComponent<HapticImpulsePlayer>(); g.material = material; });
    }

    /// <summary>
    /// The pause buttons are drawn larger than the panels around the head: their word then reads as large as the
    /// guide's bubble, and the button is a target of about 13 by 4 degrees for a controller's ray.
    /// </summary>
    public const float PauseButtonScale = PanelScale * 2.4f;

    public static readonly Vector2 PauseButtonSize = new(220f, 72f);
    private const float PauseButtonText = 36f;

    /// <summary>Where the moving pause button hangs below the eyes, at its 2.2 metres: clear under the subtitle band.</summary>
    public const float PauseButtonBelowEyes = 1.12f;

    private static SceneObject PauseButtonOn(World world, string name, SceneObject parent) =>
        PauseButtonIn(world, name, FacingCanvas(world, name + " Canvas", parent, PauseButtonSize, PauseButtonScale));

    private static SceneObject PauseButtonIn(World world, string name, SceneObject canvas) =>
        UiKit.ImageButton(world, name, canvas, "Pause", new Vector2(0.5f, 0.5f), Vector2.Zero, PauseButtonSize, textSize: PauseButtonText).Object;

    private static SceneObject StaticPauseButton(World world, string name, Vector3 spot, float heading, float offset)
    {
        var stand = world.CreateObject(name + " Stand");
        var direction = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading + offset, 0f));
        stand.Transform.Position = spot + new Vector3(0f, 0.75f - SpotEyeHeight, 0f) + direction * 1.6f;
        stand.Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY) * MathX.Euler(35f, 0f, 0f);
        // Nearer than the moving one, so drawn a little smaller to read the same.
        return PauseButtonIn(world, name, UiKit.WorldCanvas(world, name + " Canvas", stand, PauseButtonSize, PauseButtonScale * 0.8f));
    }
}

/// <summary>Heading sectors put together into a list that a follower takes as its sectors to avoid.</summary>
public static class Sectors
{
    /// <summary>The angle, in degrees, that <paramref name="rise"/> makes over <paramref name="run"/>.</summary>
    public static float Degrees(float rise, float run) => MathF.Atan2(rise, run) * 180f / MathF.PI;

    /// <summary>The sector <paramref name="half"/> degrees either side of <paramref name="heading"/>, as <see cref="Merge"/> takes it.</summary>
    public static (float Start, float End) Around(float heading, float half)
    {
        var start = MathX.Repeat360(heading - half);
        return (start, start + 2f * half);
    }

    /// <summary>
    /// Merges sectors given as a start in [0, 360) and an end past it (at most a turn later) into separate
    /// sectors, each from its start upwards to its end, wrapping through 0 where it does; sectors that overlap or
    /// touch become one, and sectors that fill the circle leave none free.
    /// </summary>
    public static AnglePair[] Merge(IReadOnlyList<(float Start, float End)> sectors)
    {
        if (sectors.Count == 0) return [];
        var sorted = sectors.OrderBy(s => s.Start).ToList();
        var merged = new List<(float Start, float End)>();
        foreach (var s in sorted)
        {
            if (merged.Count > 0 && s.Start <= merged[^1].End + 0.01f)
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, s.End));
            else merged.Add(s);
        }
        // The last may wrap round into the first.
        while (merged.Count > 1 && merged[^1].End >= merged[0].Start + 360f - 0.01f)
        {
            var last = merged[^1];
            merged.RemoveAt(merged.Count - 1);
            merged[0] = (last.Start, Math.Max(last.End, merged[0].End + 360f));
        }
        if (merged[0].End - merged[0].Start >= 359.99f) return [new AnglePair(0f, 359.5f)];
        return merged.Select(m => new AnglePair(m.Start, MathX.Repeat360(m.End))).ToArray();
    }
}
