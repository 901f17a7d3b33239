using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The fixed pause button of the bridge and corridor scenes while their two tasks (the narration and the sign)
/// are under way: shown while one is done and the other is not, hidden once both are.
/// </summary>
public static class FixedPauseRule
{
    public const string HiddenLog = "staticPauseButton1 HIDDEN — both tasks complete or none started.";
    public const string ShownLog = "staticPauseButton1 SHOWN — waiting for other task.";

    /// <summary>Applies the rule; with a log it also says what it did.</summary>
    public static void Apply(SceneObject button, bool narrationDone, bool signSeen, Log? log = null, object? context = null)
    {
        if (narrationDone && signSeen)
        {
            button.SetActive(false);
            log?.Info(HiddenLog, context);
        }
        else if (narrationDone || signSeen)
        {
            button.SetActive(true);
            log?.Info(ShownLog, context);
        }
    }
}
