using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Cards;

/// <summary>
/// A card screen of the slideshow, over whatever the camera shows: a band with its heading and the button that
/// leaves, the fact cards that a held key shuffles (<see cref="CardShuffle"/>), on the start menu the deck of
/// places paged with Forward and Back (<see cref="CardsDeck"/>), and a band with the keys and the time to the
/// next place. Its components start when the screen object first shows, so the ten seconds count from then.
/// </summary>
public sealed class CardScreen
{
    public static readonly Vector2 CardSize = new(760f, 760f);
    public const float Margin = 60f;
    public const float TopBand = 110f;
    public const float BottomBand = 80f;
    private const float CardTop = 140f;
    private static readonly Vector2 PictureSize = new(680f, 425f);

    public required SceneObject Root { get; init; }
    public required int BuildIndex { get; init; }
    public required CardShuffle Shuffle { get; init; }
    public required IReadOnlyList<SceneObject> FactCards { get; init; }
    public CardsDeck? Deck { get; init; }
    public IReadOnlyList<SceneObject> DeckCards { get; init; } = [];
    public Button? Forward { get; init; }
    public Button? Back { get; init; }
    public required Button Leave { get; init; }
    public required RichTextLabel Countdown { get; init; }

    /// <summary>The card screen of the world's current scene, while it is there.</summary>
    public static CardScreen? Of(World world) => world.GetState<CardScreen>() is { } s && !s.Root.IsDestroyed ? s : null;

