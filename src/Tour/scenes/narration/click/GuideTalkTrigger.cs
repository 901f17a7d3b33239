using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// What the headset and desktop guides share: a click on the guide starts the scene's narration, once per
/// scene and per component. The flags are never cleared while the scene lives, so a second click, even after
/// the narration has ended, is ignored.
/// </summary>
public abstract class GuideTalkTrigger : Component
{
    /// <summary>Which scene this guide belongs to, 1 to 7; any other value starts nothing.</summary>
    public int sceneNumber;

    /// <summary>The object that carries the scene's narration controller.</summary>
    public SceneObject? dialog;

    public bool scene1;
    public bool scene2;
    public bool scene3;
    public bool scene4;
    public bool scene5;
    public bool scene6;
    public bool scene7;

    /// <summary>Whether this component has started the narration of its scene, after which a click does nothing.</summary>
    public bool Started => sceneNumber switch
    {
        1 => scene1, 2 => scene2, 3 => scene3, 4 => scene4, 5 => scene5, 6 => scene6, 7 => scene7,
        _ => false,
    };

    /// <summary>Starts the narration of <see cref="sceneNumber"/> unless this component already did.</summary>
    protected void StartNarrationOnce()
    {
        switch (sceneNumber)
        {
            case 1: StartOnce(ref scene1); break;
            case 2: StartOnce(ref scene2); break;
            case 3: StartOnce(ref scene3); break;
            case 4: StartOnce(ref scene4); break;
            case 5: StartOnce(ref scene5); break;
            case 6: StartOnce(ref scene6); break;
            case 7: StartOnce(ref scene7); break;
        }
    }

    private void StartOnce(ref bool started)
    {
        if (started) return;
        started = true;
        NarrationControllers.StartTalking(dialog, sceneNumber, Log, this);
    }
}
