using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene1;

/// <summary>
/// Scene 1's desktop tutorial: the title and the looking lesson at the start, then the tutorial panel's two
/// lessons, exploring and getting help (which goes on to moving), each a run of title, description and task
/// cards. The end of the moving lesson shows the corner tip cards and brings the guide in.
/// </summary>
public static class DesktopTutorial
{
    public const string ExploringButton = "Exploring";
    public const string GettingHelpButton = "Getting help";

    public static readonly (string Name, string Title, string Text)[] Cards =
    [
        ("Game Title", "<color=#DEB638>Welcome to the Dorvane Tour!</color>", "A walk through the Quillow Valley with <color=#B36C25><b>Dorvane</b></color> the guide."),
        ("Looking Title", "<color=#DEB638>Looking around</color>", ""),
        ("Looking Description", "Looking around", "<b>Hold the left mouse button</b> and <b>move the mouse</b> to look around."),
        ("Looking Task", "Your turn", "Look left and right. Can you see the <color=#DEB638>big house</color> and the <color=#DEB638>trail</color>?"),
        ("Exploring Title", "<color=#DEB638>Exploring</color>", ""),
        ("Exploring Description", "Exploring", "<b>Click</b> things to explore them: <color=#B36C25><b>Dorvane</b></color>, the <color=#DEB638>information signs</color> and the rocks. Things you can click grow a little when the pointer is on them."),
        ("Exploring Task", "Your turn", "Move the pointer over the buttons at the top right and watch them light up."),
        ("Getting Title", "<color=#DEB638>Getting help</color>", ""),
        ("Getting Task", "Your turn", "Press <b>H</b> for help, <b>C</b> for your checklist, and <b>P</b> or <b>Esc</b> to pause. The buttons at the top work too."),
        ("Moving Title", "<color=#DEB638>Moving on</color>", ""),
        ("Moving Description", "Moving on", "When Dorvane has told you everything and your tasks are done, a <color=#00AF4B><b>green arrow</b></color> shows you where to go next."),
        ("Moving Task", "Your turn", "<b>Click the green arrow</b> to follow Dorvane to the next place. Tip cards in the corner remind you of the keys."),
    ];

    public static readonly string[] Tips =
    [
        "<b>Look around:</b> hold the left mouse button and move the mouse.",
        "<b>Talk:</b> click <color=#B36C25><b>Dorvane</b></color>.",
        "<b>Help:</b> press <b>H</b>.\n<b>Checklist:</b> press <b>C</b>.",
        "<b>Pause:</b> press <b>P</b> or <b>Esc</b>.",
        "<b>Go on:</b> click the <color=#00AF4B><b>green arrow</b></color>.",
    ];

    public static readonly Vector2 CardSize = new(1000f, 300f);

    /// <summary>Where the tip cards' button and panel hang from the top edge's middle (the task hint is above them).</summary>
    public static readonly Vector2 TipsPosition = new(-20f, 190f);

