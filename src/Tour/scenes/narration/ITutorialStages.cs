namespace DorvaneTour.Tour;

/// <summary>The headset tutorial as scene 1's narration sees it: the end of the script moves it on a stage.</summary>
public interface ITutorialStages
{
    void NextStage();
}
