using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// The subtitle and sound rows shared by the start menu's options and the pause menu: three choice buttons,
/// three volume sliders and a preview band drawn in the chosen style.
/// </summary>
public sealed class SubtitleSoundPanel
{
    public const float RowWidth = 600f;
    public const float ButtonHeight = 64f;
    public const float ButtonText = 30f;
    /// <summary>The rows' height from the first button's top to the last slider's bottom.</summary>
    public const float RowsHeight = 3 * (ButtonHeight + 10f) + 3 * 84f;

    public required SubtitleSoundOptions Options { get; init; }
    public required Button Size { get; init; }
    public required Button Background { get; init; }
    public required Button SpeakerName { get; init; }
    public required IReadOnlyList<Slider> Sliders { get; init; }
    public required SceneObject PreviewBand { get; init; }
    public required RichTextLabel Preview { get; init; }

    /// <summary>The controls in reading order, for the keyboard.</summary>
    public IEnumerable<InterfaceControl> Controls => [Size, Background, SpeakerName, .. Sliders];

    /// <summary>
    /// Puts the rows on <paramref name="parent"/> from <paramref name="top"/> down (centred), and the preview on
    /// <paramref name="previewParent"/>, its bottom edge at the parent's bottom centre less <paramref name="previewGap"/>,
    /// no wider than <paramref name="previewMaxWidth"/>.
    /// </summary>
    public static SubtitleSoundPanel Build(World world, SceneObject parent, float top, SceneObject previewParent, float previewGap, float previewMaxWidth)
    {
        var size = Choice(world, parent, "Subtitle Size", top);
        var background = Choice(world, parent, "Subtitle Background", top + ButtonHeight + 10f);
        var name = Choice(world, parent, "Speaker Name", top + 2 * (ButtonHeight + 10f));

        var sliders = new List<Slider>();
        var labels = new List<PlainLabel>();
        var y = top + 3 * (ButtonHeight + 10f) + 6f;
        foreach (var group in (SoundGroup[])[SoundGroup.Voice, SoundGroup.Interface, SoundGroup.Surroundings])
        {
            var name2 = SubtitleAndSoundSettings.GroupName(group);
            var labelObject = UiKit.Rect(world, name2 + " Label", parent, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(RowWidth, 40f), new Vector2(0.5f, 0f));
            labels.Add(UiKit.Plain(labelObject, name2, 30f, TextAlignment.Centre, bold: true));
            sliders.Add(UiKit.SliderControl(world, name2 + " Slider", parent, new Vector2(0.5f, 0f), new Vector2(0f, y + 54f), new Vector2(520f, 24f), 0f, 100f, wholeNumbers: true));
            y += 84f;
        }

        var holder = UiKit.Rect(world, "Subtitle Preview", previewParent, new Vector2(0.5f, 1f), new Vector2(0f, -previewGap),
            new Vector2(previewMaxWidth, SubtitleBand.BandSizeFor(SubtitleTextSize.Largest).Y), new Vector2(0.5f, 1f));
        var (band, line, style) = SubtitleBand.StyledBand(world, holder, parent);
        style.maxWidth = previewMaxWidth;
        style.bottomGap = 0f;

        var options = parent.AddComponent<SubtitleSoundOptions>(o =>
        {
            o.sizeLabel = size.Label;
            o.backgroundLabel = background.Label;
            o.speakerNameLabel = name.Label;
            o.preview = line;
            for (var i = 0; i < 3; i++)
            {
                o.sliders[i] = sliders[i];
                o.sliderLabels[i] = labels[i];
            }
        });
        size.Button.AddClick(options.CycleSize);
        background.Button.AddClick(options.CycleBackground);
        name.Button.AddClick(options.ToggleSpeakerName);
        return new SubtitleSoundPanel
        {
            Options = options, Size = size.Button, Background = background.Button, SpeakerName = name.Button,
            Sliders = sliders, PreviewBand = band, Preview = line,
        };
    }

    /// <summary>
    /// A page of its own for a menu: a panel of <paramref name="size"/> centred on <paramref name="parent"/>,
    /// headed "Subtitles and sound", with the rows, a Back button and the preview at its bottom. Hidden at first;
    /// the caller shows it in place of its own panel and wires Back.
    /// </summary>
    public static (SubtitleSoundPanel Sound, SceneObject Page, Button Back) Page(World world, SceneObject parent, Vector2 size, Colour colour)
    {
        var page = UiKit.Panel(world, "Subtitles And Sound Panel", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size, colour);
        var heading = UiKit.Rect(world, "Title", page, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(size.X - 80f, 70f), new Vector2(0.5f, 0f));
        UiKit.Rich(heading, "<color=#DEB638>Subtitles and sound</color>", 52f, TextAlignment.Top, bold: true);
        var sound = Build(world, page, 110f, page, 24f, size.X - 40f);
        var back = UiKit.ImageButton(world, "Back", page, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 110f + RowsHeight + 16f), new Vector2(520f, 72f),
            pivot: new Vector2(0.5f, 0f)).Button;
        var ring = FocusRing.Create(world, page);
        page.AddComponent<MenuKeyboard>(k => k.marker = ring).items.AddRange([.. sound.Controls, back]);
        page.SetActive(false);
        return (sound, page, back);
    }

    private static (SceneObject Object, Button Button, PlainLabel Label) Choice(World world, SceneObject parent, string name, float y) =>
        UiKit.ImageButton(world, name, parent, "", new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(RowWidth, ButtonHeight),
            textSize: ButtonText, pivot: new Vector2(0.5f, 0f));
}
