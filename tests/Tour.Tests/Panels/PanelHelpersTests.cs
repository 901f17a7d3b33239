/*
 * Tests four panel components by building scene objects in a TestWorld, running frames, then
 * reading back active flags, hover state, image settings and the log. Each test makes its own
 * world, so nothing carries over between them. Component fields are set in the AddComponent
 * callback, and frames run before the first check. Null or unsuitable entries are put into the
 * lists on purpose, and the check for an empty error list shows that they were skipped quietly.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Panels;

public class PanelHelpersTests
{
    [Fact]
    public void TemporaryDisable_brings_back_only_what_was_on_when_it_switched_the_group_off()
    {
        var t = new TestWorld();
        var a = t.Create("A");
        var b = t.Create("B");
        b.SetActive(false);
        // The null sits between the two real objects, so B is handled only if the loop carries on
        // past it.
        var d = t.Create("Group").AddComponent<TemporaryDisable>(x => x.objects = [a, null, b]);
        t.Frames();

        d.Toggle();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Single(t.Log.Entries, e => e.Message == "Disabled objects");

        // B was off at the first toggle, so it was not recorded. Showing it by hand lets the next
        // toggle prove that only A is switched back on: both end active, but the log holds
        // "Enabled A" alone.
        b.SetActive(true);   // something else shows B meanwhile
        d.Toggle();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal(new[] { "Enabled A" }, t.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Enabled ")));

        d.Toggle();          // both are recorded as on now
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        d.Toggle();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ZoomButtonControl_switches_each_buttons_pointer_target_and_skips_missing_entries()
    {
        var t = new TestWorld();
        var images = Enumerable.Range(0, 2).Select(i => t.Create("zoom " + i).AddComponent<Image>()).ToArray();
        var noImage = t.Create("no image");
        // The null and the object without an Image stand before the last valid entry, so stopping
        // at either would leave images[1] unchanged and fail the checks.
        var z = t.Create("Zoom").AddComponent<ZoomButtonControl>(c => c.zoomButtons = [images[0].Owner, null, noImage, images[1].Owner]);
        t.Frames();

        z.DisableZoomButtons();
        Assert.All(images, i => Assert.False(i.pointerTarget));
        z.EnableZoomButtons();
        Assert.All(images, i => Assert.True(i.pointerTarget));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void LabelManager_shows_its_label_while_the_pointer_is_on_the_button_and_the_button_sees_the_hover()
    {
        var t = new TestWorld();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var area = canvas.CreateChild("Info Button");
        area.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(960, 540), new Vector2(200, 100)));
        area.AddComponent<Image>();
        // This button is given no area of its own here, so its hover state has to come through the
        // LabelManager on the info area.
        var button = t.Create("Button behind").AddComponent<Button>();
        var label = canvas.CreateChild("Label");
        area.AddComponent<LabelManager>(l => { l.myButton = button; l.myText = label; });
        t.Frames();
        // Objects start active and the test never hides the label, so this shows that the
        // component hides it before any hover.
        Assert.False(label.ActiveSelf);

        t.Input.Pointer = new Vector2(960, 540);
        t.Frames();
        Assert.True(label.ActiveSelf);
        Assert.True(button.IsHovered);

        // The area is 200 wide and placed at x 960, so x 100 is well outside it.
        t.Input.Pointer = new Vector2(100, 100);
        t.Frames();
        Assert.False(label.ActiveSelf);
        Assert.False(button.IsHovered);
    }

    public enum Open { None, First, Fifth, SixthOnly, FirstUnderHiddenParent }

    [Theory]
    [InlineData(Open.None, false)]
    [InlineData(Open.First, true)]
    [InlineData(Open.Fifth, true)]
    [InlineData(Open.SixthOnly, false)]
    [InlineData(Open.FirstUnderHiddenParent, false)]
    public void PhotoManagerShader_darkens_the_background_while_one_of_the_first_five_photos_is_open(Open open, bool dark)
    {
        var t = new TestWorld();
        var parent = t.Create("Photos");
        var photos = Enumerable.Range(1, 6).Select(i => parent.CreateChild("Photo " + i)).ToArray();
        foreach (var p in photos) p.SetActive(false);
        var shade = t.Create("Black").AddComponent<Image>();
        t.Create("Photo Manager").AddComponent<PhotoManagerShader>(m => { m.blackShader = shade; m.photos = photos; });
        switch (open)
        {
            case Open.First: photos[0].SetActive(true); break;
            case Open.Fifth: photos[4].SetActive(true); break;
            // Index 5 is the sixth photo, just past the five that count, so the background stays
            // clear.
            case Open.SixthOnly: photos[5].SetActive(true); break;
            // The photo's own flag is on but its parent is off. The expected result is false, so
            // what counts is being active in the hierarchy, not the object's own flag.
            case Open.FirstUnderHiddenParent: photos[0].SetActive(true); parent.SetActive(false); break;
        }
        t.Frames(2);
        Assert.Equal(dark, shade.Enabled);
    }

    [Fact]
    public void PhotoManagerShader_with_fewer_than_five_photos_watches_those_it_has()
    {
        var t = new TestWorld();
        var photo = t.Create("Photo");
        var shade = t.Create("Black").AddComponent<Image>();
        // Two entries, the first of them null: the shade comes on only if the scan passes the null
        // and stops at the array's real end.
        t.Create("Photo Manager").AddComponent<PhotoManagerShader>(m => { m.blackShader = shade; m.photos = [null, photo]; });
        t.Frames(2);
        Assert.True(shade.Enabled);
        photo.SetActive(false);
        t.Frames();
        Assert.False(shade.Enabled);
        Assert.Empty(t.Errors);
    }
}
