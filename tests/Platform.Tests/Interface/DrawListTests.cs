/*
 * Checks the flat list of draw commands that InterfaceDrawList.Collect builds from a world's
 * canvases: their order, pixel geometry, text runs and cost per frame. Each test builds a scene in
 * a fresh TestWorld through the Ui helpers, collects into a list it owns, and reads the commands
 * by index or kind. A canvas puts a command of its own ahead of its elements, so indexes count it
 * too. The expected numbers rest on the shared monospace metrics and a 1920×1080 reference
 * overlay, so changing either means working them out again.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class DrawListTests
{
    private static readonly MonospaceFontMetrics Metrics = new(0.5f, 0.6f, 1.2f);

    [Fact]
    public void Canvases_come_world_first_then_overlays_by_sort_order_each_in_tree_order()
    {
        var tw = new TestWorld();
        // The canvases are created in the order 2, -1, world, the reverse of the expected output,
        // so a list left in creation order would fail.
        var top = Ui.Overlay(tw, "top", sortOrder: 2);
        Ui.ImageAt(top.Owner, "top image", 0, 0, 10, 10);
        var bottom = Ui.Overlay(tw, "bottom", sortOrder: -1);
        var parent = Ui.ImageAt(bottom.Owner, "parent", 0, 0, 10, 10);
        Ui.ImageAt(parent.Owner, "child", 0, 0, 5, 5);
        Ui.ImageAt(bottom.Owner, "sibling", 0, 0, 10, 10);
        var hidden = Ui.ImageAt(bottom.Owner, "hidden", 0, 0, 10, 10);
        // Two separate ways to drop out are covered: here the whole object is inactive, while the
        // next element stays active with only its Image disabled. Neither may leave a command.
        hidden.Owner.SetActive(false);
        Ui.ImageAt(bottom.Owner, "disabled", 0, 0, 10, 10).Enabled = false;
        var world = Ui.WorldCanvas(tw, "world", new Vector3(0, 1, 2), new Vector2(200, 100));
        Ui.ImageAt(world.Owner, "world image", 0, 0, 200, 100);

        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(tw.World, Metrics, commands);
        // The full list of names fixes the count as well as the order. "child" comes before
        // "sibling" because a parent's subtree is finished before its next sibling starts.
        Assert.Equal(new[] { "world", "world image", "bottom", "parent", "child", "sibling", "top", "top image" },
            commands.Select(c => c.Source.Name));
        var worldCanvas = commands[0];
        Assert.False(worldCanvas.IsOverlay);
        Assert.Equal(new Vector2(200, 100), worldCanvas.CanvasSize);
        Assert.Equal(world.CanvasToWorld, worldCanvas.CanvasToWorld);
        // Index 2 is the "bottom" canvas itself, the first command after the two that belong to
        // the world canvas.
        Assert.True(commands[2].IsOverlay);
    }

    [Fact]
    public void Overlay_commands_are_in_window_pixels_and_text_runs_carry_their_style()
    {
        var tw = new TestWorld();
        tw.World.Screen.Width = 960;
        tw.World.Screen.Height = 540; // half the reference
        var canvas = Ui.Overlay(tw);
        // At half scale (100, 800, 1000, 200) becomes (50, 400, 500, 100), the rectangle expected
        // below.
        var background = Ui.ImageAt(canvas.Owner, "subsBG", 100, 800, 1000, 200);
        background.colour = new Colour(0, 0, 0, 0.6f);
        Ui.Element(background.Owner, "subs", 0, 0, 1000, 200).AddComponent<RichTextLabel>(l =>
        {
            l.text = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!";
            l.fontSize = 40;
        });

        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(tw.World, Metrics, commands);
        Assert.Equal(new Vector2(960, 540), commands[0].CanvasSize);
        var rect = commands.Single(c => c.Kind == InterfaceDrawKind.Rect);
        Assert.Equal(new InterfaceRect(50, 400, 500, 100), rect.Rect);
        Assert.Equal(0.6f, rect.Colour.A, 4);

        var runs = commands.Where(c => c.Kind == InterfaceDrawKind.Text).ToList();
        // The tags split the text into a run for each style and do not appear in it. The space
        // before the tag stays in the first run, so it counts towards where the next one starts.
        Assert.Equal(new[] { "Hi, I'm ", "Dorvane", "!" }, runs.Select(r => r.TextSpan.ToString()));
        Assert.Equal(new Vector2(50, 400), runs[0].Position);
        Assert.Equal(20f, runs[0].FontSize);
        Assert.Equal(new Vector2(50 + 8 * 20 * 0.5f, 400), runs[1].Position); // eight regular characters of 10 px (at half scale)
        Assert.True(runs[1].Bold);
        Assert.Equal(Colour.FromBytes(0xB3, 0x6C, 0x25), runs[1].Colour);
        // The closing tag brings back the label's own colour, white here because the test sets
        // none.
        Assert.Equal(Colour.White, runs[2].Colour);
    }

    [Fact]
    public void Scaling_an_element_scales_its_text_without_laying_it_out_again()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        // At 10 px a character the nine characters need 90 px, more than the 60 available, so the
        // text wraps at the space into two lines of 40 px.
        var label = Ui.Element(canvas.Owner, "label", 0, 0, 60, 50).AddComponent<PlainLabel>(l => { l.text = "aaaa bbbb"; l.fontSize = 20; });
        var commands = new List<InterfaceDrawCommand>();
        InterfaceDrawList.Collect(tw.World, Metrics, commands);
        Assert.Equal(new[] { "aaaa", "bbbb" }, commands.Skip(1).Select(c => c.TextSpan.ToString()));

        label.Transform.LocalScale = new Vector3(2, 2, 1);
        // The same list is passed again without clearing it. The checks below still find two text
        // commands, so Collect has to replace the earlier contents, not append to them.
        InterfaceDrawList.Collect(tw.World, Metrics, commands);
        Assert.Equal(new[] { "aaaa", "bbbb" }, commands.Skip(1).Select(c => c.TextSpan.ToString()));
        Assert.Equal(40f, commands[1].FontSize);
        // The second line starts 24 px down in the label's own pixels, and the scale of 2 puts it
        // at 48.
        Assert.Equal(new Vector2(0, 48), commands[2].Position); // scaled about the top-left pivot
        // One build after two collections and this call shows that the scale is applied to the
        // finished layout. A new layout for each scale would raise the count.
        Assert.Equal(1, label.GetLayout(Metrics).Builds);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_for_routing_and_drawing()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var button = Ui.ButtonAt(canvas.Owner, "button", 0, 0, 300, 100);
        // The group, the tagged text and the world canvas bring opacity, styled runs and both
        // canvas modes into the measured work.
        button.Owner.AddComponent<OpacityGroup>(g => g.alpha = 0.9f);
        Ui.Element(button.Owner, "label", 0, 0, 300, 100).AddComponent<RichTextLabel>(l =>
            l.text = "<color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> to continue");
        var world = Ui.WorldCanvas(tw, "world", new Vector3(0, 0, 5), new Vector2(400, 200));
        Ui.ImageAt(world.Owner, "sign", 0, 0, 400, 200);
        Ui.MainCamera(tw, Vector3.Zero);
        var commands = new List<InterfaceDrawCommand>();

        void Frame(int i)
        {
            tw.Input.Pointer = new Vector2(50 + i % 2, 50); // moving over the button: enter once, then moves
            tw.World.Step(1f / 60f);
            InterfaceDrawList.Collect(tw.World, Metrics, commands);
        }

        // Warm-up: first-time work such as building layouts and growing the list happens here,
        // before anything is measured.
        for (var i = 0; i < 20; i++) Frame(i);
        // Split so a failure says which half allocates; rounds so a one-off tier-up recompilation is not
        // counted as a per-frame allocation.
        var route = Allocations.Steady(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Switching between x = 50 and 51 gives each Route call a pointer that has moved
                // but is still over the button, so move handling is measured and not just an idle
                // pointer.
                tw.Input.Pointer = new Vector2(50 + i % 2, 50);
                tw.World.Pointer.Route();
            }
        });
        var draw = Allocations.Steady(() =>
        {
            for (var i = 0; i < 100; i++) InterfaceDrawList.Collect(tw.World, Metrics, commands);
        });
        // Comparing both as one tuple makes a failure show the two figures together.
        Assert.Equal((0L, 0L), (route, draw));
    }
}
