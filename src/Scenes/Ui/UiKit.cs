using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>The tour's interface colours, shared so every scene reads alike.</summary>
public static class UiColours
{
    public static readonly Colour Band = new(0.04f, 0.05f, 0.07f, 0.72f);
    // Panels the player opens are solid: text of what lies behind must not show through them.
    public static readonly Colour Panel = new(0.08f, 0.10f, 0.13f, 1f);
    public static readonly Colour PanelLight = new(0.97f, 0.94f, 0.86f, 1f);
    public static readonly Colour Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Colour ButtonFace = new(0.20f, 0.27f, 0.34f, 0.95f);
    public static readonly Colour ButtonHover = new(0.80f, 0.52f, 0.12f, 1f);
    public static readonly Colour ButtonPressed = new(0.36f, 0.44f, 0.52f, 1f);
    public static readonly Colour Text = new(0.97f, 0.97f, 0.95f, 1f);
    public static readonly Colour DarkText = new(0.12f, 0.10f, 0.08f, 1f);
    public static readonly Colour Gold = Colour.FromBytes(0xDE, 0xB6, 0x38);
    public static readonly Colour GuideBrown = Colour.FromBytes(0xB3, 0x6C, 0x25);
    public static readonly Colour ArrowGreen = Colour.FromBytes(0x00, 0xAF, 0x4B);
    public static readonly Colour Focus = new(1f, 0.84f, 0.25f, 1f);
}

/// <summary>
/// Small builders for the interface: canvases, panels, labels and the tour's buttons with their hover, press
/// and sound feedback. Overlay coordinates are reference pixels of 1920×1080.
/// </summary>
public static class UiKit
{
    public const float BodySize = 34f;
    public const float ButtonTextSize = 36f;

    public static SceneObject Overlay(World world, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<Canvas>(c => { c.mode = CanvasMode.ScreenOverlay; c.sortOrder = sortOrder; });
        return o;
    }

