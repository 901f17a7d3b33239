using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

// The parts that touch interface elements: the subtitle label and the guide's clickable button.
public abstract partial class NarrationController
{
    /// <summary>The subtitle text.</summary>
    public RichTextLabel subs = null!;

    /// <summary>Shows a line, with the guide's name before it when the player chose that.</summary>
    public void SetSubtitle(string text) => subs.text = SubtitleAndSoundSettings.Line(World.Settings, text);

    public void ClearSubtitle() => subs.text = "";

    public void SetSubtitleTextEnabled(bool enabled) => subs.Enabled = enabled;

    /// <summary>
    /// Makes the guide's button look and act usable or not. <paramref name="pathToButton"/> is a "/" path of
    /// child names below <paramref name="buttonParent"/>; when it finds nothing the call does nothing.
    /// A null <paramref name="interactable"/> leaves the button alone. While the guide talks the button is not
    /// given back: the call that would show it is ignored, and the next one after the guide falls silent shows it.
    /// </summary>
    protected void ApplyButtonImage(SceneObject buttonParent, string pathToButton, bool visible, bool? interactable)
    {
        var found = buttonParent.Find(pathToButton);
        if (found is null) return;
        ApplyButtonImage(found, found.GetComponent<Image>(), visible, interactable);
    }

    protected void ApplyButtonImage(SceneObject found, Image? image, bool visible, bool? interactable)
    {
        // A task report during the story (a sign read while the guide still talks) asks for the scene's
        // completion, which gives the button back; up again, it would ask for a click the guide no longer answers.
        if (visible && dialogActive) return;
        if (image is not null) image.Enabled = visible;
        if (interactable is { } usable && found.GetComponent<Button>() is { } button) button.interactable = usable;
    }
}
