using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Cards;

/// <summary>
/// The slideshow for an unattended screen: the start menu's card screen, then each place of the tour with
/// its fact cards, each moving on by itself ten seconds after it shows, round to the start menu again.
/// Whether it runs is kept in the world, beside the scenes rather than in them, so it lasts across the
/// loads of its loop; it is never saved, and any scene outside the loop ends it.
/// </summary>
public sealed class Slideshow
{
    /// <summary>The build indices the card screens lead through, in order: the start menu, scenes 2 to 7, the final menu.</summary>
    public static readonly IReadOnlyList<int> Loop = [0, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The build index of the start menu, where the slideshow begins and where leaving it lands.</summary>
    public const int StartMenuIndex = 0;

    private Slideshow() { }

    /// <summary>Left for the start menu from a scene of the loop: the menu puts its focus back on Slideshow.</summary>
    public sealed class LeftFrom;

    /// <summary>Whether the start menu being built was reached by leaving the slideshow; asks only once.</summary>
    public static bool TakeLeft(World world)
    {
        var left = world.GetState<LeftFrom>() is not null;
        world.SetState<LeftFrom>(null);
        return left;
    }

    public static bool IsOn(World world) => world.GetState<Slideshow>() is not null;

    /// <summary>Turns the slideshow on: the next start menu, or the scene of the loop loaded next, shows its card screen.</summary>
    public static void Start(World world)
    {
        if (!IsOn(world)) world.Log.Info("Slideshow started.");
        world.SetState(new Slideshow());
    }

    /// <summary>Turns it off; nothing it showed is touched.</summary>
    public static void Stop(World world)
    {
        if (IsOn(world)) world.Log.Info("Slideshow left.");
        world.SetState<Slideshow>(null);
    }

    /// <summary>Whether a build index has a card screen of the loop.</summary>
    public static bool InLoop(int buildIndex) => Loop.Contains(buildIndex);

    /// <summary>
    /// The scene's builder as the catalogue registers it: while the slideshow runs, a scene of its loop past
    /// the start menu is built as its card screen over the place instead, and any scene outside the loop ends
    /// the slideshow first. The start menu shows its own card screen. Only the desktop tour has a slideshow.
    /// </summary>
    public static Action<World> Hook(int buildIndex, TourVariant variant, Action<World> build)
    {
        var ownScreen = variant == TourVariant.Desktop && buildIndex != StartMenuIndex && InLoop(buildIndex);
        return world =>
        {
            if (IsOn(world) && ownScreen)
            {
                SlideshowScene.Build(world, buildIndex);
                return;
            }
            if (variant != TourVariant.Desktop || !InLoop(buildIndex)) Stop(world);
            build(world);
        };
    }

    /// <summary>
    /// Shows the start menu's card screen in place of the menu (hidden meanwhile) and turns the slideshow on.
    /// Leaving takes the screen away and gives the menu back; the next time makes a new screen, whose ten
    /// seconds count afresh.
    /// </summary>
    public static CardScreen ShowOnMenu(World world, SceneObject menu, Action? onLeft = null)
    {
        Start(world);
        menu.SetActive(false);
        using (world.Batch())
        {
            return CardScreen.Build(world, StartMenuIndex, screen =>
            {
                // Hidden first, so its advance cannot run in this frame before the object goes.
                screen.SetActive(false);
                world.Destroy(screen);
                Stop(world);
                menu.SetActive(true);
                onLeft?.Invoke();
            });
        }
    }

    /// <summary>
    /// Leaves the slideshow from a scene of its loop: the card screen is hidden at once, so its ten-second
    /// advance (which may fall in this very frame) can no longer load the next place, and the start menu loads.
    /// </summary>
    public static void LeaveToMenu(World world, SceneObject screen)
    {
        screen.SetActive(false);
        Stop(world);
        world.SetState(new LeftFrom());
        world.Scenes.Load(StartMenuIndex);
    }
}
