namespace DorvaneTour.Platform;

/// <summary>Where the block of lines sits inside the label's rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What a layout depends on besides the text and the font.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    float Width,
    float Height,
    bool Bold = false,
    bool Wrap = true,
    float LineSpacing = 1f,
    TextAlignment Alignment = TextAlignment.TopLeft);

/// <summary>
/// One piece of a line in one style: a slice of the source string, its top-left corner relative to the
/// rectangle's top-left (pixels, y down), its width, and its style. A run without its own colour takes the
/// label's colour.
/// </summary>
public readonly record struct TextRun(int Start, int Length, float X, float Y, float Width, int Line, bool HasColour, Colour Colour, bool Bold);

/// <summary>
/// Text laid out into lines inside a width. Blanks are kept as they are written (five blanks leave a
/// five-blank gap); lines break at a blank when the next word would pass the width, at a character when a
/// single word is wider than the whole line, and always at a line feed. The blanks a line breaks at are
/// dropped. The result is kept until the text or a setting changes, so an unchanged label costs nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextSpan> _spans = new();
    private readonly List<Colour> _colourStack = new();
    private readonly List<TextRun> _runs = new();
    private Glyph[] _glyphs = new Glyph[64];
    private int _glyphCount;
    private string? _text;
    private bool _rich;
    private TextLayoutSettings _settings;
    private IFontMetrics? _metrics;

    private struct Glyph
    {
        public int Source;   // index into the source string
        public int Span;     // index into _spans
        public float Advance;
        public char Char;
    }

    public IReadOnlyList<TextRun> Runs => _runs;
    public int LineCount { get; private set; }

    /// <summary>The widest line's width.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>The string the runs slice.</summary>
    public string Text => _text ?? "";

    /// <summary>How many times the layout was actually rebuilt (a cache miss).</summary>
    public int Builds { get; private set; }

    /// <summary>Lays the text out unless it and every setting equal the last call's; true if it was rebuilt.</summary>
    public bool Update(string? text, bool richText, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        text ??= "";
        if (_metrics == metrics && _rich == richText && _settings == settings && _text is not null
            && (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal)))
        {
            _text = text;
            return false;
        }
        _text = text;
        _rich = richText;
        _settings = settings;
        _metrics = metrics;
        Build();
        Builds++;
        return true;
    }

    private void Build()
    {
        var text = _text!;
        var s = _settings;
        var m = _metrics!;
        _runs.Clear();
        if (_rich) RichText.Parse(text, _spans, _colourStack);
        else
        {
            _spans.Clear();
            if (text.Length > 0) _spans.Add(new TextSpan(0, text.Length, false, default, false));
        }

        _glyphCount = 0;
        for (var si = 0; si < _spans.Count; si++)
        {
            var span = _spans[si];
            var bold = span.Bold || s.Bold;
            for (var k = 0; k < span.Length; k++)
            {
                if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                var c = text[span.Start + k];
                ref var g = ref _glyphs[_glyphCount++];
                g.Source = span.Start + k;
                g.Span = si;
                g.Char = c;
                g.Advance = c is '\n' or '\r' ? 0f : m.Advance(c, s.FontSize, bold);
            }
        }

        var lineHeight = m.LineHeight(s.FontSize) * s.LineSpacing;
        var wrapWidth = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;
        var line = 0;
        var widest = 0f;
        var firstRunOfLine = 0;
        var i = 0;
        var n = _glyphCount;
        // An empty text still has one (empty) line, so a caret or a background can size to it.
        while (true)
        {
            var start = i;
            var x = 0f;
            var end = -1;   // exclusive end of the visible part of this line
            var next = n;   // where the next line starts
            var sawWord = false;
            var breakAt = -1; // start of the last blank run that follows a word on this line
            for (; i < n; i++)
            {
                var g = _glyphs[i];
                if (g.Char == '\n') { end = i; next = i + 1; break; }
                if (g.Char == ' ')
                {
                    if (sawWord && (i == start || _glyphs[i - 1].Char != ' ')) breakAt = i;
                    x += g.Advance;
                    continue;
                }
                if (x + g.Advance > wrapWidth + 1e-3f && i > start)
                {
                    if (breakAt > start)
                    {
                        end = breakAt;
                        next = breakAt;
                        while (next < n && _glyphs[next].Char == ' ') next++;
                    }
                    else
                    {
                        end = i;
                        next = i;
                    }
                    break;
                }
                sawWord = true;
                x += g.Advance;
            }
            if (end < 0) { end = n; next = n; }

            var lineWidth = EmitLine(start, end, line * lineHeight, line);
            widest = MathF.Max(widest, lineWidth);
            Align(firstRunOfLine, lineWidth);
            firstRunOfLine = _runs.Count;
            line++;
            i = next;
            if (next >= n && !(next == n && end < n && _glyphs[end].Char == '\n')) break;
        }

        LineCount = line;
        Width = widest;
        Height = line * lineHeight;
        var dy = VerticalShift(s.Alignment, s.Height, Height);
        if (dy != 0f)
            for (var r = 0; r < _runs.Count; r++) _runs[r] = _runs[r] with { Y = _runs[r].Y + dy };
    }

    private float EmitLine(int start, int end, float y, int line)
    {
        var x = 0f;
        var r = start;
        while (r < end)
        {
            var spanIndex = _glyphs[r].Span;
            var runStart = r;
            var width = 0f;
            while (r < end && _glyphs[r].Span == spanIndex && _glyphs[r].Char != '\r')
            {
                width += _glyphs[r].Advance;
                r++;
            }
            if (r > runStart)
            {
                var span = _spans[spanIndex];
                var sourceStart = _glyphs[runStart].Source;
                _runs.Add(new TextRun(sourceStart, _glyphs[r - 1].Source - sourceStart + 1, x, y, width, line,
                    span.HasColour, span.Colour, span.Bold || _settings.Bold));
                x += width;
            }
            else r++; // a carriage return: no glyph of its own
        }
        return x;
    }

    private void Align(int firstRun, float lineWidth)
    {
        var a = _settings.Alignment;
        var free = _settings.Width - lineWidth;
        var dx = a is TextAlignment.Top or TextAlignment.Centre or TextAlignment.Bottom ? free * 0.5f
            : a is TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight ? free : 0f;
        if (dx == 0f) return;
        for (var r = firstRun; r < _runs.Count; r++) _runs[r] = _runs[r] with { X = _runs[r].X + dx };
    }

    private static float VerticalShift(TextAlignment a, float height, float textHeight) => a switch
    {
        TextAlignment.Left or TextAlignment.Centre or TextAlignment.Right => (height - textHeight) * 0.5f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - textHeight,
        _ => 0f,
    };
}
