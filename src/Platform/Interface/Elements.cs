namespace DorvaneTour.Platform;

/// <summary>
/// Something an interface element draws: it fills the element's rectangle. Disabled, it is neither drawn
/// nor hit. With <see cref="pointerTarget"/> set it catches the pointer (its events go to the nearest
/// receivers on its object or above it).
/// </summary>
public abstract class InterfaceGraphic : Component
{
    public Colour colour = Colour.White;
    public bool pointerTarget = true;

    public RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>The colour as drawn: <see cref="colour"/> with its alpha times the opacity groups above.</summary>
    public Colour FinalColour => colour.WithAlpha(colour.A * OpacityGroup.AlphaAt(Owner));
}

/// <summary>A rectangle of colour, or a sprite tinted by the colour.</summary>
public sealed class Image : InterfaceGraphic
{
    public Sprite? sprite;
}

/// <summary>
/// A text element. The text is laid out inside the element's rectangle (wrapped at its width when
/// <see cref="wrap"/> is set) and kept until the text or a setting changes.
/// </summary>
public abstract class TextElement : InterfaceGraphic
{
    public string text = "";
    public float fontSize = 36f;
    public bool bold;
    public TextAlignment alignment = TextAlignment.TopLeft;
    public bool wrap = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    private readonly TextLayout _layout = new();

    /// <summary>Whether the colour and bold tags are read as markup.</summary>
    public abstract bool RichText { get; }

    /// <summary>
    /// The layout as it was last made (by the renderer when it drew the label), without laying out again; its
    /// text is empty before the first layout. For placing things beside words, e.g. an icon in a gap of blanks.
    /// </summary>
    public TextLayout LastLayout => _layout;

    /// <summary>The text laid out in the element's current rectangle (before the element's scale).</summary>
    public TextLayout GetLayout(IFontMetrics metrics) => GetLayout(metrics, InterfaceTree.FrameOf(Owner, false).Size);

    internal TextLayout GetLayout(IFontMetrics metrics, System.Numerics.Vector2 rectSize)
    {
        var settings = new TextLayoutSettings(fontSize, rectSize.X, rectSize.Y, bold, wrap, lineSpacing, alignment);
        _layout.Update(text, RichText, settings, metrics);
        return _layout;
    }

    /// <summary>The text as the player reads it (tags removed for a rich-text label).</summary>
    public string VisibleText
    {
        get
        {
            if (!RichText) return text;
            // Kept until the text changes: it is read every frame by whatever looks for a button by its label.
            if (!ReferenceEquals(_strippedFrom, text))
            {
                _stripped = Platform.RichText.StripTags(text);
                _strippedFrom = text;
            }
            return _stripped;
        }
    }

    private string? _strippedFrom;
    private string _stripped = "";
}

/// <summary>A label whose text is shown exactly as written.</summary>
public sealed class PlainLabel : TextElement
{
    public override bool RichText => false;
}

/// <summary>A label that reads the colour and bold tags in its text.</summary>
public sealed class RichTextLabel : TextElement
{
    public override bool RichText => true;
}
