using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// A scene for looking at the art kit in the App: the valley from the player's spot, both guides, the arrow,
/// and a gallery of the faces, icons and pictures behind the player. The camera holds the first look, then
/// turns through a few views, so a run with periodic screenshots shows them all.
/// </summary>
public static class ArtPreviewScene
{
    public const string Path = "Scenes/Art Preview";

    public static void Build(World world)
    {
        var valley = BridgeValley.Build(world, null);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.Transform.Position = valley.PlayerSpot;
        cam.Transform.Rotation = MathX.Euler(0f, valley.PlayerHeading, 0f);
        cam.AddComponent<PreviewViews>();

        var faces = GuideArt.Faces;
        var first = GuideArt.CreateFigure(world, null, valley.Guide1Spot, name: "dorvane1");
        var second = GuideArt.CreateFigure(world, null, valley.Guide2Spot, faces.Umbrella, "dorvane2");
        var expressions = first.Root.AddComponent<DorvaneExpressionController>();
        GuideArt.AssignFaces(expressions, faces, first.Renderer, null);
        ArrowArt.Create(world, null, valley.ArrowSpot, valley.ArrowHeading);
        _ = second;

        // Behind the player: the five faces in a row, the icons and the pictures above them.
        var gallery = world.CreateObject("Gallery");
        gallery.Transform.Position = valley.PlayerSpot + new Vector3(0f, -1.2f, -7f);
        gallery.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        var all = faces.All;
        for (var i = 0; i < all.Count; i++)
        {
            var at = valley.PlayerSpot + new Vector3((i - 2) * 1.5f, 0f, -7f);
            GuideArt.CreateFigure(world, gallery, at with { Y = valley.GroundAt(at.X, at.Z) }, all[i], "face " + i);
        }
        Sprite[] icons = [GuideArt.DrawEmoji(), GuideArt.DrawSpeakerIcon(), GuideArt.DrawArrowIcon(), GuideArt.DrawInfoIcon(), GuideArt.DrawCoalIcon()];
        for (var i = 0; i < icons.Length; i++) Board(world, gallery, icons[i], valley.PlayerSpot + new Vector3((i - 2) * 1.2f, 1.1f, -7.2f), 0.9f);
        var pictures = BridgePictures.DrawAll();
        for (var i = 0; i < pictures.Count; i++) Board(world, gallery, pictures[i], valley.PlayerSpot + new Vector3((i - 1) * 2.6f, 2.6f, -7.4f), 2.4f);
        Board(world, gallery, BridgeValley.SignFace, valley.PlayerSpot + new Vector3(3.6f, 1.1f, -7.2f), 1.4f);
    }

    private static void Board(World world, SceneObject parent, Sprite sprite, Vector3 at, float width)
    {
        var o = world.CreateObject(sprite.Name, parent);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(width * sprite.PixelsPerUnit / sprite.Width);
        o.AddComponent<SpriteRenderer>(s => { s.sprite = sprite; s.billboard = Billboard.FaceCamera; });
    }

    /// <summary>Holds each view (heading, pitch) for a number of frames, the first look first.</summary>
    private sealed class PreviewViews : Component
    {
        private static readonly (float Heading, float Pitch)[] Views =
            [(0f, 0f), (-32f, 12f), (45f, 8f), (180f, 5f), (100f, 0f), (-100f, 0f), (0f, -12f)];
        public int hold = 120;

        protected override void OnFrame()
        {
            var k = Math.Min(Views.Length - 1, World.Time.FrameCount / hold);
            var (h, p) = Views[k];
            Transform.Rotation = MathX.Euler(p, h, 0f);
        }
    }
}
