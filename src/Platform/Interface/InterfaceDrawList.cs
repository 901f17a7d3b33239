using System.Numerics;

namespace DorvaneTour.Platform;

public enum InterfaceDrawKind
{
    /// <summary>Starts a canvas: every command up to the next canvas belongs to it.</summary>
    Canvas,

    /// <summary>A filled rectangle, or a sprite stretched over it, tinted by the colour.</summary>
    Rect,

    /// <summary>A run of text in one style: a slice of a string drawn from its top-left corner.</summary>
    Text,
}

/// <summary>
/// One thing to draw. Positions are in window pixels for a screen overlay and in canvas pixels for a
/// world canvas (x right, y down; <see cref="CanvasToWorld"/> of the canvas command takes them into the
/// world). Colours carry the final alpha, opacity groups included.
/// </summary>
public readonly struct InterfaceDrawCommand
{
    public InterfaceDrawKind Kind { get; init; }

    /// <summary>The canvas (on canvas commands) or the element's object (on the others).</summary>
    public SceneObject Source { get; init; }

    // Canvas
    public bool IsOverlay { get; init; }
    public Matrix4x4 CanvasToWorld { get; init; }

    /// <summary>The canvas's size: in window pixels for an overlay, in canvas pixels for a world canvas.</summary>
    public Vector2 CanvasSize { get; init; }

    // Rect
    public InterfaceRect Rect { get; init; }
    public Sprite? Sprite { get; init; }

    // Rect and Text
    public Colour Colour { get; init; }

    // Text
    public string? Text { get; init; }
    public int Start { get; init; }
    public int Length { get; init; }
    public Vector2 Position { get; init; }
    public float FontSize { get; init; }
    public float Width { get; init; }
    public bool Bold { get; init; }

    public ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(Start, Length);

    public override string ToString() => Kind switch
    {
        InterfaceDrawKind.Canvas => $"canvas {Source.Name} {(IsOverlay ? "overlay" : "world")} {CanvasSize}",
        InterfaceDrawKind.Rect => $"rect {Source.Name} {Rect} {Colour}",
        _ => $"text {Source.Name} \"{TextSpan}\" at {Position} size {FontSize} {Colour}{(Bold ? " bold" : "")}",
    };
}

/// <summary>
/// What the interface looks like this frame, for a renderer that knows nothing of the element types:
/// per canvas in draw order (world canvases, then overlays by sort order), its elements in tree order
/// (parents under their children, later siblings over earlier ones). Hidden objects, disabled graphics
/// and fully transparent ones are left out. Nothing is allocated once the list has grown to size and the
/// texts are unchanged.
/// </summary>
public static class InterfaceDrawList
{
    public static void Collect(World world, IFontMetrics metrics, List<InterfaceDrawCommand> into)
    {
        into.Clear();
        var canvases = world.Pointer.DrawCanvases;
        InterfaceTree.CollectCanvases(world, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var frame = canvas.RootFrame(windowPixels: canvas.IsOverlay);
            into.Add(new InterfaceDrawCommand
            {
                Kind = InterfaceDrawKind.Canvas,
                Source = canvas.Owner,
                IsOverlay = canvas.IsOverlay,
                CanvasToWorld = canvas.IsOverlay ? Matrix4x4.Identity : canvas.CanvasToWorld,
                CanvasSize = frame.Rect.Size,
            });
            Visit(canvas.Owner, frame, 1f, metrics, into);
        }
    }

    private static void Visit(SceneObject o, in InterfaceFrame frame, float alpha, IFontMetrics metrics, List<InterfaceDrawCommand> into)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is OpacityGroup { Enabled: true, IsDestroyed: false } g) alpha *= Math.Clamp(g.alpha, 0f, 1f);
        if (alpha <= 0f) return;

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not InterfaceGraphic { IsActiveAndEnabled: true } graphic) continue;
            var a = graphic.colour.A * alpha;
            if (a <= 0f) continue;
            if (graphic is Image image)
            {
                into.Add(new InterfaceDrawCommand
                {
                    Kind = InterfaceDrawKind.Rect,
                    Source = o,
                    Rect = frame.Rect,
                    Sprite = image.sprite,
                    Colour = image.colour.WithAlpha(a),
                });
            }
            else if (graphic is TextElement label)
            {
                var layout = label.GetLayout(metrics, frame.Size);
                var runs = layout.Runs;
                for (var r = 0; r < runs.Count; r++)
                {
                    var run = runs[r];
                    into.Add(new InterfaceDrawCommand
                    {
                        Kind = InterfaceDrawKind.Text,
                        Source = o,
                        Text = layout.Text,
                        Start = run.Start,
                        Length = run.Length,
                        Position = frame.ToCanvas(new Vector2(run.X, run.Y)),
                        FontSize = label.fontSize * frame.Scale.Y,
                        Width = run.Width * frame.Scale.X,
                        Bold = run.Bold,
                        Colour = (run.HasColour ? run.Colour : label.colour).WithAlpha(a),
                    });
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Visit(child, frame.Child(child.GetComponent<RectTransform>()), alpha, metrics, into);
        }
    }
}
