using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Explore;

/// <summary>What a place of the tour gives explore mode once it is built: where to stand, its signs and its rocks.</summary>
public sealed record PlaceToVisit(Vector3 PlayerSpot, Vector3 GuideSpot, IReadOnlyList<(SceneObject Board, SignContent Content)> Signs,
    IReadOnlyList<SceneObject> Rocks);

/// <summary>One of the places explore mode visits: its name on the list and how it is built.</summary>
public sealed record ExplorePlace(string Name, string Short, Func<World, PlaceToVisit> Build);

/// <summary>Which place explore mode opens at; kept by the world across the scene loads between places.</summary>
public sealed class ExploreVisit
{
    /// <summary>The place the next build of explore mode shows; none (from a menu) is the first place.</summary>
    public int? Next;
}

/// <summary>
/// "Scenes/ExploreMode": the tour's seven places to visit freely, both variants. The player stands where the
/// story's scene puts them; Dorvane is there but does not talk; the signs read as in the story and the rocks
/// can be picked up and turned, and nothing is counted. "Places" (a button, or T) lists the places, with the
/// way back to the menu; the pause menu (P or Esc, or the pause button) has that way too. Going to another
/// place fades out and builds explore mode again at that place.
/// </summary>
public static class ExploreModeScene
{
    public const string Path = SceneStrings.ExploreMode;
    public const Key PlacesKey = Key.T;
    public const string PlacesLabel = "Places";
    public const float SwitchFadeSeconds = 0.4f;

    public const string HelpText =
        "<color=#DEB638><b>Explore mode</b></color>: visit the places of the tour as you like. Nothing is counted here " +
        "and Dorvane will not tell the story; start the tour for that.\n\n" +
        "<color=#DEB638><b>Click a sign</b></color> to read it, and <color=#DEB638><b>click a rock</b></color> to pick " +
        "it up and turn it.\n\n" +
        "<color=#DEB638><b>Places (T)</b></color> takes you to another place or back to the start menu; so does the " +
        "pause menu (P or Esc).";

    /// <summary>What the guide says when clicked: its stories are told on the tour.</summary>
    public const string StoryHint = "My stories are\non the <b>tour</b>!";

    public static readonly Vector2 CardSize = new(900f, 860f);

    public static readonly ExplorePlace[] Places =
    [
        new("Wrenmoor House", "Wrenmoor House", world =>
        {
            var p = WrenmoorHouse.Build(world, null);
            return new(p.PlayerSpot, p.Guide1Spot, [(p.Sign, Scene1.WrenmoorHouseScene.Sign)],
                Stones(world, p.GroundAt, ("River pebble", -0.9f, 3.8f, 0.3f, 31), ("Fieldstone", 1.0f, 4.3f, 0.36f, 32)));
        }),
        new("The trailhead", "The trailhead", world =>
        {
            var p = Trailhead.Build(world, null);
            return new(p.PlayerSpot, p.Guide1Spot, [(p.Sign, Scene2.TrailheadScene.Board)], [.. Trailhead.Pieces.Select(piece => p.Props[piece.Name])]);
        }),
        new("The broken bridge", "The broken bridge", world =>
        {
            var v = BridgeValley.Build(world, null);
            return new(v.PlayerSpot, v.Guide1Spot, [(v.Sign, Scene3.BrokenBridgeScene.Sign)],
                Stones(world, v.GroundAt, ("Lump of coal", -0.9f, 3.8f, 0.3f, 33), ("Pier stone", 1.0f, 4.3f, 0.38f, 34)));
        }),
        new("The transport corridor", "The old corridor", world =>
        {
            var p = TransportCorridor.Build(world, null);
            return new(p.PlayerSpot, p.Guide1Spot, [(p.Sign, Scene4.TransportCorridorScene.Sign)],
                Stones(world, p.GroundAt, ("Coal", -0.8f, 3.4f, 0.3f, 35), ("Canal stone", 0.9f, 3.8f, 0.36f, 36)));
        }),
        new("Callorton and the zinc plant", "Callorton", world =>
        {
            var p = ZincTown.Build(world, null);
            return new(p.PlayerSpot, p.Guide1Spot,
                [(p.Sign, Scene5.ZincPlantScene.PlantSign), (p.Props["Town Sign"], Scene5.ZincPlantScene.TownSign)],
                Stones(world, p.GroundAt, ("Zinc ore", -0.9f, 3.8f, 0.32f, 37), ("Slag", 1.0f, 4.3f, 0.36f, 38)));
        }),
        new("The forest above the valley", "The forest", world =>
        {
            var p = DyingForest.Build(world, null).Place;
            return new(p.PlayerSpot, p.Guide1Spot, [],
                Stones(world, p.GroundAt, ("Mossy stone", -0.9f, 3.8f, 0.34f, 39), ("Stream pebble", 1.0f, 4.3f, 0.3f, 40)));
        }),
        new("Kettleback Mountain", "Kettleback Mountain", world =>
        {
            var p = KettlebackMountain.Build(world, null);
            return new(p.PlayerSpot, p.Guide1Spot,
                [(p.Sign, Scene7.EndingScene.RegreeningSign), (p.Props["Wildlife Sign"], Scene7.EndingScene.WildlifeSign)],
                Stones(world, p.GroundAt, ("Slag", -0.9f, 3.8f, 0.34f, 41), ("Mountain stone", 1.0f, 4.3f, 0.36f, 42)));
        }),
    ];

