using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Where a tour was left: the number of the last narrated scene the player reached, kept until the tour is
/// finished. The menus offer to continue there when that is past the first scene.
/// </summary>
public static class TourProgress
{
    public const string ResumeSceneKey = "ResumeScene";

    /// <summary>The seven scenes' names, in tour order.</summary>
    public static readonly string[] SceneNames =
        ["Intro", "The Trailhead", "The Broken Bridge", "Transportation", "The Zinc Plant", "Acid Rain", "The Ending"];

    public static string SceneName(int number) => SceneNames[number - 1];

    /// <summary>A narrated scene was reached.</summary>
    public static void Record(KeyValueStore store, int sceneNumber)
    {
        if (sceneNumber is >= 1 and <= SceneStrings.LastSceneNumber) store.SetInt(ResumeSceneKey, sceneNumber);
    }

    /// <summary>The tour was finished: nothing is left to continue.</summary>
    public static void Clear(KeyValueStore store) => store.DeleteKey(ResumeSceneKey);

    /// <summary>The scene to continue at, or null when there is none (nothing stored, the first scene, or a stray value).</summary>
    public static int? ResumeScene(KeyValueStore store)
    {
        var n = store.GetInt(ResumeSceneKey);
        return n is >= 2 and <= SceneStrings.LastSceneNumber ? n : null;
    }

    /// <summary>The scene string of a scene after the first (shared by both variants).</summary>
    public static string SceneString(int number) => SceneStrings.After(number - 1)!;

    /// <summary>"Continue: scene 3 — The Broken Bridge".</summary>
    public static string ContinueLabel(int number) =>
        "Continue: scene " + number.ToString(CultureInfo.InvariantCulture) + " \u2014 " + SceneName(number);
}