    /// <summary>
    /// Builds the card screen of a build index of the loop. <paramref name="leave"/> is what the Leave button
    /// and Esc do; it is handed the screen's root.
    /// </summary>
    public static CardScreen Build(World world, int buildIndex, Action<SceneObject> leave)
    {
        var content = CardContent.At(buildIndex) ?? throw new ArgumentException($"No card screen at build index {buildIndex}.", nameof(buildIndex));
        var root = UiKit.Overlay(world, "Card Screen", sortOrder: 30);
        // Drawn in this order: the cards and the lower band, the black cover the screen fades through, and the
        // top band last, so the way out stays in sight even while the screen is dark.
        var body = UiKit.Stretched(world, "Body", root);
        var coverObject = UiKit.Stretched(world, "Cover", root);
        var cover = UiKit.Fill(coverObject, Colour.Black, pointerTarget: false);

        var top = UiKit.Panel(world, "Top Band", root, Vector2.Zero, Vector2.Zero, new Vector2(Screen.ReferenceWidth, TopBand), UiColours.Band, Vector2.Zero);
        top.GetComponent<Image>()!.pointerTarget = false;
        var heading = UiKit.Rect(world, "Heading", top, new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(1300f, 70f), new Vector2(0f, 0.5f));
        UiKit.Rich(heading, $"<color=#DEB638>Slideshow</color>   {content.Heading}", 46f, TextAlignment.Left, bold: true);
        var leaveButton = UiKit.ImageButton(world, "Leave Slideshow", top, "Leave slideshow", new Vector2(1f, 0.5f), new Vector2(-Margin, 0f),
            new Vector2(380f, 72f), () => leave(root), textSize: 32f, pivot: new Vector2(1f, 0.5f)).Button;

        var bottom = UiKit.Panel(world, "Bottom Band", body, new Vector2(0f, 1f), Vector2.Zero, new Vector2(Screen.ReferenceWidth, BottomBand), UiColours.Band, new Vector2(0f, 1f));
        bottom.GetComponent<Image>()!.pointerTarget = false;
        var keys = UiKit.Rect(world, "Keys", bottom, new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(1100f, 50f), new Vector2(0f, 0.5f));
        var deckKeys = content.Deck is null ? "" : "   <b>Left</b> / <b>Right</b> turn the pages,";
        UiKit.Rich(keys, $"Hold <b>any key</b> to shuffle the cards,{deckKeys}   <b>Esc</b> leaves", 28f, TextAlignment.Left);
        var countdownObject = UiKit.Rect(world, "Countdown", bottom, new Vector2(1f, 0.5f), new Vector2(-Margin, 0f), new Vector2(640f, 50f), new Vector2(1f, 0.5f));
        var countdown = UiKit.Rich(countdownObject, "", 28f, TextAlignment.Right, UiColours.Gold, bold: true);

        // The facts stand at the left, clear of the view; with a deck, the deck takes the left and the facts the right.
        var factsAnchor = content.Deck is null ? new Vector2(0f, 0f) : new Vector2(1f, 0f);
        var factsAt = content.Deck is null ? new Vector2(Margin, CardTop) : new Vector2(-Margin, CardTop);
        var factsHolder = UiKit.Rect(world, "Fact Cards", body, factsAnchor, factsAt, CardSize, factsAnchor);
        var facts = content.Facts.Select((c, i) => CardObject(world, factsHolder, $"Fact {i + 1}", c, $"Card {i + 1} of {content.Facts.Count}")).ToList();
        // One card shows from the start; a held key draws the others.
        var first = world.Random.Range(0, facts.Count);
        for (var i = 0; i < facts.Count; i++) facts[i].SetActive(i == first);
        var shuffle = root.AddComponent<CardShuffle>(s => { s.cards = facts; s.picked = facts[first]; });

        CardsDeck? deck = null;
        SceneObject[] deckCards = [];
        Button? forward = null, back = null;
        if (content.Deck is { } pages)
        {
            var deckHolder = UiKit.Rect(world, "Deck", body, Vector2.Zero, new Vector2(Margin, CardTop), CardSize, Vector2.Zero);
            deckCards = pages.Select((c, i) => CardObject(world, deckHolder, i == 0 ? "Cover" : $"Page {i}", c)).ToArray();
            for (var i = 1; i < deckCards.Length; i++) deckCards[i].SetActive(false);
            var cards = deckCards;
            deck = root.AddComponent<CardsDeck>(d => d.cards = cards);
            var deckRef = deck;
            var below = CardTop + CardSize.Y + 18f;
            back = UiKit.ImageButton(world, "Back", body, "Back", Vector2.Zero, new Vector2(Margin, below), new Vector2(240f, 64f),
                deckRef.CardBACKWARD, textSize: 30f, pivot: Vector2.Zero).Button;
            forward = UiKit.ImageButton(world, "Forward", body, "Forward", Vector2.Zero, new Vector2(Margin + CardSize.X - 240f, below), new Vector2(240f, 64f),
                deckRef.CardFORWARD, textSize: 30f, pivot: Vector2.Zero).Button;
            var pageObject = UiKit.Rect(world, "Page Number", body, Vector2.Zero, new Vector2(Margin + 260f, below), new Vector2(CardSize.X - 520f, 64f), Vector2.Zero);
            var pageLabel = UiKit.Plain(pageObject, "", 30f, TextAlignment.Centre, bold: true);
            root.AddComponent<DeckPageLabel>(p => { p.deck = deckRef; p.label = pageLabel; });
        }

        var next = CardShuffle.NextSceneIndex(buildIndex) is { } n ? CardContent.At(n)?.Heading : null;
        root.AddComponent<SlideshowCountdown>(c => { c.label = countdown; c.next = next ?? ""; });
        root.AddComponent<SlideshowKeys>(k => { k.deck = deck; k.leave = () => leave(root); });
        root.AddComponent<SlideshowFade>(f => { f.cover = cover; f.fadesOut = next is not null; });

        var screen = new CardScreen
        {
            Root = root, BuildIndex = buildIndex, Shuffle = shuffle, FactCards = facts, Deck = deck, DeckCards = deckCards,
            Forward = forward, Back = back, Leave = leaveButton, Countdown = countdown,
        };
        world.SetState(screen);
        return screen;
    }

