using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset's subtitle and volume options as a block of rows (a toggle with its label, the volume label
/// and a 0..1 slider), for the pause menu and the main menu, wired to one of the headset options controllers.
/// </summary>
public sealed class HeadsetOptions
{
    public static readonly Vector2 RowSize = new(560f, 80f);

    /// <summary>The height the block takes below its top, reference pixels.</summary>
    public const float Height = 250f;

    public required Toggle SubsToggle { get; init; }
    public required RichTextLabel SubsOption { get; init; }
    public required Slider Volume { get; init; }
    public required RichTextLabel VolText { get; init; }

    /// <summary>The rows, centred at the top of <paramref name="parent"/> from <paramref name="top"/> down.</summary>
    public static HeadsetOptions Build(World world, SceneObject parent, Vector2 top)
    {
        var row = UiKit.Rect(world, "Subtitles", parent, new Vector2(0.5f, 0f), top, RowSize, new Vector2(0.5f, 0f));
        var box = UiKit.Rect(world, "Toggle", row, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        UiKit.Fill(box, UiColours.ButtonFace);
        var check = UiKit.Stretched(world, "Checkmark", box, 12f, 12f, 12f, 12f);
        var checkImage = UiKit.Fill(check, UiColours.Gold, pointerTarget: false);
        var toggle = box.AddComponent<Toggle>(t => { t.checkmark = checkImage; t.SetIsOnWithoutNotify(true); });
        box.AddComponent<ButtonPopper>(p =>
        {
            p.initialHoverColor = UiColours.ButtonHover;
            p.onClickedColor = UiColours.ButtonPressed;
            p.shouldPersistColorChange = false;
        });
        var label = UiKit.Rect(world, "Label", row, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(440f, 64f), new Vector2(0f, 0.5f));
        var subsOption = UiKit.Rich(label, TourSettings.SubtitlesOnLabel, 38f, TextAlignment.Left, bold: true);

        var volume = UiKit.Rect(world, "Volume Label", parent, new Vector2(0.5f, 0f), top + new Vector2(0f, 100f), new Vector2(560f, 48f), new Vector2(0.5f, 0f));
        var volText = UiKit.Rich(volume, TourSettings.VolumeLabelPrefix + "50", 36f, TextAlignment.Centre, bold: true);
        var slider = UiKit.SliderControl(world, "Volume Slider", parent, new Vector2(0.5f, 0f), top + new Vector2(0f, 184f), new Vector2(520f, 34f), 0f, 1f, wholeNumbers: false);
        slider.Value = TourSettings.DefaultVolume;
        return new HeadsetOptions { SubsToggle = toggle, SubsOption = subsOption, Volume = slider, VolText = volText };
    }

    /// <summary>Gives the rows to a headset options controller and wires the toggle and slider to it.</summary>
    public T Wire<T>(SceneObject host, Action<T>? more = null) where T : HeadsetOptionsPanel, new()
    {
        var panel = host.AddComponent<T>(p =>
        {
            p.subsToggle = SubsToggle;
            p.subsOption = SubsOption;
            p.volume = Volume;
            p.volText = VolText;
            more?.Invoke(p);
        });
        SubsToggle.onValueChanged.Add(_ => panel.Toggle_Subs());
        Volume.onValueChanged.Add(_ => panel.Volume());
        return panel;
    }
}
