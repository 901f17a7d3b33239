using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Darkens the background while any of the first five photos is open.</summary>
public sealed class PhotoManagerShader : Component
{
    public const int PhotosWatched = 5;

    public Image blackShader = null!;
    public SceneObject?[] photos = [];

    protected override void OnFrame()
    {
        var open = false;
        // A shorter list is read as far as it goes rather than failing every frame.
        var n = Math.Min(PhotosWatched, photos.Length);
        for (var i = 0; i < n && !open; i++) open = photos[i]?.ActiveInHierarchy ?? false;
        blackShader.Enabled = open;
    }
}
