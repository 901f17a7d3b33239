/*
 * Supplies the components that other tests attach to objects in order to observe the calls a world
 * makes.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Core;

/// <summary>Writes every lifecycle call it receives to a shared journal as "name:call".</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Tag = "";
    public string? ThrowIn;

    /// <summary>
    /// Worked out on each call, so a tag set after the component was added still counts for later
    /// calls.
    /// </summary>
    private string Id => Tag.Length > 0 ? Tag : Name;

    private void Note(string call)
    {
        // The entry is written before the throw, so a failing call still shows in the journal.
        Journal.Add($"{Id}:{call}");
        if (ThrowIn == call) throw new InvalidOperationException($"boom in {call}");
    }

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnEdited() => Note("edited");
}

/// <summary>
/// Adds only the attribute, so any difference from a plain probe in edit mode comes from that mark.
/// </summary>
[RunsInEditMode]
public sealed class EditProbe : Probe { }

/// <summary>Counts its frames and runs routines handed to it.</summary>
public sealed class Runner : Component
{
    /// <summary>
    /// Counts only calls that were actually made, so it stands still while the component is
    /// disabled.
    /// </summary>
    public int Frames;
    protected internal override void OnFrame() => Frames++;
}
