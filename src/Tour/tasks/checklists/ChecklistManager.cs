/*
 * Keeps the sign count and the sets of names already counted, while the base class finds the
 * labels and holds the guide and arrow counts. A named increment goes on to the unnamed one's
 * counting only for a new name; unnamed increments count every call. Each counted change rewrites
 * the labels.
 */
using DorvaneTour.Platform;
using Description = System.ComponentModel.DescriptionAttribute;

namespace DorvaneTour.Tour;

/// <summary>
/// Counts guide talks, information signs and arrows; each kind also has a named increment that counts a
/// name once. Refreshes its panels while the scene is edited.
/// </summary>
[RunsInEditMode]
public sealed class ChecklistManager : ChecklistPanels
{
    [Description("The number of signs that need to be seen.")]
    public int signRequirement;

    private int signCount;

    private readonly HashSet<string> countedDorvanes = new();
    private readonly HashSet<string> countedSigns = new();
    private readonly HashSet<string> countedArrows = new();

    public SceneObject?[] InfoSignObjects => secondKindObjects;

    protected override string SecondKindPath => InfoSignPath;
    protected override int SecondKindCount => signCount;
    protected override int SecondKindRequirement => signRequirement;

    protected override void SetUp()
    {
        // The base call comes first because it fills the label arrays that the refresh writes to.
        base.SetUp();
        UpdateChecklist();
    }

    protected override void OnEdited()
    {
        if (World.IsPlaying) return;
        SetUp();
        UpdateChecklist();
    }

    public void IncrementDorvaneCount() => CountDorvane();

    public void IncrementDorvaneCount(string name)
    {
        // Add returns false for a name already in the set, so "A", "A", "B" raises the count by
        // two.
        if (!countedDorvanes.Add(name)) return;
        CountDorvane();
    }

    public void IncrementSignCount()
    {
        signCount++;
        UpdateChecklist();
    }

    public void IncrementSignCount(string name)
    {
        if (!countedSigns.Add(name)) return;
        IncrementSignCount();
    }

    public void IncrementArrowCount(string name)
    {
        if (!countedArrows.Add(name)) return;
        IncrementArrowCount();
    }
}
