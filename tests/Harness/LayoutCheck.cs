using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Testing;

/// <summary>
/// Finds interface text that does not fit: text running out of its label's box, a button's one-line label
/// wrapping, text lying over a control or over other text of the same canvas, and text or an element
/// reaching out of the panel that holds it. It measures what the draw list would paint this frame with the
/// given font metrics.
/// </summary>
public static class LayoutCheck
{
    private const float Slack = 1.5f;

    private readonly record struct Box(SceneObject Owner, Canvas Canvas, InterfaceRect Rect);

    /// <summary>Every problem on screen; with <paramref name="within"/>, only those touching its subtree.</summary>
    public static List<string> Problems(World world, IFontMetrics metrics, SceneObject? within = null)
    {
        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(world, metrics, commands);
        var problems = new List<string>();
        var texts = new Dictionary<SceneObject, (Canvas Canvas, InterfaceRect Bounds, int Lines)>();
        var drawn = new List<Box>();
        Canvas? canvas = null;
        foreach (var c in commands)
        {
            if (c.Kind == InterfaceDrawKind.Canvas) { canvas = c.Source.GetComponent<Canvas>(); continue; }
            if (c.Kind == InterfaceDrawKind.Rect && canvas is not null) { drawn.Add(new Box(c.Source, canvas, c.Rect)); continue; }
            if (c.Kind != InterfaceDrawKind.Text || canvas is null || c.Length == 0 || c.TextSpan.IsWhiteSpace()) continue;
            var run = new InterfaceRect(c.Position.X, c.Position.Y, c.Width, metrics.LineHeight(c.FontSize));
            var lines = 1;
            if (texts.TryGetValue(c.Source, out var seen))
            {
                lines = seen.Lines + (run.Y > seen.Bounds.Y + 0.5f * run.Height ? 1 : 0);
                run = Union(seen.Bounds, run);
            }
            texts[c.Source] = (canvas, run, Math.Max(lines, seen.Lines));
        }

        var controls = new List<Box>();
        foreach (var control in world.Query<InterfaceControl>())
        {
            if (!control.IsActiveAndEnabled || control.GetComponent<RectTransform>() is not { } rt || rt.Canvas is not { } cv) continue;
            controls.Add(new Box(control.Owner, cv, RectOf(rt, cv)));
        }

        bool Touches(SceneObject o) => within is null || IsUnder(o, within);

        foreach (var (owner, (cv, bounds, lines)) in texts)
        {
            if (!Touches(owner)) continue;
            var label = owner.GetComponent<TextElement>()!;
            var box = RectOf(owner.GetComponent<RectTransform>()!, cv);
            if (bounds.X < box.X - Slack || bounds.Y < box.Y - Slack || bounds.Max.X > box.Max.X + Slack || bounds.Max.Y > box.Max.Y + Slack)
                problems.Add($"'{PathOf(owner)}' text {bounds} runs out of its box {box}");
            if (IsInButton(owner) && !label.text.Contains('\n') && lines > 1)
                problems.Add($"'{PathOf(owner)}' button label \"{label.text}\" wraps onto {lines} lines");
            foreach (var control in controls)
            {
                if (control.Canvas != cv || !Touches(control.Owner) || IsUnder(owner, control.Owner) || !Overlap(bounds, control.Rect)) continue;
                problems.Add($"'{PathOf(owner)}' text {bounds} lies over the control '{PathOf(control.Owner)}' {control.Rect}");
            }
        }

        drawn.AddRange(texts.Select(t => new Box(t.Key, t.Value.Canvas, t.Value.Bounds)));
        foreach (var inner in drawn)
        {
            if (!Touches(inner.Owner)) continue;
            foreach (var panel in drawn)
            {
                if (panel.Owner == inner.Owner || panel.Canvas != inner.Canvas || !IsUnder(inner.Owner, panel.Owner) || !IsPanel(panel.Owner)) continue;
                if (!Inside(inner.Rect, panel.Rect))
                    problems.Add($"'{PathOf(inner.Owner)}' {inner.Rect} reaches out of its panel '{PathOf(panel.Owner)}' {panel.Rect}");
            }
        }

        var list = texts.ToList();
        for (var i = 0; i < list.Count; i++)
            for (var j = i + 1; j < list.Count; j++)
            {
                var (a, (ca, ra, _)) = list[i];
                var (b, (cb, rb, _)) = list[j];
                if (ca != cb || !Touches(a) || !Touches(b) || !Overlap(ra, rb)) continue;
                problems.Add($"'{PathOf(a)}' text {ra} and '{PathOf(b)}' text {rb} overlap");
            }
        return problems;
    }

    /// <summary>
    /// Texts whose wrapping leaves one word alone on their last line, where the paragraph it ends has more: a
    /// break written into the text is the author's, a break made by the wrap is not. With
    /// <paramref name="within"/>, only those below it.
    /// </summary>
    public static List<string> LoneWords(World world, IFontMetrics metrics, SceneObject? within = null)
    {
        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(world, metrics, commands);
        var lines = new Dictionary<SceneObject, SortedDictionary<float, List<(float X, string Text)>>>();
        foreach (var c in commands)
        {
            if (c.Kind != InterfaceDrawKind.Text || c.Length == 0 || (within is not null && !IsUnder(c.Source, within))) continue;
            if (!lines.TryGetValue(c.Source, out var byLine)) lines[c.Source] = byLine = new();
            var y = MathF.Round(c.Position.Y);
            if (!byLine.TryGetValue(y, out var runs)) byLine[y] = runs = new();
            runs.Add((c.Position.X, c.TextSpan.ToString()));
        }
        var problems = new List<string>();
        foreach (var (owner, byLine) in lines)
        {
            if (byLine.Count < 2) continue;
            var last = string.Concat(byLine.Last().Value.OrderBy(r => r.X).Select(r => r.Text)).Trim();
            var source = owner.GetComponent<TextElement>()!.text;
            var paragraph = System.Text.RegularExpressions.Regex.Replace(source, "<[^>]*>", "").Split('\n')[^1].Trim();
            // Words held together by a no-break space are two words, not one left alone.
            if (last.Length > 0 && !last.Replace('\u00A0', ' ').Contains(' ') && paragraph.Contains(' '))
                problems.Add($"'{PathOf(owner)}' leaves \"{last}\" alone on its last line ({byLine.Count} lines): \"{source}\"");
        }
        return problems;
    }

    /// <summary>A drawn sheet that holds other elements; a button's own face is a control, not a panel.</summary>
    private static bool IsPanel(SceneObject o) => o.GetComponent<InterfaceControl>() is null && o.GetComponent<TextElement>() is null;

    private static bool Inside(InterfaceRect inner, InterfaceRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Max.X <= outer.Max.X + Slack && inner.Max.Y <= outer.Max.Y + Slack;

    private static InterfaceRect RectOf(RectTransform rt, Canvas canvas) => canvas.IsOverlay ? rt.GetScreenRect() : rt.GetCanvasRect();

    private static bool IsInButton(SceneObject o) => o.GetComponent<Button>() is not null || o.Parent?.GetComponent<Button>() is not null;

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or below it.</summary>
    public static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    private static bool Overlap(InterfaceRect a, InterfaceRect b) =>
        Math.Min(a.Max.X, b.Max.X) - Math.Max(a.X, b.X) > Slack && Math.Min(a.Max.Y, b.Max.Y) - Math.Max(a.Y, b.Y) > Slack;

    private static InterfaceRect Union(InterfaceRect a, InterfaceRect b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        var max = Vector2.Max(a.Max, b.Max);
        return new InterfaceRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
