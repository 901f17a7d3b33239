using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Makes the speaker icon hop up and back down once when a line is emphasised. Requests during a hop are
/// dropped, so lines close together give a single hop.
/// </summary>
public sealed class SpeakerBounce : Component
{
    /// <summary>How far the icon rises, in canvas units.</summary>
    public float bounceHeight = 10f;

    /// <summary>Seconds per leg; a whole bounce is up then down.</summary>
    public float bounceDuration = 0.125f;

    /// <summary>The rest position, captured when the component starts.</summary>
    public Vector2 originalAnchoredPos;

    public bool isBouncing;

    public RectTransform? rectTransform;

    private Routine? _running;

    protected override void OnStart()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform is not null) originalAnchoredPos = rectTransform.anchoredPosition;
    }

    public void TriggerBounce()
    {
        // A hidden icon cannot run a routine; the request is simply dropped (scene 3's call-back
        // hides the icon just before an emphasised line).
        if (isBouncing || !Owner.ActiveInHierarchy) return;
        _running = StartRoutine(Bounce(), nameof(Bounce));
    }

    /// <summary>One bounce: an eased leg up, an eased leg down, then exactly back at rest.</summary>
    public IEnumerator<Wait> Bounce()
    {
        isBouncing = true;
        var rest = originalAnchoredPos;
        // Canvas y runs down the screen, so rising means a smaller y.
        var peak = rest - new Vector2(0f, bounceHeight);

        var t = 0f;
        while (t < bounceDuration)
        {
            t += Time.DeltaTime;
            Place(rest + (peak - rest) * Ease(t));
            yield return Wait.NextFrame;
        }

        t = 0f;
        while (t < bounceDuration)
        {
            t += Time.DeltaTime;
            Place(peak + (rest - peak) * Ease(t));
            yield return Wait.NextFrame;
        }

        Place(rest);
        isBouncing = false;
    }

    // Sine ease-out; only the result is clamped, so an overshooting last step lands just short of the end.
    private float Ease(float t) => MathX.Clamp01(MathF.Sin(t / bounceDuration * MathF.PI / 2f));

    private void Place(Vector2 position)
    {
        if (rectTransform is not null) rectTransform.anchoredPosition = position;
    }

    protected override void OnDisable()
    {
        // Disabling only the component would leave the hop running; a later request would then start a
        // second one beside it.
        _running?.Stop();
        _running = null;
        if (rectTransform is not null) rectTransform.anchoredPosition = originalAnchoredPos;
        isBouncing = false;
    }
}
