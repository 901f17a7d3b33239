using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Shows a random corner help card each time the right-arrow key is released.</summary>
public sealed class MiniCardShuffle : Component
{
    public List<SceneObject> cornerCards = new();

    /// <summary>Shown before the first draw; every draw hides it.</summary>
    public SceneObject? zeroCard;

    private SceneObject? activeCard;

    public SceneObject? ActiveCard => activeCard;

    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(Key.Right)) Shuffler();
    }

    public void Shuffler()
    {
        zeroCard?.SetActive(false);
        if (cornerCards.Count == 0) return;
        activeCard?.SetActive(false);
        activeCard = cornerCards[World.Random.Range(0, cornerCards.Count)];
        activeCard.SetActive(true);
    }
}
