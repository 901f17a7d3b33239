namespace DorvaneTour.Platform;

/// <summary>
/// A stretch of visible text in one style: a slice of the source string (tags are never part of a span),
/// with the colour of the innermost open colour tag (if any) and whether a bold tag is open.
/// </summary>
public readonly record struct TextSpan(int Start, int Length, bool HasColour, Colour Colour, bool Bold);

/// <summary>
/// The label markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;/b&gt;</c>.
/// A closer closes the innermost open tag of its own kind, whatever was opened after it, so
/// <c>&lt;color=#DEB638&gt;&lt;b&gt;Checklist&lt;/color&gt;&lt;/b&gt;</c> ends the colour at its closer and the bold
/// at its own. A closer with nothing of its kind open is dropped. Anything else in angle brackets is text.
/// </summary>
public static class RichText
{
    private const string ColourOpen = "<color=";
    private const string ColourClose = "</color>";
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";

    /// <summary>Splits marked-up text into styled spans, appending to <paramref name="into"/> (cleared first).</summary>
    /// <param name="colourStack">Scratch space for open colours; cleared and reused, so callers can keep one.</param>
    public static void Parse(string text, List<TextSpan> into, List<Colour>? colourStack = null)
    {
        into.Clear();
        colourStack ??= new List<Colour>();
        colourStack.Clear();
        var bold = 0;
        var runStart = 0;
        var i = 0;
        var span = text.AsSpan();
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            var rest = span[i..];
            int tagLength;
            if (rest.StartsWith(BoldOpen, StringComparison.Ordinal))
            {
                Flush(i);
                bold++;
                tagLength = BoldOpen.Length;
            }
            else if (rest.StartsWith(BoldClose, StringComparison.Ordinal))
            {
                Flush(i);
                if (bold > 0) bold--;
                tagLength = BoldClose.Length;
            }
            else if (rest.StartsWith(ColourClose, StringComparison.Ordinal))
            {
                Flush(i);
                if (colourStack.Count > 0) colourStack.RemoveAt(colourStack.Count - 1);
                tagLength = ColourClose.Length;
            }
            else if (rest.StartsWith(ColourOpen, StringComparison.Ordinal)
                     && rest.Length >= ColourOpen.Length + 8 && rest[ColourOpen.Length + 7] == '>'
                     && Colour.TryParseHex(rest.Slice(ColourOpen.Length, 7), out var colour))
            {
                Flush(i);
                colourStack.Add(colour);
                tagLength = ColourOpen.Length + 8;
            }
            else { i++; continue; }
            i += tagLength;
            runStart = i;
        }
        Flush(text.Length);

        void Flush(int end)
        {
            if (end <= runStart) return;
            var has = colourStack.Count > 0;
            into.Add(new TextSpan(runStart, end - runStart, has, has ? colourStack[^1] : default, bold > 0));
        }
    }

    /// <summary>The text without its tags, as the player reads it.</summary>
    public static string StripTags(string text)
    {
        var spans = new List<TextSpan>();
        Parse(text, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }
}
