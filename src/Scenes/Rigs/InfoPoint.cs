using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// A floating information point over a sign: an info icon (a blue tile with an "i") that bobs and spins, and
/// once pressed a check icon in its place; the ray's click on its hitbox opens the sign.
/// </summary>
public static class InfoPoint
{
    public const float Size = 0.32f;

    public static InfoButtonHitbox Create(World world, SceneObject sign, Vector3 position, Vector3 towardsPlayer)
    {
        // The point shows only while its sign does (scene 1's sign appears with the story's end); the rule sits
        // on a holder that stays shown.
        var holder = world.CreateObject("Info Point Holder");
        var hitbox = world.CreateObject("Info Point", holder);
        hitbox.Transform.Position = position;
        hitbox.Transform.Rotation = MathX.LookRotation(towardsPlayer, Vector3.UnitY);
        // Tall enough to hold the icon over its whole bob.
        hitbox.AddComponent<BoxCollider>(b => { b.size = new Vector3(Size * 1.2f, Size * 2.2f, Size * 0.6f); b.center = new Vector3(0f, Size * 0.5f, 0f); });

        var info = Tile(world, "Info Icon", hitbox, new Colour(0.13f, 0.42f, 0.85f));
        // The "i" on both faces: the idle spin shows the back half the time.
        foreach (var face in new[] { 1f, -1f })
        {
            Bar(world, info, new Vector3(0f, -0.12f, 0f), new Vector3(0.16f, 0.5f, 1f), face: face);
            Bar(world, info, new Vector3(0f, 0.28f, 0f), new Vector3(0.18f, 0.16f, 1f), face: face);
        }
        var infoVisual = info.AddComponent<InfoButtonVisualController>(c => c.floatAmplitude = 0.15f);

        var check = Tile(world, "Check Icon", hitbox, new Colour(0f, 1f, 0f));
        Bar(world, check, new Vector3(-0.14f, -0.06f, 0f), new Vector3(0.14f, 0.34f, 1f), 40f);
        Bar(world, check, new Vector3(0.08f, 0.02f, 0f), new Vector3(0.14f, 0.6f, 1f), -35f);
        var checkVisual = check.AddComponent<CheckButtonVisualController>(c => c.floatAmplitude = 0.06f);
        check.SetActive(false);

        // Both set here: the hitbox fills empty references from shown children only, and the check icon is hidden.
        var box = hitbox.AddComponent<InfoButtonHitbox>(h => { h.infoButton = infoVisual; h.checkButton = checkVisual; });
        hitbox.AddComponent<InfoPointLink>(l => l.sign = sign);
        holder.AddComponent<ShownWith>(w => { w.source = sign; w.target = hitbox; });
        // Opening the sign is the scene's binding, not the button's own.
        // On the click, not the press: the panel that opens must not come between the ray and the button before
        // the release, which is what swaps the info icon for the check.
        hitbox.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, e =>
        {
            Feedback.Activated(world, e);
            sign.GetComponent<InfoSign>()?.Open();
        });
        return box;
    }

    /// <summary>A square tile facing along its object's forward, with the icon's colour on its renderer.</summary>
    private static SceneObject Tile(World world, string name, SceneObject parent, Colour colour)
    {
        var icon = world.CreateObject(name, parent);
        icon.Transform.LocalScale = new Vector3(Size, Size, Size * 0.15f);
        icon.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Of(PrimitiveShape.Box);
            r.material = new Material(colour) { name = name };
        });
        return icon;
    }

    /// <summary>A white bar on the tile's front face (<paramref name="face"/> 1, the one turned to the player while hovered) or its back (-1).</summary>
    private static void Bar(World world, SceneObject icon, Vector3 at, Vector3 scale, float roll = 0f, float face = 1f)
    {
        var bar = Shapes.Create(world, PrimitiveShape.Box, "Mark", icon, Colour.White, collider: false);
        bar.Transform.LocalPosition = at + new Vector3(0f, 0f, 0.55f * face);
        bar.Transform.LocalRotation = MathX.Euler(0f, 0f, roll);
        bar.Transform.LocalScale = new Vector3(scale.X, scale.Y, 0.1f);
    }
}

/// <summary>Keeps <see cref="target"/> shown exactly while <see cref="source"/> is shown in the scene.</summary>
public sealed class ShownWith : Component
{
    public SceneObject? source;
    public SceneObject? target;

    protected override void OnAfterFrame()
    {
        if (source is null || target is null) return;
        var shown = source.ActiveInHierarchy;
        if (target.ActiveSelf != shown) target.SetActive(shown);
    }
}

/// <summary>Which sign an information point opens, for tools that look for the way to open a sign.</summary>
public sealed class InfoPointLink : Component
{
    public SceneObject? sign;
}
