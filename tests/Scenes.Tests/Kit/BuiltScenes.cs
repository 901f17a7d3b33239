using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests;

/// <summary>Every narrated scene built so far, for the tests that hold for each of them.</summary>
public static class BuiltScenes
{
    public static readonly string[] Paths = [SceneStrings.DesktopScene1, SceneStrings.Scene2, SceneStrings.Scene3, SceneStrings.Scene4, SceneStrings.Scene5, SceneStrings.Scene6, SceneStrings.Scene7];

    /// <summary>
    /// Controller fields a variant leaves empty on purpose: the desktop's scene 1 has its own tutorial, not the
    /// headset's, and its script goes on without one.
    /// </summary>
    public static bool MayBeEmpty(string field, string controller, TourVariant variant) =>
        (controller, field, variant) is ("SubsScene1", "tutorial", TourVariant.Desktop);

    public static TheoryData<string> Desktop
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var p in Paths) data.Add(p);
            return data;
        }
    }

    public static TheoryData<string, TourVariant> BothVariants
    {
        get
        {
            var data = new TheoryData<string, TourVariant>();
            foreach (var p in Paths)
                foreach (var v in Enum.GetValues<TourVariant>()) data.Add(p, v);
            return data;
        }
    }
}
