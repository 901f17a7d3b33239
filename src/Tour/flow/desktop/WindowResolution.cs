using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The desktop window's size and full-screen state, chosen in the settings: width and height are gathered
/// first, then applied together and shown in a label. The App carries the requests out between frames.
/// </summary>
public sealed class WindowResolution : Component
{
    /// <summary>Shows the chosen size, e.g. "1280 x 720".</summary>
    public PlainLabel? TextField;

    private int Width;
    private int Height;

    public void SetWidth(int width) => Width = width;

    public void SetHeight(int height) => Height = height;

    /// <summary>Labels the chosen size and asks for a window of that size; full screen stays as it is.</summary>
    public void OnResize()
    {
        if (TextField is not null)
            TextField.text = Width.ToString(CultureInfo.InvariantCulture) + " x " + Height.ToString(CultureInfo.InvariantCulture);
        World.App.RequestWindowSize(Width, Height);
    }

    public void FullscreenToggle() => ToggleFullScreen(World.App);

    /// <summary>
    /// Flips full screen. A request not yet carried out counts as the current state, so two flips within
    /// one frame cancel out instead of asking for the same change twice.
    /// </summary>
    public static void ToggleFullScreen(AppServices app)
    {
        var current = app.RequestedFullScreen ?? app.IsFullScreen;
        app.RequestFullScreen(!current);
    }
}

/// <summary>
/// F11 flips full screen in every scene. Each scene adds one; should two be live at once, only the first acts,
/// so a press still flips once.
/// </summary>
public sealed class FullScreenKey : Component
{
    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(Key.F11)) return;
        foreach (var key in World.Query<FullScreenKey>())
        {
            if (!key.IsActiveAndEnabled) continue;
            if (key == this) WindowResolution.ToggleFullScreen(World.App);
            return;
        }
    }
}
