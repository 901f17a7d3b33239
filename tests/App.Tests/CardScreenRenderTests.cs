using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>The slideshow's card screen over the broken bridge, drawn in a real window: as it comes up and once it is up.</summary>
public sealed class CardScreenShots
{
    public const int Width = 960, Height = 540;

    private readonly Lazy<(Screenshot Rising, Screenshot Up)> _shots;

    // Five frames: a fifth of a second into the half second in which the screen comes up out of black.
    public CardScreenShots() => _shots = new Lazy<(Screenshot, Screenshot)>(() => Screenshot.Both(() => Take(5, "rising"), () => Take(40, "up")));

    public Screenshot Rising => _shots.Value.Rising;
    public Screenshot Up => _shots.Value.Up;

    private static Screenshot Take(int frames, string name)
    {
        // 0.05 s steps: 40 frames are two seconds, well past the half second the screen takes to come up.
        var path = CommandLineTests.TempFile($"cards-{name}.png");
        var result = AppProcess.Run(
            ["--slideshow", "--scene", "3", "--window", $"{Width}x{Height}", "--frames", frames.ToString(), "--step", "0.05", "--mute",
             "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(path);
    }
}

public class CardScreenRenderTests(CardScreenShots shots) : IClassFixture<CardScreenShots>
{
    private static readonly Color CardFace = new(247, 240, 219, 255);

    private static int Luma(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    [DisplayFact]
    public void The_card_stands_at_the_left_on_its_light_face_and_the_place_shows_beside_it()
    {
        var up = shots.Up;
        // Below the card's text and left of its footer, where nothing but the card's face is drawn (half of
        // 1920x1080's 130, 875).
        Assert.All(up.Around(65, 437, 5), c => Assert.True(Screenshot.Distance(c, CardFace) < 30, $"card face pixel {c}"));
        // Right of the card: the place, neither the card nor black.
        var place = up.In(560, 120, 940, 480).ToList();
        Assert.True(place.Count(c => Screenshot.Distance(c, CardFace) < 30) < place.Count / 10, "the card's face covers the place");
        Assert.True(place.Average(Luma) > 40, $"the place is dark: mean luma {place.Average(Luma):0}");
    }

    [DisplayFact]
    public void The_screen_comes_up_out_of_black()
    {
        var rising = shots.Rising.In(0, 0, CardScreenShots.Width, CardScreenShots.Height).Average(Luma);
        var up = shots.Up.In(0, 0, CardScreenShots.Width, CardScreenShots.Height).Average(Luma);
        Assert.True(up > 80, $"the screen once up has a mean luma of {up:0}");
        Assert.True(rising > 0.15 * up && rising < 0.75 * up, $"a fifth of a second in, the mean luma is {rising:0} against {up:0} once up");
        // The way out is not faded with the rest: the Leave button (half of 1920x1080's 1480..1860, 19..91) reads the same.
        var leaveRising = shots.Rising.In(745, 14, 925, 42).Average(Luma);
        var leaveUp = shots.Up.In(745, 14, 925, 42).Average(Luma);
        Assert.True(Math.Abs(leaveRising - leaveUp) < 0.1 * leaveUp, $"the Leave button's mean luma is {leaveRising:0} rising against {leaveUp:0} once up");
    }
}
