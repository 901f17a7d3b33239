using DorvaneTour.Platform;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The bundled font's real advances and line height, for the interface's text layout. A font size is the
/// em size, as type is usually specified; raylib sizes a font by its line box (ascent + descent).
/// </summary>
internal sealed class RaylibFontMetrics(FontSet fonts) : IFontMetrics
{
    /// <summary>DejaVu Sans: (ascent 1901 + descent 483) / 2048 units per em.</summary>
    public const float LineBoxPerEm = 2384f / 2048f;

    public float Advance(char c, float size, bool bold) => fonts.Face(bold).Advance(c) * PixelScale(size);

    public float LineHeight(float size) => LineBoxPerEm * size;

    /// <summary>Screen pixels per pixel of the base-size atlas at a font size.</summary>
    public static float PixelScale(float size) => size * LineBoxPerEm / FontSet.BaseSize;
}
