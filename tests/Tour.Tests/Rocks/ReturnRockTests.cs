/*
 * Checks that a grabbed rock can be put back where it started, that its panel obeys the permission
 * ReturnRock keeps, and, separately, that ColorChanger waits for its key. Fixture wires hand, rock
 * and panel together, and the select events call EnablePanel and DisablePanel. Tests work the hand
 * through Grab, Carry and Let, which step frames so that the interaction is noticed, and call the
 * panel's button methods directly.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Rocks;

public class ReturnRockTests
{
    /// <summary>
    /// A headset rock as a scene wires it: grabbed through a controller ray, its panel shown while selected and
    /// hidden when let go; the panel's buttons call <see cref="ReturnRock.ResetTransform"/> and <see cref="ReturnRock.ScaleDown"/>.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly SceneObject Rock;
        public readonly SceneObject Panel;
        public readonly ReturnRock Return;
        public readonly RayInteractor Hand;
        public readonly Vector3 StartPos = new(0.5f, 1f, 2f);
        public readonly Quaternion StartRot = MathX.Euler(20f, 40f, 0f);
        public readonly Vector3 StartScale = new(0.3f, 0.25f, 0.3f);

        public Fixture()
        {
            // The hand stands two units in front of the rock at the same x and height and keeps
            // its default rotation, so its ray along +Z meets the box collider. Moving either one
            // needs the other adjusted, or Grab selects nothing.
            var hand = T.Create("Right Controller");
            hand.Transform.Position = new Vector3(0.5f, 1f, 0f);
            Hand = hand.AddComponent<RayInteractor>();
            Rock = T.Create("Rock");
            Rock.Transform.Position = StartPos;
            Rock.Transform.Rotation = StartRot;
            Rock.Transform.LocalScale = StartScale;
            Rock.AddComponent<BoxCollider>();
            Panel = T.Create("Rock Panel");
            Panel.SetActive(false);
            // The rock's pose is set before this component is added, so StartPos, StartRot and
            // StartScale are what it finds as the first pose.
            Return = Rock.AddComponent<ReturnRock>(r => { r.panel = Panel; r.finalScale = new Vector3(0.1f); });
            var grab = Rock.AddComponent<GrabInteractable>();
            grab.AddSelectEntered(_ => Return.EnablePanel());
            grab.AddSelectExited(_ => Return.DisablePanel());
            T.Frames();
        }

        public void Grab() { Hand.SelectHeld = true; T.Frames(); }
        public void Let() { Hand.SelectHeld = false; T.Frames(); }
        public void Carry(Vector3 to, float yaw) { Hand.Transform.Position = to; Hand.Transform.Rotation = MathX.Euler(0, yaw, 0); T.Frames(); }
    }

    [Fact]
    public void A_rock_carried_away_by_the_controller_is_put_back_exactly_with_its_panel_allowed_but_not_shown()
    {
        var f = new Fixture();
        f.Grab();
        Assert.True(f.Panel.ActiveSelf);
        f.Carry(new Vector3(-1f, 1.5f, 0.5f), 70f);
        // Makes sure the carry really moved the rock; otherwise the checks after the reset would
        // pass without anything having been restored.
        Assert.NotEqual(f.StartPos, f.Rock.Transform.Position);
        f.Let();
        Assert.False(f.Panel.ActiveSelf);

        f.Return.ResetTransform();

        Assert.Equal(f.StartPos, f.Rock.Transform.Position);
        Assert.True(MathX.Angle(f.StartRot, f.Rock.Transform.Rotation) < 0.01f);
        Assert.Equal(f.StartScale, f.Rock.Transform.LocalScale);
        // Resetting gives back the permission but must not open the panel, as nobody is holding
        // the rock at this point.
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(f.Return.PanelCanDisplay);
    }

    [Fact]
    public void After_ScaleDown_the_panel_stays_hidden_until_ResetTransform_brings_the_first_scale_back()
    {
        var f = new Fixture();
        f.Grab();
        f.Return.ScaleDown();
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(new Vector3(0.1f), f.Rock.Transform.LocalScale);

        f.Let();
        f.Grab();
        // Called directly as well as through the grab, so the refusal is tested even if the ray
        // misses the shrunken rock.
        f.Return.EnablePanel();
        Assert.False(f.Panel.ActiveSelf);

        f.Return.ResetTransform();
        Assert.Equal(f.StartScale, f.Rock.Transform.LocalScale);
        // The reset lifts the block, but the panel needs a new request to appear, even though the
        // rock is still held.
        f.Return.EnablePanel();
        Assert.True(f.Panel.ActiveSelf);
    }

    [Fact]
    public void ColorChanger_recolours_the_material_when_C_goes_down()
    {
        var t = new TestWorld();
        var o = Shapes.Create(t.World, PrimitiveShape.Box, "Rock", collider: false);
        o.AddComponent<ColorChanger>(c => c.newColor = new Colour(0.2f, 0.6f, 0.3f));
        t.Frames(3);
        // Three frames without input must leave the material white, so the new colour is not
        // applied merely by starting.
        Assert.Equal(Colour.White, o.GetComponent<MeshRenderer>()!.material.colour);
        t.Input.Tap(Key.C);
        t.Frames(2);
        Assert.Equal(new Colour(0.2f, 0.6f, 0.3f), o.GetComponent<MeshRenderer>()!.material.colour);
    }
}