    public sealed class Built
    {
        public required int Place { get; init; }
        public required VisitScene Visit { get; init; }
        /// <summary>The places card, opened and closed like a sign.</summary>
        public required InfoSign Card { get; init; }
        public required Button Open { get; init; }
        public required IReadOnlyList<Button> PlaceButtons { get; init; }
        public required Button Menu { get; init; }
        public required Button Close { get; init; }
        public required PlaceSwitch Switch { get; init; }
        internal bool IsLive => !Open.Owner.IsDestroyed;
    }

    /// <summary>What the builder made in the world's current scene, for tests and tools that look inside it.</summary>
    public static Built? Of(World world) => world.GetState<Built>() is { IsLive: true } built ? built : null;

    /// <summary>The task hint's line: where the player is and what there is to look at.</summary>
    public static string HintFor(int place, PlaceToVisit built, PlayerRig rig) =>
        $"<color=#DEB638><b>{Places[place].Short}</b></color>: " + (rig is HeadsetRig
            ? (built.Signs.Count == 0 ? "grab a rock with the grip" : "click a sign or grab a rock")
            : (built.Signs.Count == 0 ? "click a rock to pick it up" : "click a sign or a rock"));

    public static void Build(World world, PlayerRig rig)
    {
        // A place left while paused must not start the next one paused.
        world.Time.TimeScale = 1f;
        var visitState = world.GetOrAddState(_ => new ExploreVisit());
        var index = Math.Clamp(visitState.Next ?? 0, 0, Places.Length - 1);
        visitState.Next = null;

        var place = Places[index].Build(world);
        var visit = VisitScene.Begin(world, rig, place.PlayerSpot, HelpText);
        visit.Guide(place.GuideSpot, $"<b>{Places[index].Short}</b>\nLook around!", StoryHint);
        foreach (var (board, content) in place.Signs) visit.Sign(board, content);
        visit.PickUpRocks(place.Rocks);
        rig.Hint.SetActive(true);
        rig.HintText.text = HintFor(index, place, rig);

        var switcher = world.CreateObject("Place Switch").AddComponent<PlaceSwitch>(s => s.cover = visit.Cover);
        var card = visit.ChoiceCard("Places", PlacesLabel, PlacesKey, CardSize, out var opener, out var open);
        var (buttons, menu, close) = FillCard(world, card, index, rig.BackToMenuLabel, rig.CloseLabel);
        for (var i = 0; i < buttons.Count; i++)
        {
            var to = i;
            buttons[i].AddClick(() =>
            {
                opener.Close();
                switcher.GoTo(to);
            });
        }
        var menuScene = rig.MenuScene;
        menu.AddClick(() => world.Scenes.Load(menuScene));
        close.AddClick(opener.Close);

        visit.Finish();
        world.SetState(new Built
        {
            Place = index, Visit = visit, Card = opener, Open = open, PlaceButtons = buttons, Menu = menu, Close = close, Switch = switcher,
        });
    }

