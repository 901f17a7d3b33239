using DorvaneTour.Scenes.Explore;

namespace DorvaneTour.Scenes.Autoplay;

// Explore mode: each place in turn from the one the player is handed, a sign read and a rock looked at in each,
// then back to the menu. Going to another place builds the same scene string again, so the plan follows the
// places itself rather than waiting to be handed a new scene.
public sealed partial class AutoplayPlayer
{
    private bool IsExploreMode() => ExploreModeScene.Of(_world) is not null;

    private IEnumerator<object?> ExplorePlan()
    {
        while (ExploreModeScene.Of(_world) is { } here)
        {
            var place = ExploreModeScene.Places[here.Place].Name;
            Begin($"look around {place}");
            yield return WaitSeconds(1);
            if (Look() is not null)
            {
                yield return TurnBy(-30f, 0f, "to look around");
                yield return TurnBy(30f, 0f, "back");
            }
            yield return OpenSigns(most: 1);
            yield return InspectRocks(most: 1);
            yield return GrabRocks(most: 1);

            var next = here.Place + 1;
            var last = next >= ExploreModeScene.Places.Length;
            // A card some other hand left open is used as it is.
            if (!here.Card.IsOpen)
            {
                Begin("open the places");
                yield return ClickOn("button Places", () => Target("Places", here.Open.Owner, isButton: true));
                yield return WaitUntil(() => here.Card.IsOpen);
            }
            if (last)
            {
                // Counted before the click: the menu is loaded at once.
                _playedScenes++;
                Say($"every place visited; back to the menu");
                yield return ClickOn("button Back To Menu", () => here.Menu.IsInteractable ? Target("Back To Menu", here.Menu.Owner, isButton: true) : null);
                Begin("wait for the menu");
                yield return WaitUntil(() => false);
            }
            var to = here.PlaceButtons[next];
            yield return ClickOn("button " + ExploreModeScene.Places[next].Name, () => to.IsInteractable ? Target(ExploreModeScene.Places[next].Name, to.Owner, isButton: true) : null);
            Begin("wait for the next place");
            yield return WaitUntil(() => ExploreModeScene.Of(_world) is { } there && there != here);
            _targets.Clear();
        }
    }
}
