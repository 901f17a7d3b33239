/*
 * At start the stored volume fills the label and the slider, then ShowSliderValue turns the
 * slider's position back into label text, a stored volume and a log line.
 */
using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Shows a desktop volume slider (0..100) in its label and stores every change.</summary>
public sealed class SliderValueToText : Component
{
    /// <summary>The volume slider, 0..100.</summary>
    public Slider? sliderUI;

    public PlainLabel? textSliderValue;

    protected override void OnStart()
    {
        var stored = TourSettings.ReadVolume(World.Settings);
        Log.Info("Initial Volume :" + stored.ToString(CultureInfo.InvariantCulture), this);
        var percent = TourSettings.WholePercent(stored);
        // Filled from the stored value, so the label has text even without a slider, when
        // ShowSliderValue returns early.
        if (textSliderValue is not null) textSliderValue.text = TourSettings.VolumeLabelPrefix + percent.ToString(CultureInfo.InvariantCulture);
        if (sliderUI is not null) sliderUI.Value = percent;
        // Must follow the slider's set, since it reads the position back; starting therefore also
        // rewrites the stored volume from that position.
        ShowSliderValue();
    }

    public void ShowSliderValue()
    {
        if (sliderUI is null) return;
        var value = sliderUI.Value;
        var label = TourSettings.DesktopSliderLabel(value);
        TourSettings.WriteVolumeFromDesktopSlider(World.Settings, value);
        Log.Info("Slider UI Value : " + TourSettings.VolumeFromDesktopSlider(value).ToString(CultureInfo.InvariantCulture), this);
        if (textSliderValue is not null) textSliderValue.text = label;
    }
}
