using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The controllers whose guide calls the player on from a second place (every scene but 6): the narration and
/// call-back clips, and the guide at its first and its call-back place.
/// </summary>
public abstract class GuideCallBackController : NarrationController
{
    /// <summary>The scene's main narration clip.</summary>
    public AudioSource source1 = null!;

    /// <summary>The call-back clip.</summary>
    public AudioSource source2 = null!;

    /// <summary>The guide at its first place, carrying the button the player clicks.</summary>
    public SceneObject dorvane1 = null!;

    /// <summary>The guide at its call-back place.</summary>
    public SceneObject dorvane2 = null!;
}
