using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// The subtitle panel at the bottom of the screen: a band with the subtitle in at least 46 px (at 1080p) in the
/// player's chosen size and background, room for two lines, the speaker icon on its left and picture slots above its right end.
/// </summary>
public sealed class SubtitleBand
{
    public const float SubtitleSize = 48f;
    public static readonly Vector2 BandSize = new(1360f, 150f);
    public const float BandBottomGap = 36f;
    public const float TextMarginX = 34f;
    public const float TextMarginY = 14f;
    public static readonly Vector2 PictureSize = new(576f, 360f);

    /// <summary>
    /// The band's own overlay lies above every panel the player can open (help, pause, checklist, signs), so a
    /// line spoken while one is open stays readable; only fades cover it.
    /// </summary>
    public const int SortOrder = 50;

    /// <summary>The follower: the whole panel, shown when the guide starts talking.</summary>
    public required SceneObject Follower { get; init; }
    public required SceneObject Background { get; init; }
    public required RichTextLabel Subtitle { get; init; }
    /// <summary>The guide's portrait beside the subtitles; it hops on emphasised lines.</summary>
    public required SceneObject SpeakerIcon { get; init; }
    public required SpeakerBounce Bounce { get; init; }
    /// <summary>Keeps the band in the player's chosen subtitle size and background.</summary>
    public required SubtitleStyle Style { get; init; }

    private SceneObject _hud = null!;
    private readonly List<SceneObject> _pictures = new();

    /// <summary>The pictures added beside the subtitles, in order.</summary>
    public IReadOnlyList<SceneObject> Pictures => _pictures;

    /// <summary>
    /// Builds the panel on an overlay of its own above the scene's panels; pictures go on <paramref name="hud"/>.
    /// The follower starts hidden, the speaker icon shown (its controller hides it).
    /// </summary>
    public static SubtitleBand Build(World world, SceneObject hud, Sprite? speakerSprite)
    {
        var overlay = UiKit.Overlay(world, "Subtitles", SortOrder);
        var follower = UiKit.Stretched(world, "Subtitle Follower", overlay);
        var (band, subtitle) = Band(world, follower);
        var icon = UiKit.Rect(world, "Dorvane Speaker Icon", follower, new Vector2(0.5f, 1f),
            new Vector2(-BandSize.X / 2f - 16f, -BandBottomGap - BandSize.Y / 2f), IconSize, new Vector2(1f, 0.5f));
        var bounce = SpeakerPicture(icon, speakerSprite);
        var style = Styled(overlay, band, subtitle, icon.GetComponent<RectTransform>());
        follower.SetActive(false);
        return new SubtitleBand { Follower = follower, Background = band, Subtitle = subtitle, SpeakerIcon = icon, Bounce = bounce, Style = style, _hud = hud };
    }

    public static readonly Vector2 IconSize = new(128f, 128f);

    /// <summary>A world canvas of this size holds the band at its bottom and the pictures above its right end.</summary>
    public static readonly Vector2 WorldCanvasSize = new(BandSize.X + 72f, BandBottomGap + BandSize.Y + 24f + PictureSize.Y + 64f + 12f);

    /// <summary>
    /// The same panel in the world (the headset's): <paramref name="follower"/> is what the narration shows and
    /// a follower carries, <paramref name="canvas"/> the world canvas of <see cref="WorldCanvasSize"/> below it
    /// that holds the band and the pictures; the speaker icon is <paramref name="icon"/> (its own follower) with
    /// its picture drawn on <paramref name="iconCanvas"/>, a world canvas of <see cref="IconSize"/>.
    /// </summary>
    public static SubtitleBand InWorld(World world, SceneObject follower, SceneObject canvas, SceneObject icon, SceneObject iconCanvas, Sprite? speakerSprite)
    {
        var (band, subtitle) = Band(world, canvas);
        var picture = UiKit.Stretched(world, "Picture", iconCanvas);
        var bounce = SpeakerPicture(picture, speakerSprite);
        // Outside the follower, which is hidden between lines; the width stays, as the icon's follower is placed by it.
        var style = Styled(follower.Parent ?? world.CreateObject("Subtitle Style"), band, subtitle, null);
        style.maxWidth = BandSize.X;
        follower.SetActive(false);
        return new SubtitleBand { Follower = follower, Background = band, Subtitle = subtitle, SpeakerIcon = icon, Bounce = bounce, Style = style, _hud = canvas };
    }

    /// <summary>The band's size for a subtitle size: wider first, then taller, keeping the icon on screen.</summary>
    public static Vector2 BandSizeFor(SubtitleTextSize size) => size switch
    {
        SubtitleTextSize.Large => new Vector2(1520f, 200f),
        SubtitleTextSize.Largest => new Vector2(1590f, 260f),
        _ => BandSize,
    };

    /// <summary>A band with its text, in the stored subtitle style; a preview line in the options uses it too.</summary>
    public static (SceneObject Band, RichTextLabel Subtitle, SubtitleStyle Style) StyledBand(World world, SceneObject parent, SceneObject styleHost)
    {
        var (band, subtitle) = Band(world, parent, 0f);
        // Named apart from the scene's own band, which scripts and tools find by name.
        band.Name = "Preview Band";
        subtitle.Owner.Name = "Preview Line";
        return (band, subtitle, Styled(styleHost, band, subtitle, null));
    }

