using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The bundled DejaVu Sans, regular and bold, rasterised once at a large size with mipmaps so text stays
/// crisp from small labels up to subtitle size and beyond.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 96;

    /// <summary>
    /// Loads both faces. A missing or damaged face is one error line naming the file; bold text then uses the
    /// regular face, and regular text the window library's built-in font, so labels never go blank.
    /// </summary>
    public FontSet(string assetsFolder, Log log)
    {
        var (regularGlyphs, boldGlyphs) = Rasterised(assetsFolder).Result;
        Regular = FontFace.TryLoad(regularGlyphs, out var why) ?? BuiltIn(log, regularGlyphs.Path, why);
        if (FontFace.TryLoad(boldGlyphs, out why) is { } boldFace) Bold = boldFace;
        else
        {
            log.Error($"Font '{boldGlyphs.Path}' {why}; bold text uses the regular face.");
            Bold = Regular;
        }
    }

    private static Task<(FontGlyphs Regular, FontGlyphs Bold)>? _rasterising;
    private static string? _rasterisingFrom;

    /// <summary>
    /// Starts drawing the faces' glyphs into their atlases on the thread pool (it needs no window), so that
    /// making the fonts once the window is open only sends the atlases to the graphics card.
    /// </summary>
    public static void Prepare(string assetsFolder)
    {
        lock (typeof(FontSet)) (_rasterising, _rasterisingFrom) = (Rasterise(assetsFolder), assetsFolder);
    }

    /// <summary>The glyphs <see cref="Prepare"/> started, taken once; else drawn now.</summary>
    private static Task<(FontGlyphs Regular, FontGlyphs Bold)> Rasterised(string assetsFolder)
    {
        lock (typeof(FontSet))
        {
            if (_rasterising is { } started && _rasterisingFrom == assetsFolder)
            {
                _rasterising = null;
                return started;
            }
        }
        return Rasterise(assetsFolder);
    }

    private static Task<(FontGlyphs Regular, FontGlyphs Bold)> Rasterise(string assetsFolder)
    {
        var codepoints = Codepoints();
        return Task.Run(() => (
            FontGlyphs.Rasterise(Path.Combine(assetsFolder, "fonts", "DejaVuSans.ttf"), codepoints),
            FontGlyphs.Rasterise(Path.Combine(assetsFolder, "fonts", "DejaVuSans-Bold.ttf"), codepoints)));
    }

    private static FontFace BuiltIn(Log log, string path, string why)
    {
        log.Error($"Font '{path}' {why}; text uses the built-in font.");
        return FontFace.BuiltIn();
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Printable ASCII, Latin-1 and the punctuation the narration uses.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2212, 0x20AC, 0x2122 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}

/// <summary>One face of the font with a fast codepoint → glyph lookup.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int DirectLookup = 0x2200;
    private readonly short[] _index = new short[DirectLookup];
    private readonly int _fallback;

    private readonly bool _builtIn;
    // Atlas pixels to base-size pixels: 1 for our faces, more for the small built-in one.
    private readonly float _unit = 1f;

    private FontFace(Font font, bool builtIn)
    {
        Font = font;
        _builtIn = builtIn;
        _unit = (float)FontSet.BaseSize / Math.Max(1, font.BaseSize);
        if (!builtIn) Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        Array.Fill(_index, (short)-1);
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var cp = Font.Glyphs[i].Value;
            if (cp >= 0 && cp < DirectLookup) _index[cp] = (short)i;
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
        var space = GlyphIndex(' ');
        SpaceAdvance = Font.Glyphs[space].AdvanceX * _unit;
    }

    /// <summary>The face from a font file, or null and why not ("is missing", "is damaged …").</summary>
    /// <summary>A face from glyphs drawn beforehand, or null (with why) when the file was missing or damaged.</summary>
    public static FontFace? TryLoad(FontGlyphs glyphs, out string why)
    {
        if (glyphs.Problem is { } problem) { why = problem; return null; }
        var font = glyphs.Upload();
        if (font.GlyphCount == 0 || !HasLetters(font))
        {
            Raylib.UnloadFont(font);
            why = "is damaged (it could not be read as a font)";
            return null;
        }
        why = "";
        return new FontFace(font, builtIn: false);
    }

    public static FontFace BuiltIn() => new(Raylib.GetFontDefault(), builtIn: true);

    // A font that loads but draws nothing (a cut-off file) has no letter with any ink.
    private static bool HasLetters(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value is >= 'A' and <= 'Z' && font.Recs[i].Width > 0 && font.Recs[i].Height > 0) return true;
        return false;
    }

    public Font Font { get; }
    public Texture2D Texture => Font.Texture;
    public float SpaceAdvance { get; }

    public int GlyphIndex(int codepoint) =>
        codepoint >= 0 && codepoint < DirectLookup && _index[codepoint] >= 0 ? _index[codepoint] : _fallback;

    /// <summary>How far the pen moves for a character at the base size.</summary>
    public float Advance(int codepoint)
    {
        var i = GlyphIndex(codepoint);
        var a = Font.Glyphs[i].AdvanceX;
        return (a != 0 ? a : Font.Recs[i].Width) * _unit;
    }

    /// <summary>Width of a run at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += Advance(ch);
        return w * size / FontSet.BaseSize;
    }

    /// <summary>
    /// The quad of a glyph at the pen (top-left of the line box) in pixels at <paramref name="size"/>, and
    /// its texture rectangle (normalised).
    /// </summary>
    public bool GlyphQuad(int codepoint, Vector2 pen, float size, out Vector2 topLeft, out Vector2 bottomRight, out Vector2 uv0, out Vector2 uv1)
    {
        var i = GlyphIndex(codepoint);
        var glyph = Font.Glyphs[i];
        var rec = Font.Recs[i];
        var k = size / FontSet.BaseSize * _unit;
        var pad = Font.GlyphPadding;
        topLeft = pen + new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad) * k;
        bottomRight = topLeft + new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad) * k;
        var tw = (float)Font.Texture.Width;
        var th = (float)Font.Texture.Height;
        uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
        uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        return codepoint != ' ' && rec.Width > 0 && rec.Height > 0;
    }

    public void Dispose()
    {
        if (!_builtIn) Raylib.UnloadFont(Font);
    }
}

