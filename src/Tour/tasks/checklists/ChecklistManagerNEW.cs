using DorvaneTour.Platform;
using Description = System.ComponentModel.DescriptionAttribute;

namespace DorvaneTour.Tour;

/// <summary>
/// The variant that counts the guide at most once and each sign object once, by identity (two signs with the
/// same name are two signs).
/// </summary>
public sealed class ChecklistManagerNEW : ChecklistPanels
{
    [Description("The number of signs that need to be seen.")]
    public int signRequirement;

    private int signCount;

    private readonly List<SceneObject> countedSigns = new();

    public SceneObject?[] InfoSignObjects => secondKindObjects;

    protected override string SecondKindPath => InfoSignPath;
    protected override int SecondKindCount => signCount;
    protected override int SecondKindRequirement => signRequirement;

    protected override void SetUp()
    {
        base.SetUp();
        UpdateChecklist();
    }

    /// <summary>The guide counts once; later calls only refresh the labels.</summary>
    public void IncrementDorvaneCount()
    {
        if (dorvaneCount <= 0) dorvaneCount++;
        UpdateChecklist();
    }

    public void IncrementSignCount(SceneObject sign)
    {
        foreach (var counted in countedSigns)
            if (ReferenceEquals(counted, sign)) return;
        countedSigns.Add(sign);
        signCount++;
        UpdateChecklist();
    }
}
