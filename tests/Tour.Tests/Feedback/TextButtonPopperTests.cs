/*
 * Checks TextButtonPopper, which enlarges a text button and recolours its label directly on
 * pointer events, without easing. The event tests drive a DesktopRig mouse one step per frame,
 * then read the transform's scale and the label's colour. The remaining tests cover how the popper
 * finds its rectangle and label: on being added, on the editor's Reset command, and when the scene
 * has already set one of them.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Feedback;

public class TextButtonPopperTests
{
    private static readonly Colour Original = new(0.1f, 0.2f, 0.3f);
    private static readonly Colour Yellow = new(1f, 0.96f, 0f);
    private static readonly Colour Pale = new(0.95f, 0.95f, 0.95f);

    /// <summary>
    /// Builds its own button because the rig's carries an image and no text label. It is centred on
    /// DesktopRig.Inside so that the rig's scripted mouse still hits it.
    /// </summary>
    private static (DesktopRig rig, TextButtonPopper popper, RichTextLabel label) Build(Action<TextButtonPopper>? configure = null)
    {
        var rig = new DesktopRig();
        var canvas = rig.T.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var b = rig.T.Create("Start", canvas);
        b.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, DesktopRig.Inside, new Vector2(100, 100)));
        // The label is coloured before the popper is added, because the popper records the
        // original text colour at creation.
        var label = b.AddComponent<RichTextLabel>(l => { l.text = "Start"; l.colour = Original; });
        var popper = b.AddComponent<TextButtonPopper>(configure);
        rig.T.Frames(1);
        return (rig, popper, label);
    }

    private static Colour Named(string n) => n switch
    {
        "original" => Original, "yellow" => Yellow, "pale" => Pale, _ => throw new ArgumentException(n),
    };

    /// <summary>
    /// In "H P L R" the hover pops to 1.3, the press turns the text pale, leaving while pressed
    /// changes nothing, and the release restores both scale and colour.
    /// </summary>
    [Theory]
    //          script         scale  colour
    [InlineData("H",           1.3f, "yellow")]     // at once, no easing
    [InlineData("H L",         1.0f, "original")]
    [InlineData("H P",         1.3f, "pale")]       // a press leaves the scale alone
    [InlineData("H P L",       1.3f, "pale")]       // leaving while pressed: nothing
    [InlineData("H P R",       1.0f, "original")]   // release restores even with the pointer over it
    [InlineData("H P L R",     1.0f, "original")]
    [InlineData("H P L H",     1.3f, "pale")]       // entering while pressed pops but keeps the colour
    public void Scale_and_text_colour_per_event(string script, float scale, string colour)
    {
        var (rig, popper, label) = Build();
        rig.Play(script);
        Assert.Equal(new Vector3(scale), popper.Owner.Transform.LocalScale);
        Assert.Equal(Named(colour), label.colour);
    }

    [Fact]
    public void Transparent_black_colours_leave_the_text_colour_alone()
    {
        var (rig, popper, label) = Build(p => { p.hoveredColor = new Colour(0, 0, 0, 0); p.clickedColor = new Colour(0, 0, 0, 0); });
        rig.Hover();
        Assert.Equal(new Vector3(1.3f), popper.Owner.Transform.LocalScale);
        Assert.Equal(Original, label.colour);
        rig.Press();
        Assert.Equal(Original, label.colour);
    }

    [Fact]
    public void A_nearly_black_but_not_transparent_colour_still_counts()
    {
        // Differs from the ignored colour only by an alpha of 0.001, so a comparison that rounds
        // or allows a loose tolerance would fail here.
        var (rig, _, label) = Build(p => p.hoveredColor = new Colour(0, 0, 0, 1e-3f));
        rig.Hover();
        Assert.Equal(new Colour(0, 0, 0, 1e-3f), label.colour);
    }

    [Fact]
    public void Enabling_restores_the_rest_state()
    {
        var (rig, popper, label) = Build();
        rig.Play("H P");
        popper.Enabled = false;
        // The mouse button is still held and no frame runs afterwards, so switching the popper on
        // must itself clear the press, the scale and the colour.
        popper.Enabled = true;
        Assert.False(popper.IsPressed);
        Assert.Equal(Vector3.One, popper.Owner.Transform.LocalScale);
        Assert.Equal(Original, label.colour);
    }

    [Fact]
    public void Added_in_the_editor_or_reset_it_takes_both_references_from_its_object()
    {
        var t = new TestWorld(playing: false);
        var b = t.Create("Label button");
        var rect = b.AddComponent<RectTransform>();
        var label = b.AddComponent<RichTextLabel>();
        var popper = b.AddComponent<TextButtonPopper>();
        Assert.Same(rect, popper.buttonRectTransform);
        Assert.Same(label, popper.buttonText);

        // Clears what creation filled in, so that finding the references again can only be the
        // work of Reset.
        popper.buttonRectTransform = null;
        popper.buttonText = null;
        Assert.True(t.World.RunEditorCommand(popper, "Reset"));
        Assert.Same(rect, popper.buttonRectTransform);
        Assert.Same(label, popper.buttonText);
    }

    [Fact]
    public void References_set_by_the_scene_are_kept_at_creation()
    {
        var rig = new DesktopRig();
        var other = rig.T.Create("Other label");
        var otherLabel = other.AddComponent<RichTextLabel>(l => l.colour = Pale);
        var b = rig.T.Create("Start");
        b.AddComponent<RectTransform>();
        b.AddComponent<RichTextLabel>();
        // Only the label is given, which shows that each reference is filled separately: the
        // rectangle comes from the popper's own object, while the recorded colour is that of the
        // other label.
        var popper = b.AddComponent<TextButtonPopper>(p => p.buttonText = otherLabel);
        Assert.Same(otherLabel, popper.buttonText);
        Assert.Same(b.GetComponent<RectTransform>(), popper.buttonRectTransform);
        Assert.Equal(Pale, popper.OriginalTextColor);
    }
}
