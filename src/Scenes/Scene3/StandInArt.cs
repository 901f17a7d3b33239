using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// Simple stand-ins for the pieces of art the art kit does not have yet: the talk button and the arrow. Each
/// comes out of one method, so each can be swapped alone.
/// </summary>
internal static class StandInArt
{
    private static readonly Colour Ink = Colour.FromBytes(0x2A, 0x1C, 0x12);
    private static readonly Colour White = Colour.White;

    /// <summary>The "talk" button over the guide: a speech bubble with three dots.</summary>
    public static Sprite TalkBubble()
    {
        var c = new PixelCanvas(160, 128);
        c.Ellipse(80, 56, 74, 50, White);
        c.Triangle(new Vector2(52, 92), new Vector2(40, 126), new Vector2(80, 98), White);
        c.Circle(50, 56, 9, Ink);
        c.Circle(80, 56, 9, Ink);
        c.Circle(110, 56, 9, Ink);
        return c.ToSprite("Talk Bubble");
    }

    /// <summary>A green arrow in the world, pointing along +z, with a collider around it.</summary>
    public static SceneObject CreateArrow(World world, string name)
    {
        var arrow = world.CreateObject(name);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.35f), new Vector3(0.35f, 0.12f, 0.9f));
        var tip = new[] { new Vector2(-0.45f, 0.1f), new Vector2(0.45f, 0.1f), new Vector2(0f, 0.75f) };
        b.AddExtrusion(tip, -0.06f, 0.06f);
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = b.ToMesh("arrow");
            r.material = new Material(Colour.FromBytes(0x00, 0xAF, 0x4B)) { name = "arrow", emissive = new Colour(0f, 0.25f, 0.1f) };
        });
        arrow.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0f, 0.1f); c.size = new Vector3(1.2f, 0.6f, 1.6f); });
        return arrow;
    }
}
