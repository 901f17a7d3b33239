using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>
/// Every panel of every built scene, laid out with the real font at the two window sizes the tour offers
/// first, in both variants (the headset's world panels too): no text runs out of its box, no button label wraps, no text lies over a control or other text.
/// </summary>
public class InterfaceFitTests
{
    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.DejaVu(AssetPaths.Root);

    public static TheoryData<string, TourVariant, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, TourVariant, int, int>();
        foreach (var variant in Enum.GetValues<TourVariant>())
            foreach (var e in SceneCatalogueBuilder.Create(variant).Entries)
                foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
                    data.Add(e.Path, variant, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_panel_fits_its_box(string scene, TourVariant variant, int width, int height)
    {
        var tour = Sized(scene, variant, width, height);

        var problems = new List<string>();
        problems.AddRange(LayoutCheck.Problems(tour.World, Font));
        tour.OpenEachPanel(panel =>
            problems.AddRange(LayoutCheck.Problems(tour.World, Font, panel).Select(p => $"with '{LayoutCheck.PathOf(panel)}' open: {p}")));

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void No_wrapped_text_leaves_a_word_alone(string scene, TourVariant variant, int width, int height)
    {
        var tour = Sized(scene, variant, width, height);

        var problems = new List<string>();
        problems.AddRange(LayoutCheck.LoneWords(tour.World, Font));
        tour.OpenEachPanel(panel => problems.AddRange(LayoutCheck.LoneWords(tour.World, Font, panel)));

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static TourWorld Sized(string scene, TourVariant variant, int width, int height)
    {
        var tour = new TourWorld(scene, variant);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        tour.T.Frames(2);
        return tour;
    }
}
