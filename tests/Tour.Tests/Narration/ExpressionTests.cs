/*
 * Checks how the guide's face follows expression names, toggling and talking, and that the same
 * sprite reaches both renderers. The constructor wires one controller to two renderers and five
 * known sprites; xUnit builds a new instance for each case, so no face carries over between tests.
 * Cases usually set a different face first, call the controller, then compare currentExpression
 * and the renderers' sprites.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

public class ExpressionTests
{
    private readonly TestWorld _test = new();
    private readonly SpriteRenderer _first;
    private readonly SpriteRenderer _second;
    private readonly DorvaneExpressionController _face;

    /// <summary>
    /// One sprite per enum value, shared by the tests. Assert.Same compares references, so the
    /// pixel content is irrelevant and the controller must hand on these very objects.
    /// </summary>
    private static readonly Dictionary<ExpressionType, Sprite> Faces = Enum.GetValues<ExpressionType>()
        .ToDictionary(e => e, e => Sprite.FromPixels(e.ToString(), 1, 1, new byte[4]));

    public ExpressionTests()
    {
        var guide = _test.Create("Guide");
        _first = guide.AddComponent<SpriteRenderer>();
        // The second renderer sits on its own object, so the controller can reach it only through
        // the field assigned below.
        _second = _test.Create("Guide shadow").AddComponent<SpriteRenderer>();
        _face = guide.AddComponent<DorvaneExpressionController>(f =>
        {
            f.sprite1Renderer = _first;
            f.sprite2Renderer = _second;
            f.neutralSprite = Faces[ExpressionType.Neutral];
            f.eyesClosedSprite = Faces[ExpressionType.EyesClosed];
            f.nerdSprite = Faces[ExpressionType.Nerd];
            f.cryingSprite = Faces[ExpressionType.Crying];
            f.umbrellaSprite = Faces[ExpressionType.Umbrella];
        });
    }

    [Theory]
    [InlineData("neutral", ExpressionType.Neutral)]
    [InlineData("eyesclosed", ExpressionType.EyesClosed)]
    [InlineData("nerd", ExpressionType.Nerd)]
    [InlineData("crying", ExpressionType.Crying)]
    [InlineData("umbrella", ExpressionType.Umbrella)]
    [InlineData("NERD", ExpressionType.Nerd)]
    [InlineData("Nerd", ExpressionType.Nerd)]
    [InlineData("EyesClosed", ExpressionType.EyesClosed)]
    [InlineData("UMBRELLA", ExpressionType.Umbrella)]
    public void Known_names_in_any_case_show_their_face_on_both_renderers(string name, ExpressionType expected)
    {
        // Starts from another face, so that a neutral result has to come from the second call.
        _face.SetExpression("crying");
        _face.SetExpression(name);

        Assert.Equal(expected, _face.currentExpression);
        Assert.Same(Faces[expected], _first.sprite);
        Assert.Same(Faces[expected], _second.sprite);
        Assert.Empty(_test.Warnings);
    }

    /// <summary>
    /// Names are matched without regard to case but are not trimmed: a single leading or trailing
    /// space makes "nerd" unknown. Null is reported like an empty name and does not throw.
    /// </summary>
    [Theory]
    [InlineData(" nerd", "Unknown expression:  nerd")]
    [InlineData("nerd ", "Unknown expression: nerd ")]
    [InlineData("", "Unknown expression: ")]
    [InlineData(null, "Unknown expression: ")]
    [InlineData("Happy", "Unknown expression: Happy")]
    [InlineData("eyes closed", "Unknown expression: eyes closed")]
    public void Unknown_names_warn_with_the_name_as_passed_and_show_neutral(string? name, string warning)
    {
        _face.SetExpression("umbrella");
        _face.SetExpression(name);

        Assert.Equal(ExpressionType.Neutral, _face.currentExpression);
        Assert.Same(Faces[ExpressionType.Neutral], _first.sprite);
        // Comparing the whole list also proves that the valid "umbrella" call gave no warning and
        // the unknown name gave exactly one.
        Assert.Equal([warning], _test.Warnings);
    }

    /// <summary>
    /// Only neutral leads to closed eyes. The other starting faces listed go to neutral, so a
    /// toggle from Nerd does not bring Nerd back on the next one.
    /// </summary>
    [Theory]
    [InlineData(ExpressionType.Neutral, ExpressionType.EyesClosed)]
    [InlineData(ExpressionType.EyesClosed, ExpressionType.Neutral)]
    [InlineData(ExpressionType.Umbrella, ExpressionType.Neutral)]
    [InlineData(ExpressionType.Nerd, ExpressionType.Neutral)]
    public void Toggle_goes_between_neutral_and_eyes_closed(ExpressionType from, ExpressionType to)
    {
        // Setting the field changes the state without going through SetExpression; the toggle must
        // then both update it and apply the sprite.
        _face.currentExpression = from;
        _face.ToggleExpression();

        Assert.Equal(to, _face.currentExpression);
        Assert.Same(Faces[to], _second.sprite);
    }

    [Fact]
    public void Toggle_twice_from_neutral_returns_to_neutral()
    {
        _face.ToggleExpression();
        _face.ToggleExpression();
        Assert.Equal(ExpressionType.Neutral, _face.currentExpression);
    }

    /// <summary>
    /// The Nerd face set beforehand is not restored when talking stops: false gives neutral
    /// whatever was shown earlier.
    /// </summary>
    [Theory]
    [InlineData(true, ExpressionType.EyesClosed)]
    [InlineData(false, ExpressionType.Neutral)]
    public void Talking_closes_the_eyes(bool talking, ExpressionType expected)
    {
        _face.currentExpression = ExpressionType.Nerd;
        _face.SetTalking(talking);
        Assert.Equal(expected, _face.currentExpression);
        Assert.Same(Faces[expected], _first.sprite);
    }

    [Fact]
    public void With_only_the_second_renderer_faces_still_change_and_nothing_is_logged()
    {
        _face.sprite1Renderer = null;
        // Marks the detached renderer with a face the call does not use, so any write to it would
        // be noticed.
        _first.sprite = Faces[ExpressionType.Crying];

        _face.SetExpression("nerd");

        Assert.Same(Faces[ExpressionType.Nerd], _second.sprite);
        Assert.Same(Faces[ExpressionType.Crying], _first.sprite);
        Assert.Empty(_test.Log.Entries);
    }

    /// <summary>
    /// A missing sprite is no error: null is passed on to both renderers, with no fallback to the
    /// neutral face.
    /// </summary>
    [Fact]
    public void An_unassigned_face_is_applied_as_empty()
    {
        _face.nerdSprite = null;
        _face.SetExpression("nerd");
        Assert.Null(_first.sprite);
        Assert.Null(_second.sprite);
    }

    /// <summary>
    /// Until the first call the state and the picture may differ: currentExpression already reads
    /// Neutral while the renderer still shows the scene's own sprite. Running frames must not apply
    /// the neutral face over it.
    /// </summary>
    [Fact]
    public void Renderers_keep_the_scene_s_sprites_until_the_first_call()
    {
        var given = Sprite.FromPixels("scene", 1, 1, new byte[4]);
        _first.sprite = given;
        _test.Frames(3);
        Assert.Same(given, _first.sprite);
        Assert.Equal(ExpressionType.Neutral, _face.currentExpression);
    }
}
