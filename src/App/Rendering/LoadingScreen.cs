using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// What the window shows while the first scene is made: the guide over a progress bar. Needs nothing but
/// the guide's picture, so it can be drawn the moment the window is open.
/// </summary>
internal sealed class LoadingScreen : IDisposable
{
    private static readonly Color Background = new(27, 38, 48, 255);
    private static readonly Color Track = new(51, 65, 77, 255);
    private static readonly Color Fill = new(222, 182, 56, 255);

    private Texture2D _guide;

    public LoadingScreen(Sprite guide) => _guide = GpuCache.Upload(GpuCache.ImageOf(guide));

    /// <summary>One frame: <paramref name="progress"/> is the share done, 0 … 1.</summary>
    public void Draw(float progress)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.ClearBackground(Background);
        var size = MathF.Min(w, h) * 0.5f;
        var centre = new Vector2(w * 0.5f, h * 0.45f);
        Raylib.DrawTexturePro(_guide, new Rectangle(0, 0, _guide.Width, _guide.Height),
            new Rectangle(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size), Vector2.Zero, 0f, Color.White);
        var barWidth = MathF.Min(w * 0.5f, size * 1.4f);
        var barHeight = MathF.Max(6f, h * 0.014f);
        var bar = new Rectangle(centre.X - barWidth * 0.5f, centre.Y + size * 0.58f, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 1f, 8, Track);
        var done = Math.Clamp(progress, 0f, 1f);
        if (done > 0f) Raylib.DrawRectangleRounded(bar with { Width = MathF.Max(barHeight, barWidth * done) }, 1f, 8, Fill);
    }

    public void Dispose() => Raylib.UnloadTexture(_guide);
}
