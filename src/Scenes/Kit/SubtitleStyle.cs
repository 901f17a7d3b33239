using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// Keeps a subtitle band in the player's chosen size and background: the text size, the band around it (grown
/// upward from its bottom edge), the speaker icon beside it and the pictures above it follow the stored choice,
/// read each frame so a change in any options panel shows at once.
/// </summary>
public sealed class SubtitleStyle : Component
{
    public RectTransform? band;
    public Image? background;
    public RichTextLabel? label;
    /// <summary>The speaker icon placed beside the band's left end (the desktop's); null where it has its own place.</summary>
    public RectTransform? icon;
    /// <summary>The band is never drawn wider than this (a preview line in a narrow place).</summary>
    public float maxWidth = float.PositiveInfinity;
    /// <summary>The band's bottom edge above its parent's, where the speaker icon is lined up.</summary>
    public float bottomGap = SubtitleBand.BandBottomGap;

    private readonly List<RectTransform> _pictures = new();
    private readonly List<RectTransform> _gapIcons = new();

    private SubtitleTextSize? _size;
    private SubtitleBackground? _background;
    private readonly List<float> _pictureBaseY = new();

    /// <summary>A picture above the band, kept that far above its top edge.</summary>
    public void TrackPicture(RectTransform picture)
    {
        _pictures.Add(picture);
        _pictureBaseY.Add(picture.anchoredPosition.Y);
        _size = null;
    }

    /// <summary>An icon inside the text, kept the text's size.</summary>
    public void TrackGapIcon(RectTransform gapIcon)
    {
        _gapIcons.Add(gapIcon);
        _size = null;
    }

    protected override void OnCreate() => Apply();

    protected override void OnFrame() => Apply();

    /// <summary>Applies the stored style if it changed since the last call.</summary>
    public void Apply()
    {
        var store = World.Settings;
        var size = SubtitleAndSoundSettings.ReadSize(store);
        var back = SubtitleAndSoundSettings.ReadBackground(store);
        if (size != _size) ApplySize(size);
        if (back != _background && background is not null)
        {
            var c = background.colour;
            background.colour = new Colour(c.R, c.G, c.B, SubtitleAndSoundSettings.BackgroundAlpha(back));
        }
        _size = size;
        _background = back;
    }

    private void ApplySize(SubtitleTextSize size)
    {
        var pixels = SubtitleAndSoundSettings.SizePixels(size);
        if (label is not null) label.fontSize = pixels;
        var full = SubtitleBand.BandSizeFor(size);
        var bandSize = new Vector2(MathF.Min(full.X, maxWidth), full.Y);
        if (band is not null) band.size = bandSize;
        if (icon is not null)
            icon.anchoredPosition = new Vector2(-bandSize.X / 2f - 16f, -bottomGap - bandSize.Y / 2f);
        var lift = bandSize.Y - SubtitleBand.BandSize.Y;
        for (var i = 0; i < _pictures.Count; i++)
            _pictures[i].anchoredPosition = new Vector2(_pictures[i].anchoredPosition.X, _pictureBaseY[i] - lift);
        foreach (var g in _gapIcons) g.size = new Vector2(pixels * 1.2f, pixels * 1.2f);
    }
}
