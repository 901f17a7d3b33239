namespace DorvaneTour.Scenes;

/// <summary>
/// Where the tour's assets are at run time: the folder copied beside the executable, else the repository's
/// (a run or test from a checkout). Found once.
/// </summary>
public static class AssetPaths
{
    private static readonly Lazy<string> RootFolder = new(FindRoot);

    /// <summary>The assets folder.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>A file below the assets folder, e.g. "sounds/ui_click.ogg".</summary>
    public static string File(string relative) => Path.Combine(Root, relative);

    public static string Sound(string name) => File(Path.Combine("sounds", name + ".ogg"));

    /// <summary>A narration clip of a scene's routine, e.g. scene 3's "TheSequence".</summary>
    public static string NarrationClip(int scene, string routine, string language = "en") =>
        File(Path.Combine("narration", language, "clips", $"scene{scene}-{routine}.ogg"));

    private static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "narration"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "narration")) && Directory.Exists(Path.Combine(candidate, "sounds")))
                return candidate;
        }
        return beside;
    }
}
