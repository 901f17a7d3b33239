using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// The "Need a hand?" panel, wherever it shows, leaves the guide clear: its figure, name tag, speech bubbles
/// and talk button. Tried in every built scene at both window sizes, in the view the scene opens with and
/// turned to face each figure of the guide, with every prompt row shown (the tallest the panel gets).
/// </summary>
public class HintPlacementTests
{
    public static TheoryData<string, TourVariant, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, TourVariant, int, int>();
        foreach (var p in BuiltScenes.Paths)
            foreach (var v in Enum.GetValues<TourVariant>())
                foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
                    data.Add(p, v, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void The_hint_panel_covers_no_part_of_the_guide(string scene, TourVariant variant, int width, int height)
    {
        var (tour, kit, helperCanvas) = Open(scene, variant, width, height);
        var panel = helperCanvas.Find("Hints")!;
        var covered = new List<string>();

        void Check(string view)
        {
            ShowAfresh(tour, panel);
            var camera = Camera.Main(tour.World)!;
            // On the headset the panel hangs in the world in front of the head.
            var shown = ScreenBoxes.OfRect(panel.GetComponent<RectTransform>()!, camera);
            Assert.True(shown is not null, $"{view}: the panel is not in view");
            var box = shown.Value;
            foreach (var guide in kit.GuideRoots.Where(g => g.ActiveInHierarchy))
            {
                foreach (var (name, part) in GuideParts(guide, camera))
                    if (part is { } p && ScreenBoxes.Overlap(box, p) > 0f)
                        covered.Add($"{view}: the panel {box} at place {panel.GetComponent<HintPlacement>()?.Place} covers {guide.Name}/{name} {p}");
            }
        }

        Check("as the scene opens");
        // The guide stands at one place at a time.
        foreach (var guide in kit.GuideRoots)
        {
            foreach (var g in kit.GuideRoots) g.SetActive(g == guide);
            Face(tour, guide.GetComponent<Collider>()!);
            Check($"facing {guide.Name}");
        }

        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// The scene's other prompts are read while the panel shows (scene 2's "Looking at a rock" stays up until a
    /// rock is picked up, scene 1's stage prompts, the task hint): each, shown with the panel, lies clear of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void The_hint_panel_lies_clear_of_the_other_prompts_shown_with_it(string scene, TourVariant variant, int width, int height)
    {
        var (tour, kit, helperCanvas) = Open(scene, variant, width, height);
        var panel = helperCanvas.Find("Hints")!;
        var others = kit.PromptCanvases.Where(c => c != helperCanvas)
            .SelectMany(c => c.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Owner))
            .Where(o => o.Parent?.GetComponent<Image>() is null)
            .Append(kit.Rig.Hint).ToList();
        var covered = new List<string>();
        foreach (var other in others)
        {
            var shown = new List<SceneObject>();
            for (var o = other; o is not null; o = o.Parent)
                if (!o.ActiveSelf) shown.Add(o);
            foreach (var o in shown) o.SetActive(true);
            ShowAfresh(tour, panel);
            var camera = Camera.Main(tour.World)!;
            if (ScreenBoxes.OfRect(panel.GetComponent<RectTransform>()!, camera) is { } box
                && ScreenBoxes.OfRect(other.GetComponent<RectTransform>()!, camera) is { } o2 && ScreenBoxes.Overlap(box, o2) > 0f)
                covered.Add($"the panel {box} at place {panel.GetComponent<HintPlacement>()!.Place} lies over '{other.Name}' {o2}");
            foreach (var o in shown) o.SetActive(false);
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>A side-by-side mirror shows each eye the middle half of the head camera's width: the panel stays in it.</summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void In_a_side_by_side_mirror_the_hint_panel_stays_in_each_eyes_view(string scene)
    {
        var (tour, _, helperCanvas) = Open(scene, TourVariant.Headset, 1280, 720);
        tour.World.XR.Mirror = MirrorLayout.SideBySide;
        var panel = helperCanvas.Find("Hints")!;
        ShowAfresh(tour, panel);
        var box = ScreenBoxes.OfRect(panel.GetComponent<RectTransform>()!, Camera.Main(tour.World)!);
        Assert.NotNull(box);
        Assert.True(box.Value.X >= 320f && box.Value.Max.X <= 960f && box.Value.Y >= 0f && box.Value.Max.Y <= 720f,
            $"the panel {box} at place {panel.GetComponent<HintPlacement>()!.Place} leaves the eye's view (320..960)");
    }

    /// <summary>A built scene in a window of the size given, with its kit and the hint panel's canvas.</summary>
    private static (TourWorld Tour, NarratedScene Kit, SceneObject HelperCanvas) Open(string scene, TourVariant variant, int width, int height)
    {
        var tour = new TourWorld(scene, variant);
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        tour.T.Frames(2);
        return (tour, NarratedScene.Of(tour.World)!, tour.World.Query<Canvas>().Single(c => c.Owner.Name == "Helper Canvas").Owner);
    }

    /// <summary>Shows the panel as a new showing, with every prompt row (the tallest it gets), and lets it be placed.</summary>
    private static void ShowAfresh(TourWorld tour, SceneObject panel)
    {
        panel.SetActive(false);
        tour.T.Frames(1);
        panel.SetActive(true);
        foreach (var row in panel.Children) row.SetActive(true);
        tour.T.Frames(2);
    }

    /// <summary>Where a guide's figure and each of its shown panels (name tag, bubbles, talk button) are drawn.</summary>
    internal static List<(string Name, InterfaceRect? Box)> GuideParts(SceneObject guide, Camera camera)
    {
        var parts = new List<(string, InterfaceRect?)> { ("figure", ScreenBoxes.OfCollider(guide.GetComponent<Collider>()!, camera)) };
        foreach (var c in guide.GetComponentsInChildren<Canvas>().Where(c => c.Owner.ActiveInHierarchy))
            parts.Add((c.Owner.Name, ScreenBoxes.OfRect(c.GetComponent<RectTransform>()!, camera)));
        return parts;
    }

    /// <summary>
    /// Turns the view until the collider's middle is ahead: the desktop's with a mouse drag from a quiet spot,
    /// the headset's head directly, after which the panels that follow the head catch up.
    /// </summary>
    private static void Face(TourWorld tour, Collider target)
    {
        var camera = Camera.Main(tour.World)!;
        var b = target.WorldBounds;
        var to = Vector3.Normalize((b.Min + b.Max) * 0.5f - camera.Transform.Position);
        var yaw = MathX.Heading(to) - MathX.Heading(camera.Transform.Rotation);
        yaw = (yaw % 360f + 540f) % 360f - 180f;
        var down = -MathF.Asin(to.Y) * 180f / MathF.PI;
        if (tour.World.XR.Device is SimulatedHeadset headset)
        {
            headset.LookAt(headset.Yaw + yaw, down);
            tour.T.RunFor(3);
            return;
        }
        var look = tour.World.FindComponent<FirstPersonCam>()!;
        var pitch = down - look.Pitch;
        tour.T.Input.Pointer = ScreenTargets.FindQuietPoint(tour.World) ?? Vector2.Zero;
        tour.T.Input.Hold(MouseButton.Left);
        tour.T.Frames(1);
        tour.T.Input.MoveMouse(new Vector2(yaw / look.speedH, -pitch / look.speedV));
        tour.T.Frames(1);
        tour.T.Input.Release(MouseButton.Left);
        tour.T.Frames(2);
    }
}
