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
