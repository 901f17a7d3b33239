using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Finds the narration controller of scene N on an object and starts it talking.</summary>
internal static class NarrationControllers
{
    public static void StartTalking(SceneObject? dialog, int sceneNumber, Log log, Component caller)
    {
        // Provisional lookup by type name until the controllers land.
        var name = "SubsScene" + sceneNumber;
        if (dialog is not null)
            foreach (var c in dialog.Components)
                if (c.GetType().Name == name && !c.IsDestroyed)
                {
                    c.GetType().GetMethod("StartTalking", Type.EmptyTypes)!.Invoke(c, null);
                    return;
                }
        log.Error($"No {name} on '{dialog?.Name ?? "(no dialog object)"}' to start talking.", caller);
    }
}
