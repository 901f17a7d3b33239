using Description = System.ComponentModel.DescriptionAttribute;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Scene 2's checklist: the guide, four rocks each counted the first time it is grabbed, and the arrows. Its
/// panels keep the scene's own text until the first count.
/// </summary>
public sealed class Scene2ChecklistManager : ChecklistPanels
{
    [Description("The number of rocks that need to be seen.")]
    public int rockRequirement;

    private int rockCount;

    public bool rock1Grabbed;
    public bool rock2Grabbed;
    public bool rock3Grabbed;
    public bool rock4Grabbed;

    public SceneObject?[] RockObjects => secondKindObjects;

    protected override string SecondKindPath => RockPath;
    protected override int SecondKindCount => rockCount;
    protected override int SecondKindRequirement => rockRequirement;

    protected override void SetUp()
    {
        base.SetUp();
        rock1Grabbed = rock2Grabbed = rock3Grabbed = rock4Grabbed = false;
    }

    public void IncrementDorvaneCount() => CountDorvane();

    public void AddRock1() => AddRock(ref rock1Grabbed);
    public void AddRock2() => AddRock(ref rock2Grabbed);
    public void AddRock3() => AddRock(ref rock3Grabbed);
    public void AddRock4() => AddRock(ref rock4Grabbed);

    private void AddRock(ref bool grabbed)
    {
        if (grabbed) return;
        grabbed = true;
        rockCount++;
        UpdateChecklist();
    }
}
