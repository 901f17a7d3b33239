using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Leads from a narrated scene to the next: a click on its collider fades the cover in and then loads the
/// scene after <see cref="current"/>; after the last scene it loads the main menu and opens the survey page.
/// </summary>
public sealed class SceneChanger : Component, IColliderMouseListener
{
    public const string DefaultSurveyUrl = "https://survey.dorvane-tour.example/end-of-tour";

    /// <summary>Scene number of this scene, 1 to 7.</summary>
    public int current;

    /// <summary>Seconds the cover takes to become opaque.</summary>
    public float fadeDuration = 0.5f;

    /// <summary>The full-screen cover; without one the scene changes at once.</summary>
    public OpacityGroup? canvasGroup;

    /// <summary>The end-of-tour survey page, opened in the browser after the last scene.</summary>
    public string surveyUrl = DefaultSurveyUrl;

    void IColliderMouseListener.OnMouseButtonDown() => StartRoutine(FadeIn(), nameof(FadeIn));

    public IEnumerator<Wait> FadeIn()
    {
        if (canvasGroup is null)
        {
            ChangeScene(current);
            yield break;
        }
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            canvasGroup.alpha = Math.Clamp(elapsed / fadeDuration, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        // The load is asked for only once the cover is fully opaque.
        canvasGroup.alpha = 1f;
        ChangeScene(current);
    }

    public void ChangeScene(int currScene)
    {
        var next = SceneStrings.After(currScene);
        if (next is null) return;
        if (currScene == SceneStrings.LastSceneNumber) TourProgress.Clear(World.Settings);
        World.Scenes.Load(next);
        // The guarded service opens only http and https addresses.
        if (currScene == SceneStrings.LastSceneNumber) World.App.OpenUrl(surveyUrl);
    }

    public void LoadMainMenu() => World.Scenes.Load(SceneStrings.StartMenu);

    public void QuitGame() => Quitting.Quit(World);
}

/// <summary>The one way the tour quits: say so in the log, then ask the application to close.</summary>
internal static class Quitting
{
    public static void Quit(World world)
    {
        world.Log.Info("quit");
        world.App.Quit();
    }
}

/// <summary>A quit button's target.</summary>
public sealed class QuitGame : Component
{
    public void CloseApplication() => Quitting.Quit(World);
}

/// <summary>Starts the story from a menu: the menu's cover fades in, then scene 1 loads.</summary>
public sealed class StartGame : Component
{
    public FadeCanvas? canvas;

    public void LoadScene1() => StartRoutine(LoadSceneAfterFade(), nameof(LoadSceneAfterFade));

    /// <summary>Continues a tour left part-way, behind the same fade.</summary>
    public void LoadResumeScene()
    {
        if (TourProgress.ResumeScene(World.Settings) is { } n) StartRoutine(LoadSceneAfterFade(TourProgress.SceneString(n)), nameof(LoadSceneAfterFade));
    }

    public IEnumerator<Wait> LoadSceneAfterFade() => LoadSceneAfterFade(SceneStrings.DesktopScene1);

    private IEnumerator<Wait> LoadSceneAfterFade(string scene)
    {
        if (canvas is null)
        {
            // Without its cover the menu still has to start the story.
            Log.Warning(scene == SceneStrings.DesktopScene1 ? "StartGame has no fade canvas; loading scene 1 without a fade." : $"StartGame has no fade canvas; loading {scene} without a fade.", this);
            World.Scenes.Load(scene);
            yield break;
        }
        // The fade runs on the canvas itself and takes as long as the wait.
        canvas.StartRoutine(canvas.Fade(0f, 1f), nameof(FadeCanvas.Fade));
        yield return Wait.Seconds(canvas.fadeDuration);
        World.Scenes.Load(scene);
    }
}

/// <summary>The menu's buttons, and the default settings written when the menu starts.</summary>
public sealed class MainMenuManager : Component
{
    protected override void OnStart() => TourSettings.WriteDefaultsIfMissing(World.Settings);

    public void StartStoryMode() => World.Scenes.Load(SceneStrings.Scene1);
    public void StartExploreMode() => World.Scenes.Load(SceneStrings.ExploreMode);
    public void StartMainMenu() => World.Scenes.Load(SceneStrings.ScenesMainMenu);
}

/// <summary>
/// Jumps to the next scene in build order when Tab is released; in the reveal scene it shows its own object's
/// renderer and canvas instead.
/// </summary>
public sealed class Skip : Component
{
    protected override void OnFrame()
    {
        if (!World.Input.GetKeyUp(Key.Tab)) return;
        var index = World.Scenes.ActiveBuildIndex;
        if (index != SceneStrings.SkipRevealBuildIndex)
        {
            World.Scenes.Load(index + 1);
            return;
        }
        Log.Info("tab", this);
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = true;
        else if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = true;
        var canvas = GetComponentInChildren<Canvas>();
        if (canvas is not null) canvas.Enabled = true;
    }
}
