using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// What the task hint at the top and the guide's speech bubble say in a scene whose tasks are the narration,
/// one or more signs and the arrow; a scene gives its own wording.
/// </summary>
public sealed record TaskHintTexts(string ClickGuide, string ReadSign, string ListenFirst, string FollowArrow, string BubbleHello, string BubbleSign,
    string ReadOtherSign = TaskHintTexts.OtherSignNow, string CloseSign = TaskHintTexts.CloseTheSign,
    string BubbleOtherSign = TaskHintTexts.ReadTheOtherSign)
{
    public IReadOnlyList<string> All => [ClickGuide, ReadSign, ListenFirst, FollowArrow, ReadOtherSign, CloseSign];

    // Story heard and signs read is the guide's call-back, which shows the arrow: never "click Dorvane" again.
    public (string Hint, string Bubble) For(bool narrated, bool signSeen, bool arrowActive) =>
        For(narrated, signSeen ? 1 : 0, 1, false, arrowActive);

    /// <summary>
    /// For scenes whose signs count once their card is closed: while a card is open the next step is closing
    /// it, and with some but not all signs read the hint and the bubble ask for the one left.
    /// </summary>
    public (string Hint, string Bubble) For(bool narrated, int signsRead, int signsNeeded, bool cardOpen, bool arrowActive)
    {
        if (arrowActive || (narrated && signsRead >= signsNeeded)) return (FollowArrow, BubbleSign);
        var bubble = !narrated ? BubbleHello : signsRead > 0 ? BubbleOtherSign : BubbleSign;
        if (cardOpen) return (CloseSign, bubble);
        if (!narrated) return (signsRead > 0 ? ListenFirst : ClickGuide, bubble);
        return (signsRead > 0 ? ReadOtherSign : ReadSign, bubble);
    }

    public const string Hello = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\n<color=#DEB638><b>Click me!</b></color>";
    public const string ReadTheSign = "Now read the\n<color=#DEB638><b>info sign</b></color>!";
    public const string ReadTheOtherSign = "One more! Read the\n<color=#DEB638><b>other info sign</b></color>.";
    public const string Arrow = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string SignNow = "Now <color=#DEB638><b>click the info sign</b></color> to read more.";
    public const string OtherSignNow = "One more: <color=#DEB638><b>click the other info sign</b></color>.";
    public const string CloseTheSign = "Done reading? <color=#DEB638><b>Close</b></color> the sign to go on.";
    public const string StoryFirst = "Now <color=#DEB638><b>click Dorvane</b></color> to hear the story.";

    /// <summary>The usual wording for a scene with two signs to read.</summary>
    public static TaskHintTexts AboutTwoSigns(string topic) => About(topic) with
    {
        ReadSign = "Now <color=#DEB638><b>click both info signs</b></color> to read more.",
        BubbleSign = "Now read the\n<color=#DEB638><b>two info signs</b></color>!",
        ReadOtherSign = OtherSignNow,
    };

    /// <summary>The usual wording, with what the guide will talk about.</summary>
    public static TaskHintTexts About(string topic) =>
        // With one sign there is no "other" one to ask for.
        new($"<color=#DEB638><b>Click Dorvane</b></color> to hear about {topic}.", SignNow, StoryFirst, Arrow, Hello, ReadTheSign, ReadOtherSign: SignNow,
            BubbleOtherSign: ReadTheSign);
}

/// <summary>Shows an object once a condition holds (the arrow, when the guide has called the player on).</summary>
public sealed class ShowWhen : Component
{
    public Func<bool>? condition;
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (condition is null || target is null || target.ActiveSelf) return;
        if (condition()) target.SetActive(true);
    }
}

/// <summary>Does something once, the first frame a condition holds (a rock's first inspection counted on the checklist).</summary>
public sealed class OnceWhen : Component
{
    public Func<bool>? condition;
    public Action? action;
    private bool _done;