    public static TutorialManager Add(NarratedScene kit, DesktopRig rig, SubsScene1 controller)
    {
        var world = kit.World;
        var hud = rig.Hud.Overlay;

        // The game's own interface, hidden while a lesson runs: the checklist, the task hint and the top buttons.
        var gameUi = UiKit.Stretched(world, "Game UI", hud);
        foreach (var name in new[] { "Checklist", "Task Hint", "Help Button", "Checklist Button", "Controls Button" })
            hud.Find(name)?.SetParent(gameUi, keepWorldPose: false);

        // Under the screen interface, so help opened during a lesson (it asks for H) lies over its card.
        var tutorialUi = UiKit.Overlay(world, "Tutorial UI", sortOrder: 9);
        var cardHost = UiKit.Stretched(world, "Cards", tutorialUi);
        var cards = Cards.ToDictionary(c => c.Name, c => Card(world, cardHost, c.Name, c.Title, c.Text));
        var panel = UiKit.Panel(world, "Tutorial Panel", tutorialUi, new Vector2(0f, 0.5f), new Vector2(28f, 40f), new Vector2(380f, 250f), UiColours.Panel, new Vector2(0f, 0.5f));
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(340f, 46f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Tutorial</color>", 36f, TextAlignment.Centre, bold: true);
        var exploring = UiKit.ImageButton(world, ExploringButton, panel, "1  " + ExploringButton, new Vector2(0.5f, 0f), new Vector2(0f, 74f),
            new Vector2(330f, 70f), pivot: new Vector2(0.5f, 0f), textSize: 32f);
        var help = UiKit.ImageButton(world, GettingHelpButton, panel, "2  " + GettingHelpButton, new Vector2(0.5f, 0f), new Vector2(0f, 160f),
            new Vector2(330f, 70f), pivot: new Vector2(0.5f, 0f), textSize: 32f);

        var corner = CornerCards(world, hud, out var tips);
        // When the guide calls, its bubble and the arrow take the middle of the view: the tips fold to their button.
        kit.Controls.Owner.AddComponent<OnceWhen>(w =>
        {
            w.condition = () => kit.Arrow.ActiveSelf;
            w.action = () => { if (tips.cornerPanel.ActiveSelf) tips.cornerCardsCLOSE(); };
        });

        kit.Dorvane1.SetActive(false); // brought in by the call-back at the tutorial's end
        var cam = kit.Camera.GetComponent<Platform.Camera>()!;
        var manager = world.CreateObject("Tutorial Manager").AddComponent<TutorialManager>(t =>
        {
            t.subscene1 = controller;
            t.cam = cam;
            t.GameTitle = cards["Game Title"];
            t.Game_UI = gameUi;
            t.Tutorial_UI = tutorialUi;
            t.CornerCards = corner;
            t.exploringTITLE = cards["Exploring Title"];
            t.exploringDESCRIPTION = cards["Exploring Description"];
            t.exploringTASK = cards["Exploring Task"];
            t.gettingTITLE = cards["Getting Title"];
            t.gettingTASK = cards["Getting Task"];
            t.movingTITLE = cards["Moving Title"];
            t.movingDESCRIPTION = cards["Moving Description"];
            t.movingTASK = cards["Moving Task"];
            t.lookingTITLE = cards["Looking Title"];
            t.lookingDESCRIPTION = cards["Looking Description"];
            t.lookingTASK = cards["Looking Task"];
        });
        exploring.Button.AddClick(manager.Exploring);
        help.Button.AddClick(manager.GettingHelp);
        // The looking lesson, with the game's title, opens the scene.
        manager.Owner.AddComponent<StartLooking>(s => s.manager = manager);
        // Once the guide is in, the lessons are done with.
        kit.Controls.Owner.AddComponent<HideWhen>(w => { w.condition = () => kit.Dorvane1.ActiveSelf; w.target = panel; });
        return manager;
    }

    /// <summary>A lesson card in the middle of the screen: a title over its text; hidden at first.</summary>
    private static SceneObject Card(World world, SceneObject parent, string name, string title, string text)
    {
        var titleOnly = text.Length == 0;
        var card = UiKit.Panel(world, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f),
            titleOnly ? new Vector2(CardSize.X, 150f) : CardSize, UiColours.Panel);
        card.GetComponent<Image>()!.pointerTarget = false;
        var t = UiKit.Rect(world, "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, titleOnly ? 30f : 20f), new Vector2(CardSize.X - 60f, titleOnly ? 90f : 70f), new Vector2(0.5f, 0f));
        UiKit.Rich(t, title, titleOnly ? 60f : 44f, TextAlignment.Centre, bold: true);
        if (!titleOnly)
        {
            var body = UiKit.Rect(world, "Text", card, new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(CardSize.X - 80f, 176f), new Vector2(0.5f, 0f));
            UiKit.Rich(body, text, 38f, TextAlignment.Centre).lineSpacing = 1.1f;
        }
        card.SetActive(false);
        return card;
    }

    /// <summary>The tip cards at the top: a button opens the panel, → or its button draws a tip.</summary>
    private static SceneObject CornerCards(World world, SceneObject hud, out cornerCardsTimer timer)
    {
        var root = UiKit.Stretched(world, "Corner Cards", hud);
        // Under the task hint, over the sky: the guide stands at the left during the story and by the sign on the
        // right after it, the subtitles and pictures hold the bottom, the checklist and the buttons the top corners.
        var open = UiKit.ImageButton(world, "Tips Button", root, "Tips", new Vector2(0.5f, 0f), TipsPosition, new Vector2(160f, 60f),
            pivot: new Vector2(0.5f, 0f), textSize: 28f);
        var panel = UiKit.Panel(world, "Corner Panel", root, new Vector2(0.5f, 0f), TipsPosition, new Vector2(520f, 200f), UiColours.Panel, new Vector2(0.5f, 0f));
        var cards = new List<SceneObject>();
        SceneObject Tip(string name, string text)
        {
            var o = UiKit.Rect(world, name, panel, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(480f, 120f), new Vector2(0.5f, 0f));
            UiKit.Rich(o, text, 27f, TextAlignment.Centre).lineSpacing = 1.05f;
            return o;
        }
        var zero = Tip("Zero Card", "Press <b>→</b> or <b>Next tip</b> for a tip.");
        for (var i = 0; i < Tips.Length; i++)
        {
            var tip = Tip("Tip " + (i + 1), Tips[i]);
            tip.SetActive(false);
            cards.Add(tip);
        }
        var next = UiKit.ImageButton(world, "Next Tip", panel, "Next tip (→)", new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(230f, 56f),
            pivot: new Vector2(0f, 1f), textSize: 26f);
        var close = UiKit.ImageButton(world, "Close Tips", panel, "Close", new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(150f, 56f),
            pivot: new Vector2(1f, 1f), textSize: 26f);
        var shuffle = root.AddComponent<MiniCardShuffle>(m => { m.cornerCards = cards; m.zeroCard = zero; });
        timer = root.AddComponent<cornerCardsTimer>(t => { t.cornerPanel = panel; t.helpButton = open.Object; });
        next.Button.AddClick(shuffle.Shuffler);
        open.Button.AddClick(timer.cornerCardsOPEN);
        close.Button.AddClick(timer.cornerCardsCLOSE);
        open.Object.SetActive(false);
        return root;
    }

    /// <summary>Starts the looking lesson when the scene starts.</summary>
    private sealed class StartLooking : Component
    {
        public TutorialManager? manager;
        protected override void OnStart() => manager?.Looking();
    }
}
