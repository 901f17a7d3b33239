using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Weather;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene6;

/// <summary>
/// Scene 6: acid rain. In a clearing of the forest above the valley, with the plant's chimneys smoking far
/// below, Dorvane tells how the smelting poisoned the rain. A storm rolls in as the story begins; while the
/// guide tells of the withering plants the forest dies, and when the rain clears a grey, silent slope of bare
/// trunks is left. Then the arrow leads on. No tasks but listening and the arrow.
/// </summary>
public static class AcidRainScene
{
    public const string Path = SceneStrings.Scene6;
    public const int SceneNumber = 6;
    public const string TalkButtonPath = SubsScene6.ButtonPath;

    public static readonly TaskHintTexts Hints = TaskHintTexts.About("the forest");

    /// <summary>Where the rain is moved once it starts: over the clearing and the slope in front of the player.</summary>
    public static readonly Vector3 RainOffset = new(0f, 12f, 12f);

    public static void Build(World world, PlayerRig rig)
    {
        var forest = DyingForest.Build(world, null);
        var place = forest.Place;
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.4f },
            TalkButtonPath, callBack: false);

        var weather = WeatherKit.Create(world, configure: w =>
        {
            // The scene's own ambience goes quiet with the forest; no music over the storm.
            w.ambienceClip = null;
            w.musicClip = null;
        });
        foreach (var (name, renderer) in place.Meshes)
            if (Wetting.TryGetValue(name, out var k)) weather.AddWetSurface(renderer, k);
        foreach (var cloud in place.Root.Find("Clouds")?.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) ?? [])
            weather.AddCloud(cloud);
        // The guide is heard over the storm: it dips under every line.
        weather.UnderVoice(kit.Source1);
        var volumes = new[] { VolumeType.Weather, VolumeType.Ambience, VolumeType.Music }
            .Select(v => weather.Owner.AddComponent<WeatherVolumeController>(c => c.volumeType = v)).ToArray();

        var mover = weather.Owner.AddComponent<RainMover>(m => m.newPosition = place.PlayerSpot with { Y = place.PlayerSpot.Y - EyeHeight } + RainOffset);
        weather.Owner.GetComponent<WeatherManager>()!.Changed += w =>
        {
            if (w == WeatherType.Rain) mover.moveObject();
        };

        var arrowEmoji = kit.Icon("Arrow Emoji", Pictures.ArrowIcon.Sprite);

        var list = kit.Rig.Checklist;
        // Nothing to read here: the list has the guide and the arrow only.
        list.Find("Row " + ChecklistPanel.SignCounter)!.SetActive(false);
        list.Find("Artifact Counter/" + ChecklistPanel.SignCounter)!.SetActive(false);
        foreach (var row in new[] { list.Find("Row Arrow")!, list.Find("Artifact Counter/Arrow")! })
        {
            var rect = row.GetComponent<RectTransform>()!;
            rect.anchoredPosition = rect.anchoredPosition with { Y = rect.anchoredPosition.Y - 50f };
        }
        var panelRect = list.GetComponent<RectTransform>()!;
        panelRect.size = panelRect.size with { Y = panelRect.size.Y - 50f };
        kit.TaskChecklist(list);

        var controller = kit.AddNarration<SubsScene6>(s =>
        {
            s.source = kit.Source1;
            s.speakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.nameTag = kit.Dorvane1.Find("Name Tag")!;
            s.arrowEmoji = arrowEmoji;
            s.arrow = kit.Arrow;
            s.aliveTrees = forest.AliveTrees;
            s.deadTrees = forest.DeadTrees;
            s.aliveTerrain = forest.AliveTerrain;
            s.deadTerrain = forest.DeadTerrain;
            s.figure = kit.Dorvane1;
            s.bubble = kit.TextBubble1;
            s.movingButton = kit.Rig.PauseButton;
            s.staticButton = kit.Rig.StaticPauseButton1;
            // One fixed pause button: it comes back with the arrow prompt.
            s.staticButton2 = kit.Rig.StaticPauseButton1;
            s.rain = WeatherType.Rain;
            s.cloudy = WeatherType.Cloudy;
        });
        kit.Rig.StaticPauseButton2.SetActive(false);

        // The storm's sounds hold while the pause menu is open; the birds fall silent with the forest.
        kit.Controls.Owner.AddComponent<StormSounds>(s =>
        {
            s.pauseMenu = kit.Rig.PauseMenu;
            s.weather = volumes[0];
            s.ambience = kit.Ambience;
            s.deadForest = forest.DeadTrees;
        });

        // The script starts its clip at its second step.
        var placement = kit.Controls.Owner.AddComponent<ClipFromRoutineTime>(p => p.source = kit.Source1);
        kit.onFinish.Add(c => placement.lead = ClipFromRoutineTime.StartOf(c.narration, "TheSequence", 1));

        HintPrompts.Add(kit);
        kit.Finish(controller, () => Hints.For(controller.audioPlayed > 0, controller.audioPlayed > 0, controller.arrow.ActiveSelf),
            // No sign to read: the story heard is the arrow's turn, so only these two ever show.
            [Hints.ClickGuide, Hints.FollowArrow]);
        // The hint stays away from the click to the arrow, the guide's silent wait while the sky clears included.
        var talked = false;
        kit.onTalk.Add(() => talked = true);
        var taskHints = kit.Controls.Owner.GetComponent<TaskHints>()!;
        taskHints.talking = () => controller.dialogActive || (talked && !controller.arrow.ActiveSelf);
        taskHints.hintPanel = kit.Rig.Hint;
    }

    private const float EyeHeight = DyingForest.EyeHeight;

    /// <summary>How much each part of the forest darkens when soaked.</summary>
    private static readonly Dictionary<string, float> Wetting = new()
    {
        ["Terrain"] = 0.38f, ["Dead Terrain"] = 0.4f, ["Rocks"] = 0.42f, ["Trees"] = 0.22f, ["Dead Trees"] = 0.3f, ["Grass"] = 0.28f,
    };
}

/// <summary>
/// Holds the weather system's sounds while the pause menu is open, and lets the scene's ambience (birds and
/// leaves) fade under the storm's clouds and die away once the forest is dead.
/// </summary>
public sealed class StormSounds : Component
{
    public SceneObject? pauseMenu;
    public WeatherVolumeController? weather;
    public AudioSource? ambience;
    public SceneObject? deadForest;
    /// <summary>Seconds for the ambience to follow a change.</summary>
    public float fadeSeconds = 4f;

    private float _base = -1f;

    protected override void OnFrame()
    {
        if (weather is not null && pauseMenu is not null && pauseMenu.ActiveSelf != weather.IsPaused) weather.PauseAudio();
        if (ambience is null) return;
        if (_base < 0f) _base = ambience.volume;
        var manager = WeatherManager.Of(World);
        var want = deadForest is { ActiveSelf: true } ? 0f : _base * (1f - 0.8f * (manager?.Cloudiness ?? 0f));
        var step = _base * Time.UnscaledDeltaTime / MathF.Max(0.1f, fadeSeconds);
        ambience.volume = ambience.volume < want ? MathF.Min(want, ambience.volume + step) : MathF.Max(want, ambience.volume - step);
    }
}
