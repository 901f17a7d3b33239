namespace DorvaneTour.Platform;

/// <summary>
/// How wide characters are and how tall a line is, at a size in pixels. The App supplies the real font's
/// figures; headless code and tests use <see cref="MonospaceFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The horizontal advance of a character at a font size, in the same pixels as the size.</summary>
    float Advance(char c, float size, bool bold);

    /// <summary>The distance from one line's top to the next at a font size (before line spacing).</summary>
    float LineHeight(float size);
}

/// <summary>Every character equally wide: a stand-in for a real font where no font is loaded.</summary>
public sealed class MonospaceFontMetrics(float advancePerSize = 0.5f, float boldAdvancePerSize = 0.5f, float lineHeightPerSize = 1.2f)
    : IFontMetrics
{
    public static readonly MonospaceFontMetrics Default = new();

    public float Advance(char c, float size, bool bold) => (bold ? boldAdvancePerSize : advancePerSize) * size;
    public float LineHeight(float size) => lineHeightPerSize * size;
}
