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
        var codepoints = Codepoints();
        var regular = Path.Combine(assetsFolder, "fonts", "DejaVuSans.ttf");
        Regular = FontFace.TryLoad(regular, codepoints, out var why) ?? BuiltIn(log, regular, why);
        var bold = Path.Combine(assetsFolder, "fonts", "DejaVuSans-Bold.ttf");
        if (FontFace.TryLoad(bold, codepoints, out why) is { } boldFace) Bold = boldFace;
        else
        {
            log.Error($"Font '{bold}' {why}; bold text uses the regular face.");
            Bold = Regular;
        }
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
    private static int[] Codepoints()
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
        if (!builtIn)
        {
            var texture = Font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Font = Font with { Texture = texture };
        }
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
    public static FontFace? TryLoad(string path, int[] codepoints, out string why)
    {
        if (!File.Exists(path)) { why = "is missing"; return null; }
        string? damage;
        try { damage = FontFileCheck.Problem(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = $"it cannot be read ({e.Message})"; }
        if (damage is not null) { why = $"is damaged ({damage})"; return null; }
        // Our own line says what is wrong; the library's warning about the same file would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, FontSet.BaseSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window library hands back its built-in font when it cannot read the file.
        var fellBack = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        if (fellBack || font.GlyphCount == 0 || !HasLetters(font))
        {
            if (!fellBack) Raylib.UnloadFont(font);
            why = "is damaged (it could not be read as a font)";
            return null;
        }
        why = "";
        return new FontFace(font, builtIn: false);
    }

    /// <summary>The window library's own small bitmap font, always there.</summary>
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