    protected override void OnFrame()
    {
        if (_done || condition is null || !condition()) return;
        _done = true;
        action?.Invoke();
    }
}

/// <summary>Stacks a panel's shown rows from its top and fits the panel's height to them.</summary>
public sealed class StackRows : Component
{
    public SceneObject[] rows = [];
    public float top;
    public float step;
    public float bottom;

    protected override void OnAfterFrame()
    {
        var panel = GetComponent<RectTransform>();
        if (panel is null) return;
        var y = top;
        foreach (var row in rows)
        {
            if (!row.ActiveSelf) continue;
            var rect = row.GetComponent<RectTransform>()!;
            if (rect.anchoredPosition.Y != y) rect.anchoredPosition = rect.anchoredPosition with { Y = y };
            y += step;
        }
        var height = y + bottom;
        if (panel.size.Y != height) panel.size = panel.size with { Y = height };
    }
}

/// <summary>Hides an object once a condition holds (a skip button, once there is nothing left to skip).</summary>
public sealed class HideWhen : Component
{
    public Func<bool>? condition;
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (condition is null || target is null || !target.ActiveSelf) return;
        if (condition()) target.SetActive(false);
    }
}

/// <summary>
/// The hint prompts for an idle player: a panel of the prompts that still apply, and on each sign's card a
/// prompt to close it once it has been open a while. The scene's task controls report to its <see cref="Helper"/>.
/// </summary>
public static class HintPrompts
{
    public const string TalkPrompt = "<color=#DEB638><b>Click Dorvane</b></color> to hear the story.";
    public const string SignPrompt = "<color=#DEB638><b>Click the info sign</b></color> to read more.";
    public const string BothSignsPrompt = "<color=#DEB638><b>Click both info signs</b></color> to read more.";
    public const string ArrowPrompt = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string ClosePrompt = "Done reading? <color=#DEB638><b>Close</b></color> the sign with its button or <b>E</b>.";
    public const string HeadsetClosePrompt = "Done reading? <color=#DEB638><b>Close</b></color> the sign with its button.";

    /// <summary>The sign row's wording for a scene with <paramref name="signs"/> signs to read.</summary>
    public static string SignPromptFor(int signs) => SignRow(signs, " to read more.");

    // The sign row's words with the row's ending; "Click the info sign" + " to read more." is SignPrompt.
    private static string SignRow(int signs, string ending) => signs switch
    {
        <= 1 => "<color=#DEB638><b>Click the info sign</b></color>" + ending,
        2 => "<color=#DEB638><b>Click both info signs</b></color>" + ending,
        _ => $"<color=#DEB638><b>Click all {signs} info signs</b></color>{ending}",
    };

    public static IReadOnlyList<string> All => [TalkPrompt, SignPrompt, BothSignsPrompt, RockTask.Desktop.HelperPrompt, RockTask.Headset.HelperPrompt, ArrowPrompt, ClosePrompt, HeadsetClosePrompt,
        HeadsetTalkPrompt, HeadsetSignPromptFor(1), HeadsetSignPromptFor(2), HeadsetArrowPrompt];

    public static readonly Vector2 PromptSize = new(760f, 58f);
    public const float RowStep = 60f;
    public const float BottomGap = 230f;

    /// <summary>
    /// On the headset the panel is drawn larger than the prompts around it, so that its rows read as large as
    /// the guide's bubble; it is narrower and its rows shorter, so that it still finds a place beside the guide.
    /// </summary>
    public const float HeadsetScale = 2.3f;

    public static readonly Vector2 HeadsetPromptSize = new(480f, 58f);

    public const string HeadsetTalkPrompt = "<color=#DEB638><b>Click Dorvane</b></color> for the story.";
    public const string HeadsetArrowPrompt = "<color=#00AF4B><b>Click the green arrow</b></color>.";

    /// <summary>The headset's shorter sign row.</summary>
    public static string HeadsetSignPromptFor(int signs) => SignRow(signs, ".");

