using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// A checklist panel: a title, one row per kind of task and, at the paths the checklist managers look for,
/// the three counter labels.
/// </summary>
public static class ChecklistPanel
{
    public static readonly Vector2 Size = new(520f, 236f);
    private const float CounterWidth = 100f;
    public const float RowSize = 30f;

    /// <summary>The second row's counter: signs read, or rocks inspected.</summary>
    public const string SignCounter = "InfoSign";
    public const string RockCounter = "Rock";

    public static SceneObject Build(World world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2? pivot = null,
        string talkRow = "Talk to Dorvane", string signRow = "Read the info sign", string arrowRow = "Click the green arrow",
        string secondCounter = SignCounter, int secondRequirement = 1)
    {
        var panel = UiKit.Panel(world, name, parent, anchor, position, Size, UiColours.Panel, pivot);
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(Size.X - 40f, 44f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Your tasks</color>", 36f, TextAlignment.TopLeft, bold: true);

        var counters = UiKit.Stretched(world, "Artifact Counter", panel);
        Row(world, panel, counters, 0, talkRow, "TalkDorvane");
        Row(world, panel, counters, 1, signRow, secondCounter, secondRequirement);
        Row(world, panel, counters, 2, arrowRow, "Arrow");
        return panel;
    }

    private static void Row(World world, SceneObject panel, SceneObject counters, int index, string text, string counterName, int requirement = 1)
    {
        var y = 70f + index * 50f;
        var label = UiKit.Rect(world, "Row " + counterName, panel, Vector2.Zero, new Vector2(20f, y), new Vector2(Size.X - 40f - CounterWidth - 10f, 44f), Vector2.Zero);
        UiKit.Rich(label, text, RowSize, TextAlignment.Left);
        var counter = UiKit.Rect(world, counterName, counters, new Vector2(1f, 0f), new Vector2(-20f, y), new Vector2(CounterWidth, 44f), new Vector2(1f, 0f));
        UiKit.Rich(counter, ChecklistPanels.ProgressText(0, requirement), RowSize, TextAlignment.Right, UiColours.Gold, bold: true);
    }

    /// <summary>The sign row of a scene with more than one sign to read.</summary>
    public static void CountSigns(SceneObject panel, string rowText, int requirement)
    {
        panel.Find("Row " + SignCounter)!.GetComponent<RichTextLabel>()!.text = rowText;
        panel.Find("Artifact Counter/" + SignCounter)!.GetComponent<RichTextLabel>()!.text = ChecklistPanels.ProgressText(0, requirement);
    }

    /// <summary>
    /// Turns a panel's second row from signs to rocks: its text, its counter's name (where the rock checklist
    /// looks for it) and its count. The panel the player's rig made keeps its place and its keys.
    /// </summary>
    public static void CountRocks(SceneObject panel, string rowText, int requirement)
    {
        var row = panel.Find("Row " + SignCounter)!;
        row.Name = "Row " + RockCounter;
        row.GetComponent<RichTextLabel>()!.text = rowText;
        var counter = panel.Find("Artifact Counter/" + SignCounter)!;
        counter.Name = RockCounter;
        counter.GetComponent<RichTextLabel>()!.text = ChecklistPanels.ProgressText(0, requirement);
    }
}
