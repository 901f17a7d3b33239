/*
 * Tests which scene each navigation call requests, and what else it does: opening the survey page,
 * writing default settings or quitting. TourWorld supplies the shared setup, a simulated world
 * with a filled scene catalogue and a launcher that stores its arguments. Most tests add one
 * component, call one operation and read PendingLoad before a frame runs, because completing the
 * frame turns the pending scene into the active one.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

/// <summary>A world whose catalogue holds every scene string the tour loads, and a browser that only records.</summary>
public sealed class TourWorld
{
    public readonly TestWorld T = new();
    /// <summary>
    /// Holds one argument array per launch, so tests can check both how often the browser was asked
    /// for and how the address was split.
    /// </summary>
    public readonly List<string[]> Launched = new();

    public TourWorld(int paddingScenes = 0)
    {
        // Padding scenes shift the tour's scenes to later build indices.
        for (var i = 0; i < paddingScenes; i++) World.Scenes.Catalogue.Add("Padding " + i, _ => { });
        // "Main Menu" is a bare name: the loader resolves it to "Scenes/Main Menu", as the build will.
        foreach (var scene in SceneStrings.All)
            if (scene != SceneStrings.MainMenu) World.Scenes.Catalogue.Add(scene, _ => { });
        // Returning true reports a successful launch, so the service behaves as if a browser had
        // opened.
        World.App.Launcher = (file, args) => { Launched.Add(args); return true; };
    }

    public World World => T.World;
    /// <summary>
    /// Null both before a request and after its load has completed, so read it before the
    /// requesting frame ends.
    /// </summary>
    public string? PendingLoad => World.Scenes.Pending?.Path;

    /// <summary>The catalogue entry a scene string resolves to.</summary>
    public string? Resolved(string scene) => World.Scenes.Catalogue.Find(scene)?.Path;
}

public class NavigationTests
{
    [Fact]
    public void The_catalogue_strings_are_the_tours_own_and_each_is_listed_once()
    {
        // Compares order as well as content, so adding, renaming or moving a scene string must be
        // repeated here.
        Assert.Equal(
        [
            "DorvaneDesktop/Scenes/Scene 1 (Intro)", "Scenes/Scene 1 (Intro)", "Scenes/ExploreMode", "Scenes/Main Menu",
            "DorvaneDesktop/Scenes/Scene 2 (Trailhead)", "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)",
            "DorvaneDesktop/Scenes/Scene 4 (Transportation) VR", "DorvaneDesktop/Scenes/Scene 5 (Zinc Plant)",
            "DorvaneDesktop/Scenes/Scene 6 (Acid Rain) VR", "DorvaneDesktop/Scenes/Scene 7 (Ending)", "Main Menu",
            "DorvaneDesktop/Scenes/Start Menu",
        ], SceneStrings.All);
    }

    [Theory]
    [InlineData(1, "DorvaneDesktop/Scenes/Scene 2 (Trailhead)")]
    [InlineData(2, "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)")]
    [InlineData(3, "DorvaneDesktop/Scenes/Scene 4 (Transportation) VR")]
    [InlineData(4, "DorvaneDesktop/Scenes/Scene 5 (Zinc Plant)")]
    [InlineData(5, "DorvaneDesktop/Scenes/Scene 6 (Acid Rain) VR")]
    [InlineData(6, "DorvaneDesktop/Scenes/Scene 7 (Ending)")]
    [InlineData(7, "Main Menu")]
    public void ChangeScene_loads_the_scene_after_the_given_one(int current, string expected)
    {
        var w = new TourWorld();
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>();

        changer.ChangeScene(current);

        // The expected string is resolved first, because the pending path is the catalogue's full
        // path: "Main Menu" becomes "Scenes/Main Menu". The other strings are already full paths.
        Assert.Equal(w.Resolved(expected), w.PendingLoad);
        Assert.Equal(current == 7 ? 1 : 0, w.Launched.Count);
        w.T.Frames(1);
        Assert.Equal(w.Resolved(expected), w.World.Scenes.Active?.Path);
    }

    /// <summary>
    /// 0 and 8 lie just outside the valid range of 1 to 7, while the negative values catch a lookup
    /// that uses the sign or absolute value wrongly.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void ChangeScene_with_an_unknown_number_loads_nothing_opens_nothing_and_reports_nothing(int current)
    {
        var w = new TourWorld();
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>();
        // Clears whatever the setup logged, so that an empty log afterwards speaks for ChangeScene
        // alone.
        w.T.Log.Clear();

        changer.ChangeScene(current);

        Assert.Null(w.PendingLoad);
        Assert.Empty(w.Launched);
        Assert.Empty(w.World.App.OpenedUrls);
        Assert.Empty(w.T.Log.Entries);
    }

    [Fact]
    public void After_scene_7_the_survey_page_is_opened_once_as_a_single_argument_after_the_menu_load_is_requested()
    {
        var w = new TourWorld();
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>();
        string? pendingWhenOpened = null;
        // Replaces the recording launcher with one that also notes the pending scene at the moment
        // of launch, which is how the order of the two steps becomes visible.
        w.World.App.Launcher = (_, args) => { pendingWhenOpened = w.PendingLoad; w.Launched.Add(args); return true; };

        changer.ChangeScene(7);
        // Further frames and the completed load must not open the page a second time.
        w.T.Frames(3);

        Assert.Equal("Scenes/Main Menu", pendingWhenOpened);
        Assert.Equal([[SceneChanger.DefaultSurveyUrl]], w.Launched);
        Assert.Equal([SceneChanger.DefaultSurveyUrl], w.World.App.OpenedUrls);
        Assert.StartsWith("https://", changer.surveyUrl);
    }

    /// <summary>
    /// Only well-formed http and https addresses launch. Each other case, whether another scheme, a
    /// space, an option-like string, an empty string or null, must leave a warning instead.
    /// </summary>
    [Theory]
    [InlineData("http://survey.example.org/tour?id=1", true)]
    [InlineData("https://survey.example.org/end", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://survey.example.org/", false)]
    [InlineData("https://survey.example.org/a b", false)]
    [InlineData("--new-window", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_survey_address_goes_through_the_guarded_service_which_opens_only_web_addresses(string? url, bool opened)
    {
        var w = new TourWorld();
        var changer = w.T.Create("Arrow").AddComponent<SceneChanger>(c => c.surveyUrl = url!);

        changer.ChangeScene(7);

        Assert.Equal(opened ? 1 : 0, w.Launched.Count);
        Assert.Equal(opened, w.T.Warnings.Any() == false);
        // The tour still ends in the menu.
        Assert.Equal("Scenes/Main Menu", w.PendingLoad);
    }

    /// <summary>
    /// The two menu calls differ: LoadMainMenu goes to the Start Menu scene, while StartMainMenu
    /// goes to Scenes/Main Menu.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> AtOnceLoads => new()
    {
        { "LoadMainMenu", o => o.AddComponent<SceneChanger>().LoadMainMenu(), "DorvaneDesktop/Scenes/Start Menu" },
        { "StartStoryMode", o => o.AddComponent<MainMenuManager>().StartStoryMode(), "Scenes/Scene 1 (Intro)" },
        { "StartExploreMode", o => o.AddComponent<MainMenuManager>().StartExploreMode(), "Scenes/ExploreMode" },
        { "StartMainMenu", o => o.AddComponent<MainMenuManager>().StartMainMenu(), "Scenes/Main Menu" },
    };

    [Theory]
    [MemberData(nameof(AtOnceLoads))]
    public void Menu_operations_load_their_scene_at_once(string operation, Action<SceneObject> call, string expected)
    {
        var w = new TourWorld();
        // The component is added and called without a frame in between, so these operations may
        // not depend on their start having run.
        call(w.T.Create(operation));
        Assert.Equal(expected, w.PendingLoad);
    }

    [Fact]
    public void The_main_menu_writes_missing_defaults_when_it_starts_and_never_overwrites_a_choice()
    {
        var w = new TourWorld();
        w.T.Create("Menu").AddComponent<MainMenuManager>();
        w.T.Frames(1);
        Assert.Equal(1, w.World.Settings.GetInt("Subs"));
        Assert.Equal(0.5f, w.World.Settings.GetFloat("volume"));

        w.World.Settings.SetInt("Subs", 0);
        w.World.Settings.SetFloat("volume", 0.2f);
        // A second menu in the same world stands for a later visit. Subs is 0 by then, so a
        // default check that tested for zero instead of a missing key would wrongly restore 1.
        w.T.Create("Menu again").AddComponent<MainMenuManager>();
        w.T.Frames(1);
        Assert.Equal(0, w.World.Settings.GetInt("Subs"));
        Assert.Equal(0.2f, w.World.Settings.GetFloat("volume"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_writes_quit_to_the_log_and_then_asks_the_application_to_close(bool fromChanger)
    {
        var w = new TourWorld();
        var o = w.T.Create("Quit");
        if (fromChanger) o.AddComponent<SceneChanger>().QuitGame();
        else o.AddComponent<QuitGame>().CloseApplication();

        Assert.True(w.World.App.QuitRequested);
        var messages = w.T.Log.Entries.Select(e => e.Message).ToList();
        // Index 0 means "quit" is the very first log entry, so nothing logged while creating the
        // object may come before it.
        Assert.Equal(0, messages.IndexOf("quit"));
        Assert.Contains("Quit requested.", messages);
    }
}
