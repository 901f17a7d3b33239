using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Swaps the guide's face on its sprite renderers to the expression each subtitle line names. Both renderers
/// always get the same sprite; what they show is never read back.
/// </summary>
public sealed class DorvaneExpressionController : Component
{
    // Sprite 1 (SpriteRenderer)
    public SpriteRenderer? sprite1Renderer;
    // Sprite 2 (SpriteRenderer)
    public SpriteRenderer? sprite2Renderer;

    // Expressions
    public Sprite? neutralSprite;
    public Sprite? eyesClosedSprite;
    public Sprite? nerdSprite;
    public Sprite? cryingSprite;
    public Sprite? umbrellaSprite;

    public ExpressionType currentExpression = ExpressionType.Neutral;

    /// <summary>The expression names as the scripts write them, in the order they are matched.</summary>
    public static readonly IReadOnlyList<(string Name, ExpressionType Type)> Names =
    [
        ("neutral", ExpressionType.Neutral),
        ("eyesclosed", ExpressionType.EyesClosed),
        ("nerd", ExpressionType.Nerd),
        ("crying", ExpressionType.Crying),
        ("umbrella", ExpressionType.Umbrella),
    ];

    /// <summary>
    /// Applies the named expression. Case does not matter; blanks do (" nerd" is not a name). An unknown or
    /// missing name is reported and shows the neutral face.
    /// </summary>
    public void SetExpression(string? expressionName)
    {
        var lower = (expressionName ?? "").ToLowerInvariant();
        ExpressionType? found = null;
        foreach (var (name, type) in Names)
        {
            if (lower == name) { found = type; break; }
        }
        if (found is null) Log.Warning("Unknown expression: " + expressionName, this);
        currentExpression = found ?? ExpressionType.Neutral;
        UpdateAllSprites();
    }

    public void SetTalking(bool isTalking)
    {
        currentExpression = isTalking ? ExpressionType.EyesClosed : ExpressionType.Neutral;
        UpdateAllSprites();
    }

    public void ToggleExpression()
    {
        currentExpression = currentExpression == ExpressionType.Neutral ? ExpressionType.EyesClosed : ExpressionType.Neutral;
        UpdateAllSprites();
    }

    public void UpdateAllSprites()
    {
        var sprite = currentExpression switch
        {
            ExpressionType.EyesClosed => eyesClosedSprite,
            ExpressionType.Nerd => nerdSprite,
            ExpressionType.Crying => cryingSprite,
            ExpressionType.Umbrella => umbrellaSprite,
            _ => neutralSprite,
        };
        if (sprite1Renderer is not null) sprite1Renderer.sprite = sprite;
        if (sprite2Renderer is not null) sprite2Renderer.sprite = sprite;
    }
}
