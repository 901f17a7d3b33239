/*
 * Checks slider, toggle and opacity group behaviour, both through direct property writes and
 * through simulated pointer input. The control tests subscribe a list to onValueChanged and
 * compare it at the end, so missing and surplus notifications both fail. Pointer tests place
 * elements on an overlay canvas and run frames after each input change, since input takes effect
 * when a frame runs. The opacity test reads final colours from the image and from the collected
 * draw commands.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class ControlsTests
{
    /// <summary>
    /// Halves round up here: 2.5 gives 3 and 0.5 gives 1, where rounding to even would give 2 and
    /// 0. The last row has its minimum above its maximum and must still accept 5; Math.Clamp would
    /// throw for such a range.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.3f, 3f)]
    [InlineData(0f, 10f, true, 2.5f, 3f)]
    [InlineData(0f, 10f, false, -4f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0.5f, 3.5f, true, 0.5f, 1f)]
    [InlineData(10f, 0f, false, 5f, 5f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var tw = new TestWorld();
        var slider = tw.Create("s").AddComponent<Slider>(s => { s.minValue = min; s.maxValue = max; s.wholeNumbers = whole; });
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_fires_its_actions_only_on_a_real_change()
    {
        var tw = new TestWorld();
        var slider = tw.Create("s").AddComponent<Slider>(s => { s.maxValue = 10; s.wholeNumbers = true; });
        var seen = new List<float>();
        slider.onValueChanged.Add(seen.Add);
        slider.Value = 3.2f;  // -> 3
        slider.Value = 2.8f;  // -> 3 again: no change
        slider.Value = 3f;
        // Moves the value to 7 without a callback. The next write rounds to 7 and counts as no
        // change, which is why 7 is absent from the expected list.
        slider.SetValueWithoutNotify(7f);
        slider.Value = 7.4f;  // -> 7, already there
        slider.Value = 99f;   // -> 10
        slider.Value = 12f;   // still 10
        Assert.Equal(new[] { 3f, 10f }, seen);
    }

    [Fact]
    public void Slider_follows_the_pointer_while_dragged_and_moves_its_fill()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        // The slider spans x from 100 to 300, so the value is (x - 100) / 200 × 10, rounded and
        // clamped: x = 200 gives 5 and x = 500 gives 10.
        var sliderObject = Ui.Element(canvas.Owner, "volume", 100, 100, 200, 20);
        sliderObject.AddComponent<Image>();
        var fill = sliderObject.CreateChild("fill").AddComponent<RectTransform>(r => r.Stretch());
        var slider = sliderObject.AddComponent<Slider>(s => { s.maxValue = 10; s.wholeNumbers = true; s.fillRect = fill; });
        var seen = new List<float>();
        slider.onValueChanged.Add(seen.Add);

        tw.Input.Pointer = new Vector2(150, 110); // a quarter along: 2.5 rounds to 3
        tw.Input.Hold(MouseButton.Left);
        tw.Frames();
        tw.Input.Pointer = new Vector2(152, 110); // 2.6 -> still 3
        tw.Frames();
        tw.Input.Pointer = new Vector2(200, 400); // half way along, far below the slider: dragging goes on
        tw.Frames();
        tw.Input.Pointer = new Vector2(500, 110); // past the end
        tw.Frames();
        tw.Input.Release(MouseButton.Left);
        tw.Frames();
        tw.Input.Pointer = new Vector2(100, 110); // moving without a press changes nothing
        tw.Frames();

        Assert.Equal(new[] { 3f, 5f, 10f }, seen);
        Assert.Equal(1f, fill.anchorMax.X);
        // A quiet set skips the callback but still has to move the fill, here to 5 / 10 of the
        // width.
        slider.SetValueWithoutNotify(5);
        Assert.Equal(0.5f, fill.anchorMax.X);

        slider.interactable = false;
        // This press would select 1 if the slider were interactable; the value must stay at 5.
        tw.Input.Pointer = new Vector2(120, 110);
        tw.Input.Hold(MouseButton.Left);
        tw.Frames();
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_notifies_on_change_and_can_be_set_quietly()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var o = Ui.Element(canvas.Owner, "subs", 0, 0, 100, 100);
        o.AddComponent<Image>();
        var check = Ui.ImageAt(o, "check", 10, 10, 80, 80);
        var toggle = o.AddComponent<Toggle>(t => t.checkmark = check);
        var seen = new List<bool>();
        toggle.onValueChanged.Add(seen.Add);

        // The quiet set updates the checkmark but adds nothing to the list, so the later click
        // turns the toggle off and records false first.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.IsOn = true; // no change
        Ui.PressAndRelease(tw, new Vector2(50, 50), new Vector2(50, 50));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        Assert.Equal(new[] { false, true }, seen);

        toggle.interactable = false;
        Ui.PressAndRelease(tw, new Vector2(50, 50), new Vector2(50, 50));
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Opacity_groups_multiply_alpha_down_the_tree()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var panel = Ui.Element(canvas.Owner, "panel", 0, 0, 500, 500);
        panel.AddComponent<OpacityGroup>(g => g.alpha = 0.5f);
        var inner = Ui.Element(panel, "inner", 0, 0, 100, 100);
        var innerGroup = inner.AddComponent<OpacityGroup>(g => g.alpha = 0.5f);
        var image = inner.AddComponent<Image>(i => i.colour = new Colour(1, 0, 0, 0.8f));
        var label = Ui.Element(inner, "label", 0, 0, 100, 40).AddComponent<RichTextLabel>(l => { l.text = "<color=#00FF00>go</color>"; l.colour = Colour.White.WithAlpha(0.5f); });

        // The image's own 0.8 is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, image.FinalColour.A, 4);
        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(tw.World, MonospaceFontMetrics.Default, commands);
        Assert.Equal(0.2f, commands.Single(c => c.Kind == InterfaceDrawKind.Rect).Colour.A, 4);
        var text = commands.Single(c => c.Kind == InterfaceDrawKind.Text);
        // The colour tag replaces the label's red, green and blue, but the label's alpha still
        // counts: 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(new Colour(0, 1, 0, 0.125f), text.Colour);

        // A disabled group drops out of the product, leaving 0.8 × 0.5 = 0.4.
        innerGroup.Enabled = false;
        Assert.Equal(0.4f, image.FinalColour.A, 4);
        panel.GetComponent<OpacityGroup>()!.alpha = 0f;
        // The list still holds the commands of the first call, so the single entry expected next
        // also shows that Collect replaces the contents rather than appending.
        InterfaceDrawList.Collect(tw.World, MonospaceFontMetrics.Default, commands);
        Assert.Single(commands); // only the canvas: nothing visible is drawn
        _ = label;
    }
}
