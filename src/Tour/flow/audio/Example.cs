using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Writes a slider's value to the log when asked; a check for a slider's wiring.</summary>
public sealed class Example : Component
{
    public Slider? mainSlider;

    public void SubmitSliderSetting()
    {
        if (mainSlider is null) return;
        Log.Info(mainSlider.Value.ToString(CultureInfo.InvariantCulture), this);
    }
}