    private static SubtitleStyle Styled(SceneObject host, SceneObject band, RichTextLabel subtitle, RectTransform? icon) =>
        host.AddComponent<SubtitleStyle>(s =>
        {
            s.band = band.GetComponent<RectTransform>();
            s.background = band.GetComponent<Image>();
            s.label = subtitle;
            s.icon = icon;
        });

    private static (SceneObject Band, RichTextLabel Subtitle) Band(World world, SceneObject parent, float bottomGap = BandBottomGap)
    {
        var band = UiKit.Panel(world, "SubsBG", parent, new Vector2(0.5f, 1f), new Vector2(0f, -bottomGap), BandSize,
            UiColours.Band, new Vector2(0.5f, 1f));
        band.GetComponent<Image>()!.pointerTarget = false;
        var text = UiKit.Stretched(world, "Subs", band, TextMarginX, TextMarginY, TextMarginX, TextMarginY);
        var subtitle = UiKit.Rich(text, "", SubtitleSize, TextAlignment.Centre);
        subtitle.lineSpacing = 1.05f;
        // The narration shows the band while the guide talks, silent steps included: an empty one is not drawn.
        var group = band.AddComponent<OpacityGroup>();
        band.AddComponent<BlankBandFades>(f => { f.group = group; f.subtitle = subtitle; });
        return (band, subtitle);
    }

    private static SpeakerBounce SpeakerPicture(SceneObject icon, Sprite? speakerSprite)
    {
        UiKit.Fill(icon, speakerSprite is null ? UiColours.GuideBrown : Colour.White, speakerSprite, pointerTarget: false);
        // Bounce height in reference pixels: a clear hop for a 128-pixel icon.
        return icon.AddComponent<SpeakerBounce>(b => b.bounceHeight = 18f);
    }

    /// <summary>Lets the speaker icon show only while <paramref name="controller"/>'s guide talks.</summary>
    public void FollowNarration(NarrationController controller)
    {
        // The world panel's icon draws its picture on a child; the rule sits where it always runs.
        var image = SpeakerIcon.GetComponent<Image>() ?? SpeakerIcon.GetComponentInChildren<Image>(includeInactive: true);
        var host = Follower.Parent ?? _hud.World.CreateObject("Speaker Icon Rule");
        host.AddComponent<SpeakerIconRule>(r => { r.controller = controller; r.icon = image; });
    }

    /// <summary>A picture shown above the band's right end during its lines; hidden at first.</summary>
    public SceneObject AddPicture(World world, string name, Sprite? sprite, string caption)
    {
        var frame = UiKit.Panel(world, name, _hud, new Vector2(1f, 1f),
            new Vector2(-36f, -(BandBottomGap + BandSize.Y + 24f)), PictureSize + new Vector2(16f, 64f), UiColours.PanelLight, new Vector2(1f, 1f));
        frame.GetComponent<Image>()!.pointerTarget = false;
        var picture = UiKit.Rect(world, "Picture", frame, new Vector2(0.5f, 0f), new Vector2(0f, 8f), PictureSize, new Vector2(0.5f, 0f));
        UiKit.Fill(picture, sprite is null ? new Colour(0.5f, 0.6f, 0.7f) : Colour.White, sprite, pointerTarget: false);
        var label = UiKit.Rect(world, "Caption", frame, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(PictureSize.X, 48f), new Vector2(0.5f, 1f));
        UiKit.Rich(label, caption, 30f, TextAlignment.Centre, UiColours.DarkText, bold: true);
        frame.SetActive(false);
        Style.TrackPicture(frame.GetComponent<RectTransform>()!);
        _pictures.Add(frame);
        return frame;
    }

    /// <summary>An icon shown inside the subtitle, in the gap of blanks its line leaves for it.</summary>
    public SceneObject AddIcon(World world, string name, Sprite? sprite, Colour tint)
    {
        var icon = UiKit.Rect(world, name, Subtitle.Owner, Vector2.Zero, Vector2.Zero, new Vector2(SubtitleSize * 1.2f, SubtitleSize * 1.2f), new Vector2(1f, 0.5f));
        var image = UiKit.Fill(icon, tint, sprite, pointerTarget: false);
        image.Enabled = false; // drawn only once its gap in the line is found
        icon.AddComponent<GapIcon>(g => { g.label = Subtitle; g.icon = image; });
        Style.TrackGapIcon(icon.GetComponent<RectTransform>()!);
        icon.SetActive(false);
        return icon;
    }
}

/// <summary>Keeps the subtitle band out of sight while it has no words to show.</summary>
public sealed class BlankBandFades : Component
{
    public OpacityGroup? group;
    public RichTextLabel? subtitle;

    protected override void OnAfterFrame()
    {
        if (group is null || subtitle is null) return;
        var alpha = string.IsNullOrWhiteSpace(subtitle.text) ? 0f : 1f;
        if (group.alpha != alpha) group.alpha = alpha;
    }
}