    /// <summary>
    /// Builds the hint panel and the close prompts, and wires the scene's reports to the helper: talking to
    /// the guide, opening and closing each sign, and (through the returned helper) picking up rocks.
    /// </summary>
    public static Helper Add(NarratedScene kit, int rocks = 0)
    {
        var world = kit.World;
        // Under the subtitles, so a line the guide speaks is never hidden by a hint.
        var canvas = kit.PromptHost("Helper Canvas");
        // Above the subtitle band: the hints show only while the guide is silent, and leave the view's middle free.
        var headset = kit.Rig is HeadsetRig;
        var rowSize = headset ? HeadsetPromptSize : PromptSize;
        var panel = UiKit.Panel(world, "Hints", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -BottomGap), new Vector2(rowSize.X + 40f, 4 * RowStep + 70f),
            UiColours.Panel, new Vector2(0.5f, 1f));
        panel.GetComponent<Image>()!.pointerTarget = false;
        if (headset) panel.GetComponent<RectTransform>()!.LocalScale = new Vector2(HeadsetScale, HeadsetScale);
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(rowSize.X, 46f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Need a hand?</color>", 34f, TextAlignment.Centre, bold: true);
        SceneObject Prompt(string name, string text, int row)
        {
            var o = UiKit.Rect(world, name, panel, new Vector2(0.5f, 0f), new Vector2(0f, 64f + row * RowStep), rowSize, new Vector2(0.5f, 0f));
            UiKit.Rich(o, text, 32f, TextAlignment.Centre);
            return o;
        }
        var talk = Prompt("Dorvane Help", headset ? HeadsetTalkPrompt : TalkPrompt, 0);
        var sign = Prompt("Info Help", headset ? HeadsetSignPromptFor(kit.TaskSigns) : SignPromptFor(kit.TaskSigns), 1);
        var rock = Prompt("Rock Help", RockTask.WordsFor(kit.Rig).HelperPrompt, 2);
        var arrow = Prompt("Arrow Help", headset ? HeadsetArrowPrompt : ArrowPrompt, 3);
        panel.AddComponent<StackRows>(r => { r.rows = [talk, sign, rock, arrow]; r.top = 64f; r.step = RowStep; r.bottom = 14f; });
        panel.AddComponent<HintPlacement>(p =>
        {
            p.guides = kit.GuideRoots;
            // The scene's other prompts (a tutorial panel, the task hint) are read at the same time: never on top of them.
            p.panels = kit.PromptCanvases;
            p.hint = kit.Rig.Hint;
        });
        // Hidden until the helper shows them, also while the scene keeps the helper waiting.
        foreach (var o in new[] { panel, talk, sign, rock, arrow }) o.SetActive(false);

        var closers = new List<SceneObject?>();
        foreach (var card in kit.SignCards)
        {
            var close = UiKit.Rect(world, "Close Help", card, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(900f, 44f), new Vector2(0.5f, 1f));
            UiKit.Rich(close, headset ? HeadsetClosePrompt : ClosePrompt, 30f, TextAlignment.Centre, UiColours.DarkText);
            close.SetActive(false);
            closers.Add(close);
        }

        var helper = kit.Controls.Owner.AddComponent<Helper>(h =>
        {
            h.infoSignAmount = kit.TaskSigns;
            h.rockAmount = rocks;
            h.helperCanvas = panel;
            h.dorvaneHelp = talk;
            h.infoHelp = sign;
            h.rockHelp = rock;
            h.arrowHelp = arrow;
            h.closeHelpers = closers.ToArray();
        });
        kit.onTalk.Add(helper.ClickDorvane);
        foreach (var s in kit.Signs)
        {
            var board = s.Owner;
            s.onOpened.Add(() => helper.IncreaseInfoCount(board));
            s.onClosed.Add(helper.CloseSign);
        }
        kit.onFinish.Add(c => helper.dialogueLength = c.narration is { } n ? (float)n["TheSequence"].TotalWait() : 0f);
        return helper;
    }
}