    /// <summary>A panel in the world of <paramref name="pixels"/> canvas pixels, each <paramref name="metresPerPixel"/> wide.</summary>
    public static SceneObject WorldCanvas(World world, string name, SceneObject? parent, Vector2 pixels, float metresPerPixel)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalScale = new Vector3(metresPerPixel);
        o.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        o.AddComponent<RectTransform>(r => r.size = pixels);
        return o;
    }

    /// <summary>A rectangle placed at an anchor of its parent.</summary>
    public static SceneObject Rect(World world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Place(anchor, position, size, pivot));
        return o;
    }

    /// <summary>A rectangle stretched over its parent, inset by the margins.</summary>
    public static SceneObject Stretched(World world, string name, SceneObject parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch(left, top, right, bottom));
        return o;
    }

    public static Image Fill(SceneObject o, Colour colour, Sprite? sprite = null, bool pointerTarget = true) =>
        o.AddComponent<Image>(i => { i.colour = colour; i.sprite = sprite; i.pointerTarget = pointerTarget; });

    public static SceneObject Panel(World world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Colour colour, Vector2? pivot = null)
    {
        var o = Rect(world, name, parent, anchor, position, size, pivot);
        Fill(o, colour);
        return o;
    }

    public static RichTextLabel Rich(SceneObject o, string text, float size, TextAlignment alignment = TextAlignment.TopLeft, Colour? colour = null, bool bold = false) =>
        Label<RichTextLabel>(o, text, size, alignment, colour, bold);

    public static PlainLabel Plain(SceneObject o, string text, float size, TextAlignment alignment = TextAlignment.TopLeft, Colour? colour = null, bool bold = false) =>
        Label<PlainLabel>(o, text, size, alignment, colour, bold);

    private static T Label<T>(SceneObject o, string text, float size, TextAlignment alignment, Colour? colour, bool bold) where T : TextElement, new() =>
        o.AddComponent<T>(l =>
        {
            l.text = text;
            l.fontSize = size;
            l.alignment = alignment;
            l.colour = colour ?? UiColours.Text;
            l.bold = bold;
            l.pointerTarget = false;
        });

    /// <summary>A label filling a new child of <paramref name="parent"/>.</summary>
    public static RichTextLabel TextIn(World world, string name, SceneObject parent, string text, float size,
        TextAlignment alignment = TextAlignment.TopLeft, Colour? colour = null, bool bold = false, float margin = 0f)
    {
        var o = Stretched(world, name, parent, margin, margin, margin, margin);
        return Rich(o, text, size, alignment, colour, bold);
    }

    /// <summary>
    /// A button on a coloured face with a label: it grows and changes colour on hover and press and plays the
    /// interface sounds (through its popper). A menu button does not keep its clicked colour.
    /// </summary>
    public static (SceneObject Object, Button Button, PlainLabel Label) ImageButton(World world, string name, SceneObject parent,
        string text, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, float textSize = ButtonTextSize, Vector2? pivot = null)
    {
        var o = Rect(world, name, parent, anchor, position, size, pivot);
        Fill(o, UiColours.ButtonFace);
        var button = o.AddComponent<Button>();
        if (onClick is not null) button.AddClick(onClick);
        o.AddComponent<ButtonPopper>(p =>
        {
            p.popScale = 1.08f;
            p.initialHoverColor = UiColours.ButtonHover;
            p.onClickedColor = UiColours.ButtonPressed;
            p.shouldPersistColorChange = false;
        });
        var labelObject = Stretched(world, "Label", o, 12f, 4f, 12f, 4f);
        var label = Plain(labelObject, text, textSize, TextAlignment.Centre, bold: true);
        return (o, button, label);
    }

    /// <summary>A button that is only its text: it grows and turns yellow on hover, with the interface sounds.</summary>
    public static (SceneObject Object, Button Button, RichTextLabel Label) TextButton(World world, string name, SceneObject parent,
        string text, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, float textSize = ButtonTextSize,
        TextAlignment alignment = TextAlignment.Centre, Vector2? pivot = null)
    {
        var o = Rect(world, name, parent, anchor, position, size, pivot);
        var label = o.AddComponent<RichTextLabel>(l =>
        {
            l.text = text;
            l.fontSize = textSize;
            l.alignment = alignment;
            l.colour = UiColours.Text;
            l.bold = true;
            l.pointerTarget = true;
        });
        var button = o.AddComponent<Button>();
        if (onClick is not null) button.AddClick(onClick);
        o.AddComponent<TextButtonPopper>(p => p.popScale = 1.12f);
        o.AddComponent<UISoundsPlayer>();
        return (o, button, label);
    }

    /// <summary>A slider on a track with a fill and a handle.</summary>
    public static Slider SliderControl(World world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, bool wholeNumbers)
    {
        var o = Rect(world, name, parent, anchor, position, size);
        Fill(o, new Colour(0.25f, 0.28f, 0.32f, 1f));
        var fill = Stretched(world, "Fill", o);
        Fill(fill, UiColours.Gold, pointerTarget: false);
        var fillRect = fill.GetComponent<RectTransform>()!;
        var handle = world.CreateObject("Handle", o);
        var handleRect = handle.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(0f, 0.5f);
            r.anchorMax = new Vector2(0f, 0.5f);
            r.size = new Vector2(size.Y * 0.9f, size.Y * 1.6f);
        });
        Fill(handle, UiColours.Text, pointerTarget: false);
        return o.AddComponent<Slider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = wholeNumbers;
            s.fillRect = fillRect;
            s.handleRect = handleRect;
        });
    }

    /// <summary>A full-screen black cover for fades; it never takes the pointer.</summary>
    public static (SceneObject Canvas, OpacityGroup Group) FadeCover(World world, float startAlpha, string name = "Fade Cover")
    {
        var canvas = Overlay(world, name, sortOrder: 1000);
        var group = canvas.AddComponent<OpacityGroup>(g => { g.alpha = startAlpha; g.blocksPointer = false; g.interactable = false; });
        var cover = Stretched(world, "Cover", canvas);
        Fill(cover, Colour.Black, pointerTarget: false);
        return (canvas, group);
    }
}
