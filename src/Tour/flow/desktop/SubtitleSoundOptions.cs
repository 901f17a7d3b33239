using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The subtitle and sound rows of an options panel: subtitle size, background and speaker name (each click
/// steps the stored choice), the three group volumes (0..100), and a preview line in the chosen style.
/// </summary>
public sealed class SubtitleSoundOptions : Component
{
    // The last two words are held together (a no-break space), so no size leaves one alone on a line.
    public const string PreviewText = "This is how my lines will\u00A0look.";

    public PlainLabel? sizeLabel;
    public PlainLabel? backgroundLabel;
    public PlainLabel? speakerNameLabel;
    /// <summary>Voice, interface sounds, ambience and music, in <see cref="SoundGroup"/> order.</summary>
    public readonly Slider?[] sliders = new Slider?[3];
    public readonly PlainLabel?[] sliderLabels = new PlainLabel?[3];
    public RichTextLabel? preview;

    protected override void OnCreate()
    {
        var store = World.Settings;
        for (var i = 0; i < sliders.Length; i++)
        {
            if (sliders[i] is not { } slider) continue;
            var group = (SoundGroup)i;
            slider.Value = SubtitleAndSoundSettings.ReadGroupVolume(store, group);
            slider.onValueChanged.Add(v => SetGroupVolume(group, v));
        }
        ShowAll();
    }

    public void CycleSize()
    {
        SubtitleAndSoundSettings.CycleSize(World.Settings);
        ShowAll();
    }

    public void CycleBackground()
    {
        SubtitleAndSoundSettings.CycleBackground(World.Settings);
        ShowAll();
    }

    public void ToggleSpeakerName()
    {
        SubtitleAndSoundSettings.ToggleSpeakerName(World.Settings);
        ShowAll();
    }

    public void SetGroupVolume(SoundGroup group, float percent)
    {
        SubtitleAndSoundSettings.WriteGroupVolume(World.Settings, group, percent);
        if (sliderLabels[(int)group] is { } label)
            label.text = SubtitleAndSoundSettings.GroupVolumeLabel(group, SubtitleAndSoundSettings.ReadGroupVolume(World.Settings, group));
    }

    private void ShowAll()
    {
        var store = World.Settings;
        if (sizeLabel is not null) sizeLabel.text = SubtitleAndSoundSettings.SizeLabel(SubtitleAndSoundSettings.ReadSize(store));
        if (backgroundLabel is not null) backgroundLabel.text = SubtitleAndSoundSettings.BackgroundLabel(SubtitleAndSoundSettings.ReadBackground(store));
        if (speakerNameLabel is not null) speakerNameLabel.text = SubtitleAndSoundSettings.SpeakerNameLabel(SubtitleAndSoundSettings.ReadSpeakerName(store));
        for (var i = 0; i < sliderLabels.Length; i++)
            if (sliderLabels[i] is { } label)
                label.text = SubtitleAndSoundSettings.GroupVolumeLabel((SoundGroup)i, SubtitleAndSoundSettings.ReadGroupVolume(store, (SoundGroup)i));
        if (preview is not null) preview.text = SubtitleAndSoundSettings.Line(store, PreviewText);
    }
}