/// <summary>
/// Puts the hint panel where it covers none of the guide (figure, name tag, bubbles, talk button) nor the
/// scene's other prompt panels shown with it, and as little as it can of the other things to click: above the
/// subtitle band in the middle, else at a side, else near the top. It moves only when shown and when where it
/// is covers something, so it does not wander.
/// </summary>
public sealed class HintPlacement : Component
{
    public IReadOnlyList<SceneObject> guides = [];

    /// <summary>Holders of panels (its own canvas may be among them) whose shown panels it keeps off as it keeps off the guide.</summary>
    public IReadOnlyList<SceneObject> panels = [];

    /// <summary>The task hint, kept off the same way.</summary>
    public SceneObject? hint;

    /// <summary>
    /// The places tried, best first (anchor, pivot, and the offset from the anchor): above the subtitle band,
    /// then down over the band's place at a side (the hints show while the guide is silent, and a line spoken
    /// is drawn over them), then under the task hint at the top, then beside the panel's canvas: on the headset
    /// that canvas hangs in the middle of the view, and a guide faced there can fill all of it.
    /// </summary>
    public static readonly (Vector2 Anchor, Vector2 Pivot, Vector2 Offset)[] Places =
    [
        (new(0.5f, 1f), new(0.5f, 1f), new(0f, -HintPrompts.BottomGap)),
        (new(1f, 1f), new(1f, 1f), new(-Margin, -HintPrompts.BottomGap)),
        (new(0f, 1f), new(0f, 1f), new(Margin, -HintPrompts.BottomGap)),
        (new(1f, 1f), new(1f, 1f), new(-Margin, -Margin)),
        (new(0f, 1f), new(0f, 1f), new(Margin, -Margin)),
        (new(0.5f, 1f), new(0.5f, 1f), new(0f, -Margin)),
        (new(0.5f, 0f), new(0.5f, 0f), new(0f, TopGap)),
        (new(1f, 0f), new(1f, 0f), new(-Margin, TopGap)),
        (new(1f, 0.5f), new(0f, 0.5f), new(Margin, 0f)),
        (new(0f, 0.5f), new(1f, 0.5f), new(-Margin, 0f)),
        .. BesideTheCanvas(),
    ];

    /// <summary>
    /// The headset's canvas settles a little off the way the head looks, and a guide faced there can fill its
    /// middle: places beside it, from its top to its bottom, near it and further out.
    /// </summary>
    private static IEnumerable<(Vector2, Vector2, Vector2)> BesideTheCanvas()
    {
        foreach (var x in new[] { -FarSide, FarSide, 2f * FarSide })
            foreach (var y in new[] { 0.5f, 0f, 1f })
                foreach (var side in new[] { 1f, 0f })
                    yield return (new(side, y), new(1f - side, y), new(side == 1f ? x : -x, 0f));
        foreach (var y in new[] { 0f, 0.25f, 0.75f, 1f })
            foreach (var side in new[] { 1f, 0f })
                yield return (new(side, y), new(1f - side, y), new(side == 1f ? Margin : -Margin, 0f));
    }

    private const float FarSide = 480f;

    public const float Margin = 28f;

    /// <summary>Below the task hint at the top.</summary>
    public const float TopGap = 190f;

    // Covering the guide is worse than any amount of the rest.
    private const float GuideWeight = 1000f;

    private readonly List<InterfaceRect> _guideBoxes = new();
    private readonly List<InterfaceRect> _otherBoxes = new();
    private readonly List<Canvas> _canvases = new();
    private bool _shown;

    /// <summary>Which of <see cref="Places"/> it is at.</summary>
    public int Place { get; private set; }

