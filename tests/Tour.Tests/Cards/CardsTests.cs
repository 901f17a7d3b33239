/*
 * Drives the card components in a TestWorld: a deck that is paged, two shuffles that draw at
 * random on key input, a panel that trades places with its help button, and the timed move between
 * card screens. Tests set public fields while adding a component, mostly run a frame so it can
 * start, then call its methods or work the simulated keys and check which objects are active.
 * CardScreenAdvanceTests fills the scene catalogue with twelve small scenes, loads one by build
 * index and runs the clock past ten seconds.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Cards;

public class CardsTests
{
    /// <summary>
    /// The first card is shown and the rest are hidden. ToArray matters: a lazy query would create
    /// new cards each time it was enumerated.
    /// </summary>
    private static SceneObject[] Cards(TestWorld t, int n, string prefix = "card ")
    {
        var cards = Enumerable.Range(0, n).Select(i => t.Create(prefix + i)).ToArray();
        for (var i = 1; i < n; i++) cards[i].SetActive(false);
        return cards;
    }

    /// <summary>
    /// Paging does not return to entry 0: with four cards, forward wraps from 3 to 1 and backward
    /// from 1 to 3. With two cards entry 1 is the sole stop, so both directions stay on it.
    /// </summary>
    [Theory]
    [InlineData(4, true, new[] { 1, 2, 3, 1, 2 })]
    [InlineData(4, false, new[] { 3, 2, 1, 3, 2 })]
    [InlineData(2, true, new[] { 1, 1, 1 })]
    [InlineData(2, false, new[] { 1, 1, 1 })]
    public void A_deck_pages_over_its_entries_after_the_first_and_shows_one_card_at_a_time(int n, bool forward, int[] expected)
    {
        var t = new TestWorld();
        var cards = Cards(t, n);
        var deck = t.Create("Deck").AddComponent<CardsDeck>(d => d.cards = cards);
        t.Frames();
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            if (forward) deck.CardFORWARD(); else deck.CardBACKWARD();
            seen.Add(deck.currentCardINDEX);
            Assert.Equal(new[] { cards[deck.currentCardINDEX] }, cards.Where(c => c.ActiveSelf));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_deck_of_one_card_does_not_page_and_says_why()
    {
        var t = new TestWorld();
        var cards = Cards(t, 1);
        var deck = t.Create("Deck").AddComponent<CardsDeck>(d => d.cards = cards);
        t.Frames();
        deck.CardFORWARD();
        deck.CardBACKWARD();
        Assert.True(cards[0].ActiveSelf);
        Assert.Empty(t.Errors);
        Assert.Contains(t.Warnings, w => w.StartsWith("[CardsDeck]"));
    }

    [Fact]
    public void Holding_a_key_draws_a_card_every_frame_and_releasing_it_stops_the_draws()
    {
        var t = new TestWorld();
        var cards = Cards(t, 5).ToList();
        foreach (var c in cards) c.SetActive(false);
        var shuffle = t.Create("Shuffle").AddComponent<CardShuffle>(s => s.cards = cards);
        t.Frames();
        Assert.Null(shuffle.picked);

        // Two generators with the same seed give the same sequence. The world's is set after the
        // first frame, so start-up can't shift it, and the match holds only while a frame with the
        // key held takes exactly one number from Range(0, 5).
        t.World.Random = new Rng(11);
        var expected = new Rng(11);
        t.Input.Hold(Key.Space);
        for (var frame = 0; frame < 60; frame++)
        {
            t.Frames();
            Assert.Same(cards[expected.Range(0, cards.Count)], shuffle.picked);
            Assert.Single(cards, c => c.ActiveSelf);
        }
        t.Input.Release(Key.Space);
        t.Frames();
        var last = shuffle.picked;
        t.Frames(30);
        Assert.Same(last, shuffle.picked);
    }

    [Fact]
    public void The_right_arrow_key_released_draws_a_corner_card_and_the_first_draw_hides_the_opening_card()
    {
        var t = new TestWorld();
        var zero = t.Create("zero card");
        var cards = Cards(t, 3, "corner ").ToList();
        foreach (var c in cards) c.SetActive(false);
        var mini = t.Create("Corner Cards").AddComponent<MiniCardShuffle>(m => { m.cornerCards = cards; m.zeroCard = zero; });
        t.Frames();

        t.Input.Hold(Key.Right);
        t.Frames(5);
        Assert.True(zero.ActiveSelf);   // held, not yet released
        Assert.Null(mini.ActiveCard);

        t.Input.Release(Key.Right);
        t.Frames();
        Assert.False(zero.ActiveSelf);
        Assert.Single(cards, c => c.ActiveSelf);
        // With the draw above this makes six draws from three cards, so at least one card comes up
        // again; a repeat must still leave one card shown.
        for (var i = 0; i < 5; i++)
        {
            t.Input.Tap(Key.Right);
            t.Frames(2);
            Assert.Single(cards, c => c.ActiveSelf);
            Assert.True(mini.ActiveCard!.ActiveSelf);
        }
        Assert.False(zero.ActiveSelf);
    }

    [Fact]
    public void The_corner_panel_and_its_help_button_swap_places()
    {
        var t = new TestWorld();
        var panel = t.Create("Corner Panel");
        panel.SetActive(false);
        var button = t.Create("Help Button");
        // No frame is run in this test, so both swaps have to take effect within the call itself.
        var timer = t.Create("Corner").AddComponent<cornerCardsTimer>(c => { c.cornerPanel = panel; c.helpButton = button; });
        timer.cornerCardsOPEN();
        Assert.Equal((true, false), (panel.ActiveSelf, button.ActiveSelf));
        timer.cornerCardsCLOSE();
        Assert.Equal((false, true), (panel.ActiveSelf, button.ActiveSelf));
    }
}

public class CardScreenAdvanceTests
{
    /// <summary>Twelve card screens in build order, each holding a deck of the given kind.</summary>
    private static TestWorld CardScreens(bool shuffle)
    {
        var t = new TestWorld();
        // Catalogue order gives the build index, so entry i is the scene that Load(i) opens. The
        // callback creates the cards in the world it is handed.
        for (var i = 0; i < 12; i++)
            t.World.Scenes.Catalogue.Add("Card Screen " + i, w =>
            {
                var cards = new[] { w.CreateObject("card a"), w.CreateObject("card b") };
                if (shuffle) w.CreateObject("Shuffle").AddComponent<CardShuffle>(s => s.cards = cards.ToList());
                else w.CreateObject("Deck").AddComponent<CardsDeck>(d => d.cards = cards);
            });
        return t;
    }

    /// <summary>
    /// A null next means the screen stays. The clock is read about 0.1 s either side of ten
    /// seconds. The extra second proves a single move and stays well short of the new screen's own
    /// ten seconds, after which screen 0, reached from 8, would go on to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, null)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    [InlineData(7, 8)]
    [InlineData(8, 0)]
    [InlineData(9, null)]
    [InlineData(11, null)]
    public void A_shuffle_screen_moves_on_by_build_index_ten_seconds_after_it_starts(int index, int? next)
    {
        var t = CardScreens(shuffle: true);
        t.World.Scenes.Load(index);
        t.Frames();
        Assert.Equal(index, t.World.Scenes.ActiveBuildIndex);

        t.RunFor(9.9);
        Assert.Equal(index, t.World.Scenes.ActiveBuildIndex);
        t.RunFor(0.2);
        Assert.Equal(next ?? index, t.World.Scenes.ActiveBuildIndex);
        t.RunFor(1);
        Assert.Equal(next ?? index, t.World.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// A shuffle screen does move on from 2 and 8, to 3 and 0, so these rows show that the deck
    /// follows a narrower rule.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, null)]
    [InlineData(8, null)]
    public void A_deck_screen_moves_on_only_from_build_index_nought(int index, int? next)
    {
        var t = CardScreens(shuffle: false);
        t.World.Scenes.Load(index);
        t.Frames();
        t.RunFor(10.1);
        Assert.Equal(next ?? index, t.World.Scenes.ActiveBuildIndex);
    }
}
