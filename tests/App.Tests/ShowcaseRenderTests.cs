/*
 * Checks a real frame of the showcase against positions worked out from the scene itself.
 * ShowcaseShot runs the program when its Shot is first read, and the tests of ShowcaseRenderTests
 * share that picture as a class fixture. Tests that need a position build a fresh World in-process
 * at the same pixel size, project an object to the screen and sample the screenshot there.
 * PeriodicScreenshotTests makes a run of its own, while ShowcaseFadeTests only steps a World and
 * starts no program.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Showcase;
using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>Runs the showcase once in a 1920×1080 window on a fixed step and keeps its last frame.</summary>
public sealed class ShowcaseShot
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// Lazy runs Take once and also keeps an exception it throws, so after a failed run the tests
    /// that read Shot report the same failure instead of starting the program again.
    /// </summary>
    private readonly Lazy<Screenshot> _shot;

    public ShowcaseShot() => _shot = new Lazy<Screenshot>(Take);

    public Screenshot Shot => _shot.Value;
    public string Path { get; } = CommandLineTests.TempFile("showcase.png");

    private Screenshot Take()
    {
        // 120 frames of 1/60 s make two seconds, well past the one-second fade that
        // ShowcaseFadeTests pins down; a much shorter run would leave the cover tinting the
        // sampled pixels.
        var result = AppProcess.Run(
            ["--scene", ShowcaseScene.Path, "--window", $"{Width}x{Height}", "--frames", "120", "--step", "0.0166667", "--mute", "--screenshot", Path,
             "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(Path);
    }

    /// <summary>The showcase (or another scene) as the platform sees it, for projecting its objects onto the screenshot.</summary>
    public static World BuildWorld(string scene = ShowcaseScene.Path)
    {
        var world = new World();
        // Projection depends on the screen size, so this must equal the size given to --window, or
        // projected points miss their objects in the picture.
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        world.Scenes.Load(scene);
        world.EndFrame();
        return world;
    }
}

public class ShowcaseRenderTests(ShowcaseShot fixture) : IClassFixture<ShowcaseShot>
{
    private Screenshot Shot => fixture.Shot;

    [DisplayFact]
    public void The_screenshot_has_the_window_size()
    {
        Assert.Equal(ShowcaseShot.Width, Shot.Width);
        Assert.Equal(ShowcaseShot.Height, Shot.Height);
    }

    [DisplayFact]
    public void The_sky_runs_from_its_top_colour_to_a_paler_horizon()
    {
        var world = ShowcaseShot.BuildWorld();
        var env = SceneEnvironment.Of(world);
        // Left of the panel and the sprite, where only sky is.
        var top = Shot[60, 2];
        var camera = Camera.Main(world)!;
        // A point 500 units ahead at the camera's own height marks the horizon. Its row is reused
        // at column 60, which relies on a camera without roll, and 12 pixels up puts the sample in
        // the sky.
        var horizon = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0f, 0f, 500f))!.Value;
        var nearHorizon = Shot[60, (int)horizon.Y - 12];

        Assert.True(Screenshot.Distance(top, nearHorizon) > 60, $"top {top} and horizon {nearHorizon} barely differ");
        Assert.True(nearHorizon.B > top.B - 10 && nearHorizon.R > top.R + 40, $"horizon {nearHorizon} is not paler than the top {top}");
        // The top row shows the sky at its own elevation: between the horizon and zenith colours, nearer the zenith.
        var (tr, tg, tb, _) = env.skyTopColour.ToBytes();
        Assert.True(Math.Abs(top.B - tb) < 40 && top.R < 160, $"top {top} is far from the sky colour ({tr},{tg},{tb})");
    }

    public static TheoryData<string> ShapeNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in ShowcaseScene.Props) data.Add(p.Name);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(ShapeNames))]
    public void Each_shape_shows_its_own_colour_where_the_camera_projects_it(string name)
    {
        var world = ShowcaseShot.BuildWorld();
        var camera = Camera.Main(world)!;
        var prop = ShowcaseScene.Props.Single(p => p.Name == name);
        var at = camera.WorldToScreenPoint(world.Find(name)!.Transform.Position)!.Value;

        var pixels = Shot.Around(at.X, at.Y, 20).ToList();
        var matching = pixels.Count(px => SameHue(px, prop.Colour));
        // An unclipped square is 41 pixels a side, 1681 in all, so at least 561 must match; the
        // rest may be whatever lies around a narrow shape.
        Assert.True(matching > pixels.Count / 3, $"{name} at ({at.X:0}, {at.Y:0}): only {matching} of {pixels.Count} pixels have its hue");
    }

    [DisplayFact]
    public void Shapes_are_lit_from_the_sun_side_not_flat()
    {
        // The sun shines from the camera's left: the sphere's left half is brighter than its right half.
        var world = ShowcaseShot.BuildWorld();
        var camera = Camera.Main(world)!;
        var sphere = world.Find("Blue Sphere")!.Transform.Position;
        // Both points end up 0.3 nearer the camera in Z, on the side it sees, and differ only in
        // X: the offset is subtracted here and added below, hence the opposite signs of Z.
        var left = camera.WorldToScreenPoint(sphere - new Vector3(0.35f, 0f, 0.3f))!.Value;
        var right = camera.WorldToScreenPoint(sphere + new Vector3(0.35f, 0f, -0.3f))!.Value;
        var l = Shot[(int)left.X, (int)left.Y];
        var r = Shot[(int)right.X, (int)right.Y];
        Assert.True(l.B > r.B + 30, $"left {l} is not brighter than right {r}");
    }

    [DisplayFact]
    public void The_fade_in_has_finished()
    {
        // A leftover cover would darken everything; the ground keeps its lit green.
        var world = ShowcaseShot.BuildWorld();
        var camera = Camera.Main(world)!;
        var ground = camera.WorldToScreenPoint(new Vector3(0f, 0f, -3f))!.Value;
        var px = Shot[(int)ground.X, (int)ground.Y];
        Assert.True(px.G > 130 && px.G > px.R + 30 && px.G > px.B + 30, $"ground {px} is not a lit green");
    }

    [DisplayFact]
    public void The_drizzle_falls_as_pale_streaks_over_the_ground()
    {
        // Below eye height the streaks stand against the green ground, where no pale pixel is otherwise.
        var world = ShowcaseShot.BuildWorld();
        var camera = Camera.Main(world)!;
        var drizzle = world.Find("Drizzle")!.Transform.Position;
        // The higher point has the smaller screen row, so it must be the first corner given to In;
        // with the corners swapped In would yield no pixels.
        var top = camera.WorldToScreenPoint(drizzle with { X = drizzle.X - 1.5f, Y = 1.8f, Z = drizzle.Z - 1.5f })!.Value;
        var bottom = camera.WorldToScreenPoint(drizzle with { X = drizzle.X + 1.5f, Y = 0.2f, Z = drizzle.Z - 1.5f })!.Value;
        var pale = Shot.In((int)top.X, (int)top.Y, (int)bottom.X, (int)bottom.Y).Count(px => px.R > 170 && px.G > 170 && px.B > 170);
        Assert.True(pale > 30, $"only {pale} pale pixels between ({top.X:0}, {top.Y:0}) and ({bottom.X:0}, {bottom.Y:0})");
    }

    /// <summary>The panel's rectangle on screen: the bounding box of its projected corners.</summary>
    private static (int X0, int Y0, int X1, int Y1) PanelOnScreen(World world)
    {
        var camera = Camera.Main(world)!;
        var canvas = world.Find("Info Panel")!.GetComponent<Canvas>()!;
        var size = canvas.Size;
        // The corners go from canvas to world and then through the camera. Seen at an angle they
        // need not form an upright rectangle, so the extremes are taken and the box may include
        // some background.
        var corners = new[] { Vector2.Zero, new Vector2(size.X, 0), new Vector2(0, size.Y), size }
            .Select(c => camera.WorldToScreenPoint(Vector3.Transform(new Vector3(c, 0f), canvas.CanvasToWorld))!.Value).ToArray();
        return ((int)corners.Min(c => c.X), (int)corners.Min(c => c.Y), (int)corners.Max(c => c.X), (int)corners.Max(c => c.Y));
    }

    [DisplayTheory]
    [InlineData("#DEB638", 40)]
    [InlineData("#B36C25", 40)]
    [InlineData("#00AF4B", 40)]
    [InlineData("#FFFFFF", 100)]
    public void The_panel_shows_its_rich_text_colours(string hex, int atLeast)
    {
        var world = ShowcaseShot.BuildWorld();
        var (x0, y0, x1, y1) = PanelOnScreen(world);
        Colour.TryParseHex(hex, out var colour);
        var (r, g, b, _) = colour.ToBytes();
        var want = new Color(r, g, b, (byte)255);

        // Distance adds up the red, green and blue differences, so the channels share the 30: a
        // pixel off by (10, 10, 9) counts, one off by (10, 10, 10) does not. Alpha plays no part.
        var inPanel = Shot.In(x0, y0, x1, y1).Count(px => Screenshot.Distance(px, want) < 30);
        Assert.True(inPanel >= atLeast, $"{hex}: {inPanel} pixels in the panel ({x0},{y0})-({x1},{y1})");
    }

    [DisplayFact]
    public void The_panel_board_is_dark_and_see_through_over_the_sky()
    {
        var world = ShowcaseShot.BuildWorld();
        var (x0, y0, x1, y1) = PanelOnScreen(world);
        // Just inside the top-left corner: board over sky, darker than the sky beside the panel but not black.
        var board = Shot[x0 + 12, y0 + 6];
        // Taken from the same row as the board sample, so the sky's change of colour with height
        // does not enter the comparison.
        var sky = Shot[x0 - 20, y0 + 6];
        Assert.True(board.R + board.G + board.B < (sky.R + sky.G + sky.B) / 2, $"board {board} vs sky {sky}");
        Assert.True(board.B > 20, $"board {board} hides the sky completely");
    }

    [DisplayFact]
    public void The_overlay_caption_is_white_text_on_its_band()
    {
        var world = ShowcaseShot.BuildWorld();
        var band = world.Find("Caption Band")!.GetComponent<RectTransform>()!.GetScreenRect();
        var pixels = Shot.In((int)band.X, (int)band.Y, (int)(band.X + band.Width), (int)(band.Y + band.Height)).ToList();
        var white = pixels.Count(px => px.R > 235 && px.G > 235 && px.B > 235);
        var dark = pixels.Count(px => px.R + px.G + px.B < 200);
        Assert.True(white > 2000, $"{white} white pixels in the caption band {band}");
        Assert.True(dark > pixels.Count / 2, $"the band {band} is not mostly dark ({dark} of {pixels.Count})");
    }

    /// <summary>A lit pixel of the colour: the same channel proportions, whatever the brightness.</summary>
    private static bool SameHue(Color px, Colour colour)
    {
        var sum = px.R + px.G + px.B;
        // Bytes this small round too coarsely to give reliable proportions, and a black pixel
        // would divide by zero below.
        if (sum < 40) return false;
        // Dividing by the channel sum cancels brightness. Colour (1, 0.5, 0.5) and pixel (100, 50,
        // 50) both become (0.5, 0.25, 0.25), distance 0, while a grey pixel becomes a third in
        // each channel, about 0.2 away, and fails.
        var want = new Vector3(colour.R, colour.G, colour.B) / (colour.R + colour.G + colour.B);
        var got = new Vector3(px.R, px.G, px.B) / sum;
        return Vector3.Distance(want, got) < 0.12f;
    }
}

public class PeriodicScreenshotTests
{
    [DisplayFact]
    public void Screenshot_every_saves_numbered_frames_on_the_game_clock_and_the_last_frame()
    {
        var last = CommandLineTests.TempFile("run.png");
        var dir = Path.GetDirectoryName(last)!;
        // 25 steps of 0.1 s reach 2.5 s, so the one-second interval falls due twice, at about 1 s
        // and 2 s; the third picture is the last frame.
        var result = AppProcess.Run(
            ["--window", "320x200", "--frames", "25", "--step", "0.1", "--screenshot-every", "1", "--screenshot", last, "--mute",
             "--settings", Path.Combine(dir, "settings.json")],
            Display.Name);

        Assert.True(result.ExitCode == 0, result.Stderr);
        // The whole directory is listed, so no other PNG may be written there; the settings file
        // is JSON and does not count. Names are sorted because GetFiles promises no order.
        var shots = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "run-0001.png", "run-0002.png", "run.png" }, shots);
        Assert.Equal(320, new Screenshot(last).Width);
    }
}

public class ShowcaseFadeTests
{
    [Theory]
    [InlineData(1, 0.98f, true)]
    [InlineData(30, 0.5f, true)]
    [InlineData(61, 0f, false)]
    public void The_cover_clears_over_one_second_of_scaled_time_then_hides(int frames, float alpha, bool shown)
    {
        var world = ShowcaseShot.BuildWorld();
        var cover = world.Find("Cover")!;
        // One step leaves 1 - 1/60, about 0.983, and 30 leave 0.5. The 61st goes one step past the
        // full second, where the cover must be inactive as well as clear.
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);

        Assert.Equal(alpha, cover.GetComponent<OpacityGroup>()!.alpha, 0.02f);
        Assert.Equal(shown, cover.ActiveInHierarchy);
    }

    [Fact]
    public void At_time_scale_0_the_cover_stays()
    {
        var world = ShowcaseShot.BuildWorld();
        world.Time.TimeScale = 0f;
        // These steps add up to two unscaled seconds, twice the length of the fade, so a fade that
        // ignored TimeScale would be over by now.
        for (var i = 0; i < 120; i++) world.Step(1f / 60f);

        Assert.Equal(1f, world.Find("Cover")!.GetComponent<OpacityGroup>()!.alpha);
    }
}
