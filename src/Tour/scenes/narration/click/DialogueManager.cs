using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A desktop dialogue box paged with the keyboard: T opens it on the first line, Space moves on (wrapping
/// from the last line to the first), B moves back (stopping at the first). Once open it stays open.
/// </summary>
public sealed class DialogueManager : Component
{
    public const string SubtitleBackgroundName = "SubsBG";

    public SceneObject? dBox;
    public SceneObject? subsBG;
    public PlainLabel? dText;
    public bool dialogActive;
    public string[] dialogLines = [];
    public int currentLine;

    protected override void OnStart()
    {
        subsBG = World.Find(SubtitleBackgroundName);
        subsBG?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // There is nothing to page through without lines.
        if (dialogLines is null || dialogLines.Length == 0) return;
        var input = World.Input;

        if (dialogActive)
        {
            if (input.GetKeyDown(Key.Space))
            {
                currentLine++;
                if (currentLine < dialogLines.Length) LogLine();
            }
            else if (input.GetKeyDown(Key.B))
            {
                currentLine--;
                if (currentLine >= 0) LogLine();
            }
        }

        if (currentLine < 0 || currentLine >= dialogLines.Length)
        {
            Open();
            currentLine = 0;
        }

        // Written every frame, also while the box is closed.
        if (dText is not null) dText.text = dialogLines[currentLine];

        if (!dialogActive && input.GetKeyDown(Key.T) && currentLine == 0) Open();
    }

    private void Open()
    {
        dBox?.SetActive(true);
        subsBG?.SetActive(true);
        dialogActive = true;
    }

    private void LogLine()
    {
        Log.Info("Current line: " + currentLine.ToString(CultureInfo.InvariantCulture), this);
        Log.Info("Line: " + dialogLines[currentLine], this);
    }
}
