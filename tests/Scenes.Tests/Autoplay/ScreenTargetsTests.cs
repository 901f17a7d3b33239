/*
 * Checks how ScreenTargets picks a screen point for a collider or an overlay control, and when it
 * must report none. The constructor puts a camera at the origin and a ball straight ahead of it;
 * each test then moves, covers or disables something and asks again. No frame is stepped after
 * such a change, so the answers have to come from the scene as it stands at the call. xUnit builds
 * a new instance for every test case, so one case's changes never reach the next.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>Where a target is pointed at: only where a press would really reach it.</summary>
public sealed class ScreenTargetsTests
{
    private readonly TestWorld _t = new();
    private readonly Collider _ball;

    public ScreenTargetsTests()
    {
        var head = _t.Create("Main Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();
        var ball = _t.Create("Ball");
        // Ten units down the camera's axis, so the ball's middle falls on the middle of the view,
        // (960, 540).
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        _ball = ball.AddComponent<SphereCollider>(s => s.radius = 1f);
        _t.Frames();
    }

    private ScreenTarget Ball => ScreenTarget.OfCollider("ball", _ball);

    [Fact]
    public void A_collider_in_view_is_pointed_at_in_its_middle()
    {
        Assert.True(ScreenTargets.TryFindPoint(_t.World, Ball, out var p));
        Assert.Equal(new Vector2(960f, 540f), p);
    }

    [Theory]
    [InlineData("behind")]
    [InlineData("hidden")]
    [InlineData("collider off")]
    [InlineData("wholly covered by a box")]
    [InlineData("under an overlay panel")]
    public void A_collider_that_a_press_cannot_reach_has_no_point(string why)
    {
        switch (why)
        {
            case "behind": _ball.Transform.Position = new Vector3(0f, 0f, -10f); break;
            case "hidden": _ball.Owner.SetActive(false); break;
            case "collider off": _ball.Enabled = false; break;
            case "wholly covered by a box":
                var wall = _t.Create("Wall");
                // Halfway to the ball, whose outline there is only about 0.5 in radius, so a wall
                // reaching 2 each way leaves no free edge.
                wall.Transform.Position = new Vector3(0f, 0f, 5f);
                wall.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 4f, 0.1f));
                break;
            default:
                var hud = _t.Create("HUD");
                hud.AddComponent<Canvas>();
                var panel = _t.Create("Panel", hud);
                // Stretched over the whole canvas and left as a pointer target, unlike the cover
                // in the see-through test, so it takes the press anywhere.
                panel.AddComponent<RectTransform>(r => r.Stretch());
                panel.AddComponent<Image>();
                break;
        }

        Assert.False(ScreenTargets.TryFindPoint(_t.World, Ball, out _));
    }

    [Fact]
    public void A_collider_half_behind_another_is_pointed_at_on_its_free_half()
    {
        var post = _t.Create("Post");
        // Spans x from -1 to 0 at half the ball's distance: the left half is hidden and the free
        // points lie right of 960.
        post.Transform.Position = new Vector3(-0.5f, 0f, 5f);
        post.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 4f, 0.1f));

        Assert.True(ScreenTargets.TryFindPoint(_t.World, Ball, out var p));
        Assert.True(p.X > 960f);
        Assert.True(ScreenTargets.Reaches(_t.World, Ball, p));
    }

    [Fact]
    public void A_see_through_cover_does_not_hide_it_but_an_overlay_button_is_reached_only_on_itself()
    {
        var hud = _t.Create("HUD");
        hud.AddComponent<Canvas>();
        var cover = _t.Create("Cover", hud);
        cover.AddComponent<RectTransform>(r => r.Stretch());
        cover.AddComponent<Image>(i => i.pointerTarget = false);
        var button = _t.Create("Button", hud);
        // With anchor and pivot at zero the button covers x 100 to 300 and y 100 to 180, so its
        // middle is (200, 140) and (50, 50) misses it.
        button.AddComponent<RectTransform>(r => r.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(200f, 80f), Vector2.Zero));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var target = ScreenTarget.OfControl("button", button);

        Assert.True(ScreenTargets.TryFindPoint(_t.World, Ball, out _));
        Assert.True(ScreenTargets.TryFindPoint(_t.World, target, out var p));
        Assert.Equal(new Vector2(200f, 140f), p);
        Assert.False(ScreenTargets.Reaches(_t.World, target, new Vector2(50f, 50f)));
    }

    [Fact]
    public void The_quiet_point_for_dragging_the_view_avoids_what_listens_to_the_mouse()
    {
        // A listening collider over the middle of the view: the drag must start elsewhere.
        _ball.Owner.AddComponent<Listener>();
        _ball.Transform.Position = new Vector3(0f, 0f, 2f);

        var quiet = ScreenTargets.FindQuietPoint(_t.World);

        Assert.NotNull(quiet);
        var camera = Camera.Main(_t.World)!;
        // A ray that hits nothing, or another collider, passes too; only the listening ball is
        // ruled out.
        Assert.False(_t.World.Physics.Raycast(camera.ScreenPointToRay(quiet.Value), 100f, out var hit) && hit.Collider == _ball);
    }

    private sealed class Listener : Component, IColliderMouseListener;
}
