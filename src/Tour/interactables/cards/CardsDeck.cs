using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Pages a deck of cards forwards and backwards. Entry 0 is shown first; paging cycles over entries 1 … n−1 only.
/// In the scene of build index 0 the deck moves on to build index 2 by itself after ten seconds.
/// </summary>
public sealed class CardsDeck : Component
{
    public const double AdvanceAfter = 10;

    public SceneObject[] cards = [];
    public int currentCardINDEX;
    public int sceneIndex;

    protected override void OnStart()
    {
        currentCardINDEX = 0;
        sceneIndex = World.Scenes.ActiveBuildIndex;
        StartRoutine(SceneAdvance(), nameof(SceneAdvance));
    }

    public void CardFORWARD()
    {
        if (!CanPage()) return;
        cards[currentCardINDEX].SetActive(false);
        currentCardINDEX = currentCardINDEX < cards.Length - 1 ? currentCardINDEX + 1 : 1;
        cards[currentCardINDEX].SetActive(true);
    }

    public void CardBACKWARD()
    {
        if (!CanPage()) return;
        cards[currentCardINDEX].SetActive(false);
        currentCardINDEX = currentCardINDEX > 1 ? currentCardINDEX - 1 : cards.Length - 1;
        cards[currentCardINDEX].SetActive(true);
    }

    // A deck of fewer than two cards has no page to show; paging it would run off the end.
    private bool CanPage()
    {
        if (cards.Length >= 2 && (uint)currentCardINDEX < (uint)cards.Length) return true;
        Log.Warning($"[CardsDeck] {Name}: a deck needs at least two cards to page ({cards.Length} given).");
        return false;
    }

    private IEnumerator<Wait> SceneAdvance()
    {
        yield return Wait.Seconds(AdvanceAfter);
        if (sceneIndex == 0) World.Scenes.Load(2);
    }
}
