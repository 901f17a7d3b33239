using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// What the task hint at the top and the guide's speech bubble say in a scene whose tasks are the narration,
/// one or more signs and the arrow; a scene gives its own wording.
/// </summary>
public sealed record TaskHintTexts(string ClickGuide, string ReadSign, string ListenFirst, string FollowArrow, string BubbleHello, string BubbleSign)
{
    public IReadOnlyList<string> All => [ClickGuide, ReadSign, ListenFirst, FollowArrow];

    public (string Hint, string Bubble) For(bool narrated, bool signSeen, bool arrowActive) =>
        arrowActive ? (FollowArrow, BubbleSign)
        : narrated && !signSeen ? (ReadSign, BubbleSign)
        : !narrated && signSeen ? (ListenFirst, BubbleHello)
        : (ClickGuide, BubbleHello);

    public const string Hello = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\n<color=#DEB638><b>Click me!</b></color>";
    public const string ReadTheSign = "Now read the\n<color=#DEB638><b>info sign</b></color>!";
    public const string Arrow = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string SignNow = "Now <color=#DEB638><b>click the info sign</b></color> to read more.";
    public const string StoryFirst = "Now <color=#DEB638><b>click Dorvane</b></color> to hear the story.";

    /// <summary>The usual wording for a scene with two signs to read.</summary>
    public static TaskHintTexts AboutTwoSigns(string topic) => About(topic) with
    {
        ReadSign = "Now <color=#DEB638><b>click both info signs</b></color> to read more.",
        BubbleSign = "Now read the\n<color=#DEB638><b>two info signs</b></color>!",
    };

    /// <summary>The usual wording, with what the guide will talk about.</summary>
    public static TaskHintTexts About(string topic) =>
        new($"<color=#DEB638><b>Click Dorvane</b></color> to hear about {topic}.", SignNow, StoryFirst, Arrow, Hello, ReadTheSign);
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
    public const string ArrowPrompt = "<color=#00AF4B><b>Click the green arrow</b></color> to go on.";
    public const string ClosePrompt = "Done reading? <color=#DEB638><b>Close</b></color> the sign with its button or <b>E</b>.";

    public static IReadOnlyList<string> All => [TalkPrompt, SignPrompt, RockTask.Desktop.HelperPrompt, RockTask.Headset.HelperPrompt, ArrowPrompt, ClosePrompt];

    public static readonly Vector2 PromptSize = new(760f, 58f);
    public const float RowStep = 60f;
    public const float BottomGap = 230f;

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
        var panel = UiKit.Panel(world, "Hints", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -BottomGap), new Vector2(PromptSize.X + 40f, 4 * RowStep + 70f),
            UiColours.Panel, new Vector2(0.5f, 1f));
        panel.GetComponent<Image>()!.pointerTarget = false;
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(PromptSize.X, 46f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Need a hand?</color>", 34f, TextAlignment.Centre, bold: true);
        SceneObject Prompt(string name, string text, int row)
        {
            var o = UiKit.Rect(world, name, panel, new Vector2(0.5f, 0f), new Vector2(0f, 64f + row * RowStep), PromptSize, new Vector2(0.5f, 0f));
            UiKit.Rich(o, text, 32f, TextAlignment.Centre);
            return o;
        }
        var talk = Prompt("Dorvane Help", TalkPrompt, 0);
        var sign = Prompt("Info Help", SignPrompt, 1);
        var rock = Prompt("Rock Help", RockTask.WordsFor(kit.Rig).HelperPrompt, 2);
        var arrow = Prompt("Arrow Help", ArrowPrompt, 3);
        panel.AddComponent<StackRows>(r => { r.rows = [talk, sign, rock, arrow]; r.top = 64f; r.step = RowStep; r.bottom = 14f; });
        // Hidden until the helper shows them, also while the scene keeps the helper waiting.
        foreach (var o in new[] { panel, talk, sign, rock, arrow }) o.SetActive(false);

        var closers = new List<SceneObject?>();
        foreach (var card in kit.SignCards)
        {
            var close = UiKit.Rect(world, "Close Help", card, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(900f, 44f), new Vector2(0.5f, 1f));
            UiKit.Rich(close, ClosePrompt, 30f, TextAlignment.Centre, UiColours.DarkText);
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
