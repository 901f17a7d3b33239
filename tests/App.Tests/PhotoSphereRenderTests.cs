/*
 * Compares chosen pixels of a rendered preview with the panorama texels they should show. The
 * program is run for a screenshot, then each pixel's ray is cast from the main camera of a world
 * built in-process and its direction is turned into panorama coordinates. Both sides take their
 * size from ShowcaseShot, so a ray and a pixel with the same coordinates belong together.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Preview;
using Raylib_cs;

namespace DorvaneTour.App.Tests;

public class PhotoSphereRenderTests
{
    private const int Width = ShowcaseShot.Width, Height = ShowcaseShot.Height;

    [DisplayFact]
    public void The_player_inside_a_photo_sphere_sees_its_panorama_in_its_own_colours_all_round_the_view()
    {
        var path = CommandLineTests.TempFile("photo-sphere.png");
        var result = AppProcess.Run(
            ["--scene", ComponentsPreviewScene.Path, "--window", $"{Width}x{Height}", "--frames", "30", "--step", "0.0166667", "--mute",
             "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var shot = new Screenshot(path);

        var camera = Platform.Camera.Main(ShowcaseShot.BuildWorld(ComponentsPreviewScene.Path))!;
        var panorama = ComponentsPreviewScene.Panorama(0);

        // Sky, hills and ground at both sides of the view, clear of the buttons, hints and the rock stand.
        foreach (var (x, y) in new[] { (300, 300), (1650, 420), (150, 760), (1800, 980), (700, 620) })
        {
            var d = camera.ScreenPointToRay(new Vector2(x, y)).Direction;
            // Direction +Z gives 0 and +X gives 0.25; -X gives -0.25, which the next line wraps to
            // 0.75.
            var u = MathF.Atan2(d.X, d.Z) / MathF.Tau;
            if (u < 0f) u += 1f;
            // Straight up is 0, the panorama's first row, and straight down is 1. The clamp
            // matters because Acos returns NaN if rounding takes Y past 1.
            var v = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI;
            var expected = Texel(panorama, u, v);
            var seen = shot.Around(x, y, 2).ToList();
            Assert.True(seen.Any(c => Screenshot.Distance(c, expected) < 45),
                $"at ({x},{y}) the panorama has {expected}, the screen shows {seen[seen.Count / 2]}");
        }
    }

    private static Color Texel(Sprite s, float u, float v)
    {
        // A tiny negative u can wrap to exactly 1, which would index one texel past the row.
        var x = Math.Clamp((int)(u * s.Width), 0, s.Width - 1);
        var y = Math.Clamp((int)(v * s.Height), 0, s.Height - 1);
        var k = (y * s.Width + x) * 4;
        var p = s.Pixels;
        return new Color(p[k], p[k + 1], p[k + 2], p[k + 3]);
    }
}
