using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Opens and closes the corner help panel, swapping it with the button that opens it.</summary>
public sealed class cornerCardsTimer : Component
{
    public SceneObject cornerPanel = null!;
    public SceneObject helpButton = null!;

    public void cornerCardsOPEN()
    {
        helpButton.SetActive(false);
        cornerPanel.SetActive(true);
    }

    public void cornerCardsCLOSE()
    {
        helpButton.SetActive(true);
        cornerPanel.SetActive(false);
    }
}
