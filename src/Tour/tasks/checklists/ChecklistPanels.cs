using System.Globalization;
using DorvaneTour.Platform;
using Description = System.ComponentModel.DescriptionAttribute;

namespace DorvaneTour.Tour;

/// <summary>
/// What the three checklist managers share: the panels, the guide and arrow counts, the label lookup at set-up
/// and the progress text. Each manager adds its own second kind of task and its own counting rules.
/// </summary>
public abstract class ChecklistPanels : Component
{
    public const string TalkDorvanePath = "Artifact Counter/TalkDorvane";
    public const string InfoSignPath = "Artifact Counter/InfoSign";
    public const string RockPath = "Artifact Counter/Rock";
    public const string ArrowPath = "Artifact Counter/Arrow";

    [Description("List of all the checklist objects")]
    public List<SceneObject> checklistObjects = new();

    /// <summary>Number of panels, taken from <see cref="checklistObjects"/> at set-up.</summary>
    public int checklistCount;

    [Description("The number of times dorvane need to be talked to.")]
    public int dorvaneRequirement;

    [Description("The number of arrows that need to be clicked.")]
    public int arrowRequirement;

    protected int dorvaneCount;
    protected int arrowCount;

    /// <summary>Per panel, its guide label object; filled at set-up.</summary>
    public SceneObject?[] TalkDorvaneObjects = [];

    /// <summary>Per panel, its arrow label object; filled at set-up.</summary>
    public SceneObject?[] ArrowObjects = [];

    // The second kind's label objects; each manager names them after its own kind.
    protected SceneObject?[] secondKindObjects = [];

    protected abstract string SecondKindPath { get; }
    protected abstract int SecondKindCount { get; }
    protected abstract int SecondKindRequirement { get; }

    protected override void OnStart() => SetUp();

    /// <summary>Finds every panel's three labels; the managers then refresh the labels or, for rocks, clear their flags.</summary>
    protected virtual void SetUp()
    {
        checklistCount = checklistObjects.Count;
        TalkDorvaneObjects = new SceneObject?[checklistCount];
        secondKindObjects = new SceneObject?[checklistCount];
        ArrowObjects = new SceneObject?[checklistCount];
        for (var i = 0; i < checklistCount; i++)
        {
            var panel = checklistObjects[i];
            TalkDorvaneObjects[i] = Label(panel, TalkDorvanePath);
            secondKindObjects[i] = Label(panel, SecondKindPath);
            ArrowObjects[i] = Label(panel, ArrowPath);
        }
    }

    private SceneObject? Label(SceneObject? panel, string path)
    {
        var found = panel?.Find(path);
        // A panel without one of its labels still counts; that label is just not written.
        if (found is null) Log.Warning($"Checklist panel '{panel?.Name}' has no '{path}'.", this);
        return found;
    }

    /// <summary>Rewrites every panel's three labels from the counters.</summary>
    public void UpdateChecklist()
    {
        for (var i = 0; i < checklistCount && i < TalkDorvaneObjects.Length; i++)
        {
            Write(TalkDorvaneObjects[i], dorvaneCount, dorvaneRequirement);
            Write(secondKindObjects[i], SecondKindCount, SecondKindRequirement);
            Write(ArrowObjects[i], arrowCount, arrowRequirement);
        }
    }

    [EditorCommand("Update Checklists")]
    public void EditorUpdateChecklists()
    {
        SetUp();
        UpdateChecklist();
    }

    /// <summary>One space, the count, " / " and the requirement: " 2 / 3". Counts are not clamped.</summary>
    public static string ProgressText(int count, int requirement) =>
        " " + count.ToString(CultureInfo.InvariantCulture) + " / " + requirement.ToString(CultureInfo.InvariantCulture);

    private static void Write(SceneObject? labelObject, int count, int requirement)
    {
        var label = labelObject?.GetComponent<RichTextLabel>();
        if (label is not null) label.text = ProgressText(count, requirement);
    }

    protected void CountDorvane()
    {
        dorvaneCount++;
        UpdateChecklist();
    }

    public void IncrementArrowCount()
    {
        arrowCount++;
        UpdateChecklist();
    }
}