    /// <summary>A light card: the picture (kept in its proportions), the title and the text.</summary>
    private static SceneObject CardObject(World world, SceneObject holder, string name, Card card, string? footer = null)
    {
        var o = UiKit.Panel(world, name, holder, Vector2.Zero, Vector2.Zero, CardSize, UiColours.PanelLight, Vector2.Zero);
        var sprite = card.Picture.Sprite;
        var scale = MathF.Min(PictureSize.X / sprite.Width, PictureSize.Y / sprite.Height);
        var picture = UiKit.Rect(world, "Picture", o, new Vector2(0.5f, 0f), new Vector2(0f, 40f + (PictureSize.Y - sprite.Height * scale) / 2f),
            new Vector2(sprite.Width * scale, sprite.Height * scale), new Vector2(0.5f, 0f));
        UiKit.Fill(picture, Colour.White, sprite, pointerTarget: false);
        var title = UiKit.Rect(world, "Title", o, new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(680f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#7A4A16>" + card.Title + "</color>", 44f, TextAlignment.Left, UiColours.DarkText, bold: true);
        var text = UiKit.Rect(world, "Text", o, new Vector2(0.5f, 0f), new Vector2(0f, 562f), new Vector2(680f, 158f), new Vector2(0.5f, 0f));
        UiKit.Rich(text, card.Text, 32f, TextAlignment.TopLeft, UiColours.DarkText);
        if (footer is not null)
        {
            var foot = UiKit.Rect(world, "Footer", o, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(680f, 32f), new Vector2(0.5f, 1f));
            UiKit.Plain(foot, footer, 24f, TextAlignment.Right, new Colour(0.45f, 0.38f, 0.30f, 1f));
        }
        return o;
    }
}

/// <summary>Esc leaves the slideshow; Left and Right (and Page Up and Down) page the deck, as its buttons do.</summary>
public sealed class SlideshowKeys : Component
{
    public CardsDeck? deck;
    public Action? leave;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            leave?.Invoke();
            return;
        }
        if (deck is null) return;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PageDown)) deck.CardFORWARD();
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PageUp)) deck.CardBACKWARD();
    }
}

/// <summary>"Next: PLACE in N s", counted from when the screen showed, as the card screen's advance counts.</summary>
public sealed class SlideshowCountdown : Component
{
    public RichTextLabel label = null!;
    public string next = "";

    private double _shownAt = double.NaN;
    private int _shown = -1;

    /// <summary>The scaled time at which the screen's components started; NaN before.</summary>
    public double ShownAt => _shownAt;

    protected override void OnStart() => _shownAt = World.Time.TimeAsDouble;

    protected override void OnFrame()
    {
        if (next.Length == 0) return;
        var left = (int)Math.Ceiling(CardShuffle.AdvanceAfter - (World.Time.TimeAsDouble - _shownAt) - 1e-9);
        left = Math.Max(0, left);
        if (left == _shown) return;
        _shown = left;
        // Every second's text made when the screen starts counting, not one a second.
        if (_texts is null || _textsFor != next)
        {
            _textsFor = next;
            _texts = new string[(int)Math.Ceiling(CardShuffle.AdvanceAfter) + 1];
            for (var i = 0; i < _texts.Length; i++) _texts[i] = $"Next: {next} in {i} s";
        }
        label.text = _texts[Math.Min(left, _texts.Length - 1)];
    }

    private string[]? _texts;
    private string? _textsFor;
}

/// <summary>
/// Brings the screen up out of black over its first half second and, when it moves on, takes it back into
/// black over the half second before the advance, so one place gives way to the next without a jump.
/// </summary>
public sealed class SlideshowFade : Component
{
    public const double FadeSeconds = 0.5;

    public Image cover = null!;
    public bool fadesOut = true;

    private double _shownAt;

    protected override void OnStart()
    {
        _shownAt = World.Time.TimeAsDouble;
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var t = World.Time.TimeAsDouble - _shownAt;
        var alpha = Math.Max(1 - t / FadeSeconds, fadesOut ? 1 - (CardShuffle.AdvanceAfter - t) / FadeSeconds : 0);
        var a = (float)Math.Clamp(alpha, 0, 1);
        if (cover.colour.A != a) cover.colour = cover.colour.WithAlpha(a);
    }
}

/// <summary>The deck's page as "N / M"; nothing on the cover.</summary>
public sealed class DeckPageLabel : Component
{
    public CardsDeck deck = null!;
    public PlainLabel label = null!;

    private int _shown = -1;

    protected override void OnFrame()
    {
        var index = deck.currentCardINDEX;
        if (index == _shown) return;
        _shown = index;
        label.text = index == 0 ? "" : $"{index} / {deck.cards.Length - 1}";
    }
}