    /// <summary>The card's title, the place buttons (the current one marked and not usable), the way to the menu and Close.</summary>
    private static (IReadOnlyList<Button> Places, Button Menu, Button Close) FillCard(World world, SceneObject card, int current, string menuLabel, string closeLabel)
    {
        var title = UiKit.Rect(world, "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(820f, 70f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#7A4A16>Places to explore</color>", 56f, TextAlignment.Top, UiColours.DarkText, bold: true);
        var at = UiKit.Rect(world, "Here", card, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(820f, 44f), new Vector2(0.5f, 0f));
        UiKit.Rich(at, "You are at <b>" + Places[current].Name + "</b>", 30f, TextAlignment.Top, UiColours.DarkText);
        var size = new Vector2(700f, 62f);
        var buttons = new List<Button>();
        var items = new List<InterfaceControl>();
        for (var i = 0; i < Places.Length; i++)
        {
            var here = i == current;
            var b = UiKit.ImageButton(world, Places[i].Name, card, Places[i].Name,
                new Vector2(0.5f, 0f), new Vector2(0f, 152f + i * 72f), size, textSize: 32f, pivot: new Vector2(0.5f, 0f));
            if (here)
            {
                b.Button.interactable = false;
                b.Object.GetComponent<Image>()!.colour = UiColours.ButtonPressed;
            }
            buttons.Add(b.Button);
            items.Add(b.Button);
        }
        var menu = UiKit.ImageButton(world, "Back To Menu", card, menuLabel, new Vector2(0.5f, 0f), new Vector2(0f, 152f + Places.Length * 72f + 14f),
            size, textSize: 32f, pivot: new Vector2(0.5f, 0f)).Button;
        var close = UiKit.ImageButton(world, "Close Places", card, closeLabel, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(320f, 70f),
            textSize: 32f, pivot: new Vector2(0.5f, 1f)).Button;
        items.Add(menu);
        items.Add(close);
        var ring = FocusRing.Create(world, card);
        var keyboard = card.AddComponent<MenuKeyboard>(k => k.marker = ring);
        keyboard.items.AddRange(items);
        // The ring starts on the next place, the likeliest choice.
        keyboard.focus = (current + 1) % Places.Length;
        return (buttons, menu, close);
    }

    /// <summary>Stones to pick up, each on the ground at (x, z) of the place, with a collider to click or grab.</summary>
    private static SceneObject[] Stones(World world, Func<float, float, float> groundAt, params (string Name, float X, float Z, float Size, int Seed)[] stones)
    {
        var made = new SceneObject[stones.Length];
        for (var i = 0; i < stones.Length; i++)
        {
            var (name, x, z, size, seed) = stones[i];
            var stone = world.CreateObject(name);
            stone.Transform.Position = new Vector3(x, groundAt(x, z), z);
            stone.Transform.Rotation = MathX.Euler(0f, seed * 47f % 360f, 0f);
            var mesh = LowPoly.Rock(seed, size * 1.6f);
            stone.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = new Material { name = name }; });
            stone.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, size * 0.45f, 0f); c.size = new Vector3(size * 1.9f, size * 1.1f, size * 1.6f); });
            made[i] = stone;
        }
        return made;
    }
}

/// <summary>
/// Goes to another place of explore mode: the cover fades in, then explore mode is built again at that place. A
/// paused scene (time stopped) goes at once, as the cover could not move.
/// </summary>
public sealed class PlaceSwitch : Component
{
    public OpacityGroup? cover;
    public float fadeSeconds = ExploreModeScene.SwitchFadeSeconds;

    /// <summary>The place being gone to, once asked; a second choice while the fade runs changes nothing.</summary>
    public int? Going { get; private set; }

    public void GoTo(int place)
    {
        if (Going is not null || place < 0 || place >= ExploreModeScene.Places.Length) return;
        Going = place;
        Log.Info($"Going to '{ExploreModeScene.Places[place].Name}'.", this);
        if (cover is null || Time.TimeScale == 0f || fadeSeconds <= 0f) Load();
        else StartRoutine(FadeThenLoad(), nameof(FadeThenLoad));
    }

    private IEnumerator<Wait> FadeThenLoad()
    {
        var elapsed = 0f;
        while (elapsed < fadeSeconds)
        {
            cover!.alpha = Math.Clamp(elapsed / fadeSeconds, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        cover!.alpha = 1f;
        Load();
    }

    private void Load()
    {
        World.GetOrAddState(_ => new ExploreVisit()).Next = Going;
        World.Scenes.Load(ExploreModeScene.Path);
    }
}
