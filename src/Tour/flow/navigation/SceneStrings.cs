namespace DorvaneTour.Tour;

/// <summary>
/// Every scene string the tour's code loads, exactly as the loader is given it. The scene builders register
/// themselves under these strings.
/// </summary>
public static class SceneStrings
{
    public const string DesktopScene1 = "DorvaneDesktop/Scenes/Scene 1 (Intro)";
    public const string Scene1 = "Scenes/Scene 1 (Intro)";
    public const string ExploreMode = "Scenes/ExploreMode";
    public const string ScenesMainMenu = "Scenes/Main Menu";
    public const string Scene2 = "DorvaneDesktop/Scenes/Scene 2 (Trailhead)";
    public const string Scene3 = "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)";
    public const string Scene4 = "DorvaneDesktop/Scenes/Scene 4 (Transportation) VR";
    public const string Scene5 = "DorvaneDesktop/Scenes/Scene 5 (Zinc Plant)";
    public const string Scene6 = "DorvaneDesktop/Scenes/Scene 6 (Acid Rain) VR";
    public const string Scene7 = "DorvaneDesktop/Scenes/Scene 7 (Ending)";

    /// <summary>
    /// Where the tour ends, by its bare name: the loader resolves it to the scene of that name (with the menu
    /// registered as <see cref="ScenesMainMenu"/>, that one). The survey page opens with it.
    /// </summary>
    public const string MainMenu = "Main Menu";

    public const string StartMenu = "DorvaneDesktop/Scenes/Start Menu";

    /// <summary>The build index of the scene in which the skip key reveals its object instead of moving on.</summary>
    public const int SkipRevealBuildIndex = 8;

    /// <summary>All of them, each once, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        DesktopScene1, Scene1, ExploreMode, ScenesMainMenu, Scene2, Scene3, Scene4, Scene5, Scene6, Scene7, MainMenu, StartMenu,
    ];

    /// <summary>The scene that follows scene <paramref name="sceneNumber"/> (1 to 7); null for any other number.</summary>
    public static string? After(int sceneNumber) => sceneNumber switch
    {
        1 => Scene2,
        2 => Scene3,
        3 => Scene4,
        4 => Scene5,
        5 => Scene6,
        6 => Scene7,
        7 => MainMenu,
        _ => null,
    };

    public const int LastSceneNumber = 7;
}
