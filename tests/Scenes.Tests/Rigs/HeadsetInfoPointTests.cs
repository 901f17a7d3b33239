using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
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
        hand.Transform.Rotation = MathX.LookRotation(box.Transform.TransformPoint(box.GetComponent<BoxCollider>()!.center) - hand.Transform.Position);
        t.Frames(1);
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
        for (var i = 0; i < 900; i++)
        {
            t.Frames(1);
            var toCamera = Vector3.Normalize(head.Transform.Position - icon.Transform.Position);
            var forward = icon.Transform.TransformDirection(Vector3.UnitZ);
            // Edge-on, neither face is seen.
            var facing = Vector3.Dot(forward, toCamera);
            if (MathF.Abs(facing) < 0.2f) continue;
            // A mark on the near face stands out of the tile towards the camera.
            Assert.Contains(marks, m => Vector3.Dot(m.Transform.Position - icon.Transform.Position, toCamera) > 0.002f);
            if (facing > 0f) front++;
            else back++;
        }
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
        var stage = tutorial.Current;

        var point = tour.World.Query<InfoPointLink>().Single(p => p.sign == sign.Owner);
        point.sign!.GetComponent<DorvaneTour.Scenes.Ui.InfoSign>()!.Open();
        tour.T.Frames(2);

        Assert.False(sign.IsOpen);
        Assert.Equal(0, sign.timesOpened);
        Assert.Equal(stage, tutorial.Current);
    }
}
