using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>A cover that fades away on its own shortly after the scene starts.</summary>
public sealed class Fade : Component
{
    public const float StartDelay = 0.1f;

    private OpacityGroup? canvasGroup;

    /// <summary>Seconds the cover takes to become transparent.</summary>
    public float fadeDuration = 0.5f;

    protected override void OnStart()
    {
        canvasGroup = GetComponent<OpacityGroup>();
        StartRoutine(StartFade(), nameof(StartFade));
    }

    public IEnumerator<Wait> StartFade()
    {
        if (canvasGroup is null) yield break;
        yield return Wait.Seconds(StartDelay);
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            canvasGroup.alpha = 1f - Math.Clamp(elapsed / fadeDuration, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        canvasGroup.alpha = 0f;
    }
}

/// <summary>
/// A full-screen cover faded in or out on request; in scene-one mode it holds the cover a moment after the
/// scene starts, fades it away and hides itself.
/// </summary>
public sealed class FadeCanvas : Component
{
    public const float SceneOneHold = 2.5f;

    /// <summary>Seconds every fade of this canvas takes.</summary>
    public float fadeDuration = 0.5f;

    private OpacityGroup? canvasGroup;

    /// <summary>Fade the cover away by itself when the scene starts.</summary>
    public bool scene1;

    protected override void OnCreate() => canvasGroup = GetComponent<OpacityGroup>();

    protected override void OnStart()
    {
        if (scene1) StartRoutine(FadeOutDelayed(), nameof(FadeOutDelayed));
    }

    public void FadeIn() => StartRoutine(Fade(0f, 1f), nameof(Fade));
    public void FadeOut() => StartRoutine(Fade(1f, 0f), nameof(Fade));

    public IEnumerator<Wait> Fade(float from, float to)
    {
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            SetAlpha(from + (to - from) * Math.Clamp(elapsed / fadeDuration, 0f, 1f));
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        SetAlpha(to);
    }

    public IEnumerator<Wait> FadeOutDelayed()
    {
        yield return Wait.Seconds(SceneOneHold);
        var fade = Fade(1f, 0f);
        while (fade.MoveNext()) yield return fade.Current;
        Owner.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.alpha = alpha;
    }
}
