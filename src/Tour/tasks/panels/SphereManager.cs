using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Steps through the seven photo spheres with next and previous buttons, wrapping at both ends. The current
/// sphere is not stored: it is the first active one in viewing order, so a sphere shown by anything else counts.
/// </summary>
public sealed class SphereManager : Component
{
    public SceneObject Sphere3 = null!;
    public SceneObject Sphere7 = null!;
    public SceneObject Sphere9 = null!;
    public SceneObject Sphere11 = null!;
    public SceneObject Sphere13 = null!;
    public SceneObject Sphere15 = null!;
    public SceneObject Sphere17 = null!;

    public SceneObject NextButton = null!;
    public SceneObject PreviousButton = null!;

    private SceneObject[] Spheres => [Sphere3, Sphere7, Sphere9, Sphere11, Sphere13, Sphere15, Sphere17];

    /// <summary>The first active sphere in viewing order, or null.</summary>
    public SceneObject? Current
    {
        get
        {
            var i = CurrentIndex(Spheres);
            return i < 0 ? null : Spheres[i];
        }
    }

    public void nextSphere()
    {
        var spheres = Spheres;
        var i = CurrentIndex(spheres);
        if (i < 0) return;
        var next = (i + 1) % spheres.Length;
        spheres[i].SetActive(false);
        spheres[next].SetActive(true);
        // Arriving at the last sphere hides "next"; wrapping round to the first hides "previous".
        NextButton.SetActive(next != spheres.Length - 1);
        PreviousButton.SetActive(next != 0);
    }

    public void prevSphere()
    {
        var spheres = Spheres;
        var i = CurrentIndex(spheres);
        if (i < 0) return;
        var prev = (i + spheres.Length - 1) % spheres.Length;
        spheres[i].SetActive(false);
        spheres[prev].SetActive(true);
        // Arriving at the first hides "previous"; wrapping round to the last hides "next".
        PreviousButton.SetActive(prev != 0);
        NextButton.SetActive(prev != spheres.Length - 1);
    }

    public void DisableAllSpheres()
    {
        foreach (var s in Spheres) s.SetActive(false);
    }

    private static int CurrentIndex(SceneObject[] spheres)
    {
        for (var i = 0; i < spheres.Length; i++)
            if (spheres[i].ActiveSelf) return i;
        return -1;
    }
}
