/*
 * Checks the information points that float by the signs in the headset, and what may cover them.
 * The first two tests build a single point in a bare TestWorld through InfoPoint.Create and work
 * it with a ray or let it spin. The others load whole scenes through TourWorld in the headset
 * variant: two tie the point to the state of its sign, and two turn the simulated head and compare
 * screen boxes with the checklist's. Those last two gather each overlap in a list and assert once
 * at the end, so one run names all the poses that fail.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

public sealed class HeadsetInfoPointTests
{
    [Fact]
    public void A_ray_click_on_the_info_point_swaps_the_info_icon_for_the_check_icon()
    {
        var t = new TestWorld();
        t.World.Pointer.CurrentInputModule = new XRInterfaceInputModule(t.World);
        var head = t.Create("Main Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();
        var hand = t.Create("Right Controller");
        var ray = t.Create("Ray Interactor", hand).AddComponent<RayInteractor>(r => r.pointerId = 2);
        var sign = t.Create("Sign");
        InfoButtonHitbox box;
        using (t.World.Batch()) box = InfoPoint.Create(t.World, sign, new Vector3(0f, 0f, 3f), -Vector3.UnitZ);

        Assert.NotNull(box.infoButton);
        Assert.NotNull(box.checkButton);
        // The collider's centre is local to the box, so it is brought into the world before the
        // direction is taken. The ray interactor is a child of the hand and turns with it.
        hand.Transform.Rotation = MathX.LookRotation(box.Transform.TransformPoint(box.GetComponent<BoxCollider>()!.center) - hand.Transform.Position);
        t.Frames(1);
        // Press and release each get a frame of their own, after one in which the ray only points:
        // a click needs the held state to be seen going on and then off.
        ray.SelectHeld = true;
        t.Frames(1);
        ray.SelectHeld = false;
        t.Frames(1);

        Assert.False(box.infoButton!.Owner.ActiveSelf);
        Assert.True(box.checkButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_spinning_info_icon_shows_its_mark_to_the_player_from_either_side()
    {
        var t = new TestWorld();
        var head = t.Create("Main Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();
        var sign = t.Create("Sign");
        InfoButtonHitbox box;
        using (t.World.Batch()) box = InfoPoint.Create(t.World, sign, new Vector3(0f, 0f, 3f), -Vector3.UnitZ);
        var icon = box.infoButton!.Owner;
        var marks = icon.Children.Where(c => c.Name == "Mark").ToList();
        Assert.NotEmpty(marks);

        // Over more than a whole turn of the idle spin, whichever face is turned to the camera carries a mark.
        int front = 0, back = 0;
        // The loop counts frames, not turns; the two counters show afterwards that both faces
        // really came round.
        for (var i = 0; i < 900; i++)
        {
            t.Frames(1);
            var toCamera = Vector3.Normalize(head.Transform.Position - icon.Transform.Position);
            var forward = icon.Transform.TransformDirection(Vector3.UnitZ);
            // Edge-on, neither face is seen.
            var facing = Vector3.Dot(forward, toCamera);
            // Both vectors have length one, so this is the cosine of the angle between them: at 80
            // degrees it is 0.17 and the frame is skipped, at 70 degrees it is 0.34 and the marks
            // are checked.
            if (MathF.Abs(facing) < 0.2f) continue;
            // A mark on the near face stands out of the tile towards the camera.
            Assert.Contains(marks, m => Vector3.Dot(m.Transform.Position - icon.Transform.Position, toCamera) > 0.002f);
            if (facing > 0f) front++;
            else back++;
        }
        // An icon that stood still, or stayed edge-on throughout, would pass the loop without
        // showing both sides; this is what rules it out.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void A_sign_not_shown_yet_is_not_opened_by_its_information_point()
    {
        // Found by the soak (headset scene 1, seed 60299): the point floats apart from its sign and was pressed
        // before the story's end shows the sign; the panel opened with its keys dead (the sign's own object was
        // hidden), the pause refused while it stood open, and the tutorial took the early opening as its step.
        var tour = new TourWorld(SceneStrings.Scene1, TourVariant.Headset);
        var sign = tour.World.Query<DorvaneTour.Scenes.Ui.InfoSign>().Single();
        var tutorial = tour.World.FindComponent<TutorialManagerVR>()!;
        Assert.False(sign.Owner.ActiveInHierarchy);
        // Kept to compare after the attempt, since a refused opening must not move the tutorial
        // on.
        var stage = tutorial.Current;

        var point = tour.World.Query<InfoPointLink>().Single(p => p.sign == sign.Owner);
        // Opens the sign straight through the link, with no ray or collider between, so the
        // refusal has to come from the sign and not from a point that cannot be hit.
        point.sign!.GetComponent<DorvaneTour.Scenes.Ui.InfoSign>()!.Open();
        tour.T.Frames(2);

        Assert.False(sign.IsOpen);
        Assert.Equal(0, sign.timesOpened);
        Assert.Equal(stage, tutorial.Current);
    }

    [Fact]
    public void An_information_point_shows_only_once_its_sign_shows()
    {
        var tour = new TourWorld(SceneStrings.Scene1, TourVariant.Headset);
        var sign = tour.World.Query<DorvaneTour.Scenes.Ui.InfoSign>().Single();
        var point = tour.World.Query<InfoPointLink>().Single(p => p.sign == sign.Owner).Owner;
        Assert.False(sign.Owner.ActiveInHierarchy);
        Assert.False(point.ActiveInHierarchy);

        // Showing and then hiding the sign proves that the point follows it both ways. The frame
        // after each change gives the point time to catch up.
        sign.Owner.SetActive(true);
        tour.T.Frames(1);
        Assert.True(point.ActiveInHierarchy);
        sign.Owner.SetActive(false);
        tour.T.Frames(1);
        Assert.False(point.ActiveInHierarchy);
    }

    /// <summary>
    /// The checklist floats high in the view; turned to a sign, level or looking up, its panel leaves the sign's
    /// information point clear, whichever side the head came round from.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_checklist_leaves_each_information_point_clear(string path)
    {
        var tour = new TourWorld(path, TourVariant.Headset);
        var headset = (SimulatedHeadset)tour.World.XR.Device!;
        var list = NarratedScene.Of(tour.World)!.Rig.Checklist;
        var problems = new List<string>();
        foreach (var link in tour.World.Query<InfoPointLink>())
        {
            // The point shows only with its sign, so the sign comes first and a frame passes
            // before the point is measured.
            link.sign!.SetActive(true);
            tour.T.Frames(1);
            var point = link.Owner.GetComponent<BoxCollider>()!;
            // Six poses for each point: two sides to come from, three pitches to end at, where a
            // negative pitch looks up.
            foreach (var from in new[] { -60f, 60f })
                foreach (var pitch in new[] { 0f, -15f, -30f })
                {
                    var camera = Camera.Main(tour.World)!;
                    var b = point.WorldBounds;
                    var to = (b.Min + b.Max) * 0.5f - camera.Transform.Position;
                    // LookAt takes a yaw relative to the rig, so the heading of the camera's
                    // parent is taken off: a point at heading 100 with the rig at 90 gives yaw 10,
                    // and the head starts from -50 or 70.
                    var yaw = MathX.Heading(to) - MathX.Heading(camera.Transform.Parent!.Rotation);
                    // The head rests 60 degrees aside first, so that the checklist settles there
                    // and then has to follow from that side. The seconds after each turn let it
                    // come to rest.
                    headset.LookAt(yaw + from, pitch);
                    tour.T.RunFor(3);
                    headset.LookAt(yaw, pitch);
                    tour.T.RunFor(3);
                    // A point or checklist without a screen box, or a hidden checklist, counts as
                    // clear, and boxes that only touch have an overlap of 0 and pass.
                    if (ScreenBoxes.OfCollider(point, camera) is { } p && list.ActiveInHierarchy
                        && ScreenBoxes.OfRect(list.GetComponent<RectTransform>()!, camera) is { } l && ScreenBoxes.Overlap(p, l) > 0f)
                        problems.Add($"{link.sign.Name}, from {from}, pitch {pitch}: the checklist {l} lies over the point {p}");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The same for the guide at its first place: its figure, name tag, bubble and talk button.</summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_checklist_leaves_the_guide_and_its_panels_clear(string path)
    {
        var tour = new TourWorld(path, TourVariant.Headset);
        var headset = (SimulatedHeadset)tour.World.XR.Device!;
        var kit = NarratedScene.Of(tour.World)!;
        var list = kit.Rig.Checklist;
        var guide = kit.Dorvane1;
        // Guide and bubble are switched on by hand, so that they are there to be measured whatever
        // the scene shows as it opens.
        guide.SetActive(true);
        kit.TextBubble1.SetActive(true);
        var problems = new List<string>();
        // Records overlaps for the view as it is at the call and asserts nothing. It returns early
        // when the checklist is hidden or has no box on the screen, and skips parts of the guide
        // that have none.
        void Check(string view)
        {
            var camera = Camera.Main(tour.World)!;
            if (!list.ActiveInHierarchy || ScreenBoxes.OfRect(list.GetComponent<RectTransform>()!, camera) is not { } l) return;
            foreach (var (name, part) in DorvaneTour.Scenes.Tests.Kit.HintPlacementTests.GuideParts(guide, camera))
                if (part is { } p && ScreenBoxes.Overlap(l, p) > 0f)
                    problems.Add($"{view}: the checklist {l} lies over the guide's {name} {p}");
        }
        Check("as the scene opens");
        var rigHeading = MathX.Heading(Camera.Main(tour.World)!.Transform.Parent!.Rotation);
        // Measured between the places set for player and guide, not from the camera, then made
        // relative to the rig as LookAt expects.
        var yaw = MathX.Heading(kit.Place.Guide1Spot - kit.Place.PlayerSpot) - rigHeading;
        foreach (var from in new[] { -60f, 60f })
            foreach (var pitch in new[] { 0f, -20f })
            {
                headset.LookAt(yaw + from, pitch);
                tour.T.RunFor(3);
                headset.LookAt(yaw, pitch);
                tour.T.RunFor(3);
                Check($"facing the guide from {from}, pitch {pitch}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
