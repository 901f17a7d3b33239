using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Shows a random card of its deck every frame a key or mouse button is held, and moves its screen on to the
/// next one in build order ten seconds after the scene starts.
/// </summary>
public sealed class CardShuffle : Component
{
    public const double AdvanceAfter = 10;

    public List<SceneObject> cards = new();
    public SceneObject? picked;
    public int sceneIndex;

    /// <summary>The build index each card screen leads to; any other index leads nowhere.</summary>
    public static int? NextSceneIndex(int sceneIndex) => sceneIndex switch
    {
        0 => 2,
        >= 2 and <= 7 => sceneIndex + 1,
        8 => 0,
        _ => null,
    };

    protected override void OnStart()
    {
        sceneIndex = World.Scenes.ActiveBuildIndex;
        StartRoutine(SceneAdvance(), nameof(SceneAdvance));
    }

    protected override void OnFrame()
    {
        if (World.Input.AnyKey) Generator();
    }

    public void Generator()
    {
        if (cards.Count == 0) return;
        picked?.SetActive(false);
        picked = cards[World.Random.Range(0, cards.Count)];
        picked.SetActive(true);
    }

    private IEnumerator<Wait> SceneAdvance()
    {
        yield return Wait.Seconds(AdvanceAfter);
        if (NextSceneIndex(sceneIndex) is { } next) World.Scenes.Load(next);
    }
}
