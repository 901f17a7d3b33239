using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Finds the narration controller of scene N on an object and starts it talking.</summary>
internal static class NarrationControllers
{
    public static void StartTalking(SceneObject? dialog, int sceneNumber, Log log, Component caller)
    {
        NarrationController? controller = sceneNumber switch
        {
            1 => dialog?.GetComponent<SubsScene1>(),
            2 => dialog?.GetComponent<SubsScene2>(),
            3 => dialog?.GetComponent<SubsScene3>(),
            4 => dialog?.GetComponent<SubsScene4>(),
            5 => dialog?.GetComponent<SubsScene5>(),
            6 => dialog?.GetComponent<SubsScene6>(),
            7 => dialog?.GetComponent<SubsScene7>(),
            _ => null,
        };
        if (controller is null)
        {
            // A scene wiring fault; say which controller was missing rather than failing on a null.
            log.Error($"No SubsScene{sceneNumber} on '{dialog?.Name ?? "(no dialog object)"}' to start talking.", caller);
            return;
        }
        controller.StartTalking();
    }
}