/// <summary>
/// A face's glyphs drawn into an atlas with its smaller copies, all on the processor (any thread); only
/// <see cref="Upload"/> needs the window. The same steps as the window library's own font loading.
/// </summary>
internal sealed unsafe class FontGlyphs
{
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private int _count;
    private Raylib_cs.Image _atlas;

    private FontGlyphs(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why there is no face ("is missing", "is damaged (…)"), or null.</summary>
    public string? Problem { get; private set; }

    public static FontGlyphs Rasterise(string path, int[] codepoints)
    {
        var g = new FontGlyphs(path);
        if (!File.Exists(path)) { g.Problem = "is missing"; return g; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            g.Problem = $"is damaged (it cannot be read ({e.Message}))";
            return g;
        }
        if (FontFileCheck.Problem(bytes) is { } damage) { g.Problem = $"is damaged ({damage})"; return g; }
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            g._glyphs = Raylib.LoadFontData(data, bytes.Length, FontSet.BaseSize, cps, codepoints.Length, FontType.Default);
        if (g._glyphs == null) { g.Problem = "is damaged (it could not be read as a font)"; return g; }
        g._count = codepoints.Length;
        // The library leaves a no-break space without width; it is a space that does not break.
        var space = Array.IndexOf(codepoints, ' ');
        var noBreak = Array.IndexOf(codepoints, 0xA0);
        if (space >= 0 && noBreak >= 0 && g._glyphs[noBreak].AdvanceX == 0) g._glyphs[noBreak].AdvanceX = g._glyphs[space].AdvanceX;
        Rectangle* recs = null;
        g._atlas = Raylib.GenImageFontAtlas(g._glyphs, &recs, g._count, FontSet.BaseSize, Padding, 0);
        g._recs = recs;
        // The library sizes the atlas as a power of two and fills it in rows from the top: the rows below the
        // last glyph are empty (about half of the bold face's), and would only lengthen the upload.
        var bottom = 0;
        for (var i = 0; i < g._count; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height));
        bottom = Math.Min(g._atlas.Height, bottom + Padding);
        if (bottom > 0 && bottom < g._atlas.Height) Raylib.ImageCrop(ref g._atlas, new Rectangle(0, 0, g._atlas.Width, bottom));
        // Smaller copies made here rather than by the graphics driver on the main thread.
        Raylib.ImageMipmaps(ref g._atlas);
        return g;
    }

    /// <summary>The atlas's size in pixels (0 × 0 once uploaded).</summary>
    internal (int Width, int Height) AtlasSize => (_atlas.Width, _atlas.Height);

    /// <summary>Where each glyph lies in the atlas.</summary>
    internal Rectangle[] GlyphBoxes() => new ReadOnlySpan<Rectangle>(_recs, _count).ToArray();

    /// <summary>How far the pen moves for a character, in atlas pixels; 0 for one not rasterised.</summary>
    public int AdvanceOf(int codepoint)
    {
        for (var i = 0; i < _count; i++)
            if (_glyphs[i].Value == codepoint) return _glyphs[i].AdvanceX;
        return 0;
    }

    /// <summary>The face with its atlas on the graphics card; the glyphs belong to the font from then on.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = FontSet.BaseSize, GlyphCount = _count, GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _count = 0;
        _atlas = default;
        return font;
    }
}
