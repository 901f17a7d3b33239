using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>The tour's information sign: a painted board on two posts under a little roof.</summary>
public static class SignArt
{
    private static readonly Colour Timber = Palette.Hex(0x5E4630);

    /// <summary>A board on two posts facing the player, its face painted with the information mark and the old photograph.</summary>
    public static (SceneObject Sign, BoxCollider Collider) Build(World world, SceneObject? parent, Vector3 foot, float facingHeading, Sprite painting, string name = "Information Sign")
    {
        var sign = world.CreateObject(name, parent);
        sign.Transform.Position = foot;
        // Its front (−z of the board) toward the player at the origin.
        sign.Transform.Rotation = MathX.Euler(0f, facingHeading, 0f);

        // Posts behind the board, a little roof over it.
        var b = new MeshBuilder { Colour = Timber };
        b.AddBox(new Vector3(-0.75f, 0.98f, 0.14f), new Vector3(0.12f, 2.05f, 0.12f));
        b.AddBox(new Vector3(0.75f, 0.98f, 0.14f), new Vector3(0.12f, 2.05f, 0.12f));
        b.Colour = Palette.Hex(0x7A5A3A);
        b.AddBox(new Vector3(0f, 1.45f, 0.05f), new Vector3(1.8f, 1.05f, 0.06f));
        b.Colour = Palette.Hex(0x4A3524);
        b.AddBox(new Vector3(0f, 2.03f, 0.06f), new Vector3(1.95f, 0.1f, 0.3f));
        var frame = world.CreateObject("Frame", sign);
        frame.AddComponent<MeshRenderer>(r => { r.mesh = b.ToMesh("sign frame"); r.material = new Material { name = "sign wood" }; });

        var face = world.CreateObject("Face", sign);
        face.Transform.LocalPosition = new Vector3(0f, 1.45f, 0.01f);
        face.Transform.LocalScale = new Vector3(1.66f, 0.94f, 1f);
        face.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Quad;
            r.material = new Material { name = "sign face", texture = painting, emissive = new Colour(0.08f, 0.08f, 0.08f) };
        });

        var collider = sign.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0f, 1.1f, 0f);
            c.size = new Vector3(2f, 2.2f, 0.4f);
        });
        return (sign, collider);
    }

    /// <summary>The painted face of a sign: the information mark on the left, <paramref name="photo"/> on the right.</summary>
    public static Sprite DrawFace(Sprite photo)
    {
        var c = new PixelCanvas(512, 290);
        c.FillAll((x, y) => Colour.Lerp(Palette.Hex(0x2F5A3A), Palette.Hex(0x244832), y / 290f));
        c.RoundedRect(256, 145, 244, 133, 14, 0, Palette.Hex(0xE9DFC8));
        c.RoundedRect(256, 145, 236, 125, 10, 0, Palette.Hex(0x2F5A3A));
        // The information mark on the left, the old photograph on the right.
        c.Circle(104, 145, 62, Colour.White);
        c.Circle(104, 145, 55, Palette.Hex(0x2F7ED4));
        c.Circle(104, 114, 10, Colour.White);
        c.RoundedRect(104, 156, 9, 28, 5, 0, Colour.White);
        var px = photo.Pixels.ToArray();
        const float left = 190, top = 48, w = 290, h = 194;
        c.Fill((x, y) => MathF.Max(MathF.Max(left - x, x - (left + w)), MathF.Max(top - y, y - (top + h))), (x, y) =>
        {
            var sx = Math.Clamp((int)((x - left) / w * photo.Width), 0, photo.Width - 1);
            var sy = Math.Clamp((int)((y - top) / h * photo.Height), 0, photo.Height - 1);
            var i = (sy * photo.Width + sx) * 4;
            return new Colour(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
        }, left, top, left + w, top + h);
        return c.ToSprite("sign face");
    }
}
