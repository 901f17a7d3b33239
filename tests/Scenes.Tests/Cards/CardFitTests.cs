/*
 * Walks every screen of the slideshow loop at 1920x1080 and 1280x720, shows its fact cards and
 * then its deck cards one at a time, and gathers what LayoutCheck finds before asserting once, so
 * a single run lists all the trouble of a screen.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Cards;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Cards;

/// <summary>Every card of every card screen, laid out with the real font at both window sizes: nothing runs out or overlaps.</summary>
public class CardFitTests
{
    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.DejaVu(AssetPaths.Root);

    public static TheoryData<int, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var index in Slideshow.Loop)
            foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
                data.Add(index, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Every_card_fits_its_screen(int index, int width, int height)
    {
        var t = new TestWorld();
        t.World.Screen.Width = width;
        t.World.Screen.Height = height;
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        // Start has to come before Load: with the slideshow off the same index loads as a plain
        // tour scene, and CardScreen.Of would have nothing to return.
        Slideshow.Start(t.World);
        t.World.Scenes.Load(index);
        t.World.EndFrame();
        t.Frames(2);
        var screen = CardScreen.Of(t.World)!;

        var problems = new List<string>();
        void Check(IReadOnlyList<SceneObject> cards)
        {
            foreach (var card in cards)
            {
                // Leaves just this card of its list active, so cards that take turns on screen are
                // not reported as overlapping.
                foreach (var other in cards) other.SetActive(other == card);
                t.Frames();
                problems.AddRange(LayoutCheck.Problems(t.World, Font, screen.Root).Select(p => $"'{card.Name}': {p}"));
            }
        }
        Check(screen.FactCards);
        Check(screen.DeckCards);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
