using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Showcase;

/// <summary>Clears a cover from opaque to invisible over a duration of scaled time, then hides it.</summary>
public sealed class FadeIn : Component
{
    public OpacityGroup? group;
    public float duration = 1f;

    private float _elapsed;

    protected override void OnStart()
    {
        if (group is not null) group.alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (group is null) return;
        _elapsed += Time.DeltaTime;
        group.alpha = duration <= 0f ? 0f : Math.Clamp(1f - _elapsed / duration, 0f, 1f);
        if (group.alpha <= 0f) group.Owner.SetActive(false);
    }
}
