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

    private readonly Lazy<Screenshot> _shot;

    public ShowcaseShot() => _shot = new Lazy<Screenshot>(Take);

    public Screenshot Shot => _shot.Value;
    public string Path { get; } = CommandLineTests.TempFile("showcase.png");

    private Screenshot Take()
    {
        var result = AppProcess.Run(
            ["--window", $"{Width}x{Height}", "--frames", "120", "--step", "0.0166667", "--mute", "--screenshot", Path,
             "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(Path);
    }

    /// <summary>The showcase as the platform sees it, for projecting its objects onto the screenshot.</summary>
    public static World BuildWorld()
    {
        var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        world.Scenes.Load(ShowcaseScene.Path);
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
        var top = Shot[ShowcaseShot.Width / 2, 2];
        var camera = Camera.Main(world)!;
        var horizon = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0f, 0f, 500f))!.Value;
        var nearHorizon = Shot[ShowcaseShot.Width / 2, (int)horizon.Y - 12];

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
        Assert.True(matching > pixels.Count / 3, $"{name} at ({at.X:0}, {at.Y:0}): only {matching} of {pixels.Count} pixels have its hue");
    }

    [DisplayFact]
    public void Shapes_are_lit_from_the_sun_side_not_flat()
    {
        // The sun shines from the camera's left: the sphere's left half is brighter than its right half.
        var world = ShowcaseShot.BuildWorld();
        var camera = Camera.Main(world)!;
        var sphere = world.Find("Blue Sphere")!.Transform.Position;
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

    /// <summary>A lit pixel of the colour: the same channel proportions, whatever the brightness.</summary>
    private static bool SameHue(Color px, Colour colour)
    {
        var sum = px.R + px.G + px.B;
        if (sum < 40) return false;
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
        var result = AppProcess.Run(
            ["--window", "320x200", "--frames", "25", "--step", "0.1", "--screenshot-every", "1", "--screenshot", last, "--mute",
             "--settings", Path.Combine(dir, "settings.json")],
            Display.Name);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var shots = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "run-0001.png", "run-0002.png", "run.png" }, shots);
        Assert.Equal(320, new Screenshot(last).Width);
    }
}