    protected override void OnAfterFrame()
    {
        if (!Owner.ActiveInHierarchy)
        {
            _shown = false;
            return;
        }
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        Collect();
        var camera = Camera.Main(World);
        var now = Score(rect, camera);
        if (_shown && now == 0f) return;
        var best = Place;
        var bestScore = now;
        for (var i = 0; i < Places.Length; i++)
        {
            if (i == Place) continue;
            Put(rect, i);
            var score = Score(rect, camera);
            // A first showing takes the best; after that only a clearly better place is worth a move.
            if (score < bestScore && (!_shown || score < now * 0.5f) || (!_shown && score == bestScore && i < best))
            {
                best = i;
                bestScore = score;
            }
        }
        Put(rect, best);
        Place = best;
        _shown = true;
    }

    private void Put(RectTransform rect, int i)
    {
        var (anchor, pivot, offset) = Places[i];
        rect.Place(anchor, offset, rect.size, pivot);
    }

    private float Score(RectTransform rect, Camera? camera)
    {
        if (ScreenBoxes.OfRect(rect, camera) is not { } box) return float.MaxValue;
        // What lies off the window cannot be read: as bad as covering the guide. A side-by-side mirror shows each
        // eye the middle half of the head camera's width (the same height, half the aspect).
        var width = World.Screen.Width;
        var window = World.XR.Mirror == MirrorLayout.SideBySide
            ? new InterfaceRect(width / 4f, 0f, width / 2f, World.Screen.Height)
            : new InterfaceRect(0f, 0f, width, World.Screen.Height);
        var score = GuideWeight * (box.Width * box.Height - ScreenBoxes.Overlap(box, window));
        foreach (var g in _guideBoxes) score += GuideWeight * ScreenBoxes.Overlap(box, g);
        foreach (var o in _otherBoxes) score += ScreenBoxes.Overlap(box, o);
        return score;
    }

    private void Collect()
    {
        _guideBoxes.Clear();
        _otherBoxes.Clear();
        var camera = Camera.Main(World);
        if (camera is null) return;
        for (var i = 0; i < guides.Count; i++)
            if (guides[i].ActiveInHierarchy) GuideBoxes(guides[i], camera, _guideBoxes, _canvases);
        for (var i = 0; i < panels.Count; i++)
            if (!Holds(panels[i], Owner)) PanelBoxes(panels[i], camera, _guideBoxes);
        if (hint is not null) PanelBoxes(hint, camera, _guideBoxes);
        var colliders = World.Query<Collider>();
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].IsActiveAndEnabled && Clickable(colliders[i].Owner) && ScreenBoxes.OfCollider(colliders[i], camera) is { } b)
                _otherBoxes.Add(b);
    }

    /// <summary>The screen boxes of a shown guide: its collider and every shown world panel on it.</summary>
    private static void GuideBoxes(SceneObject guide, Camera camera, List<InterfaceRect> into, List<Canvas> canvases)
    {
        if (guide.GetComponent<Collider>() is { IsActiveAndEnabled: true } c && ScreenBoxes.OfCollider(c, camera) is { } b) into.Add(b);
        canvases.Clear();
        guide.GetComponentsInChildren(canvases);
        foreach (var canvas in canvases)
            if (canvas.Owner.ActiveInHierarchy && canvas.GetComponent<RectTransform>() is { } r && ScreenBoxes.OfRect(r, camera) is { } box)
                into.Add(box);
    }

    /// <summary>The screen boxes of the shown panels at or below <paramref name="o"/>: each outermost one with an image.</summary>
    private static void PanelBoxes(SceneObject o, Camera camera, List<InterfaceRect> into)
    {
        if (!o.ActiveInHierarchy || OpacityGroup.AlphaAt(o) <= 0f) return;
        if (o.GetComponent<Canvas>() is null && o.GetComponent<Image>() is not null && o.GetComponent<RectTransform>() is { } r)
        {
            if (ScreenBoxes.OfRect(r, camera) is { } box) into.Add(box);
            return;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) PanelBoxes(children[i], camera, into);
    }

    private static bool Holds(SceneObject holder, SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == holder) return true;
        return false;
    }

    private static bool Clickable(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is IColliderMouseListener && list[i].IsActiveAndEnabled) return true;
        return false;
    }
}
