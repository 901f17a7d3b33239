using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Kit;

/// <summary>The one piece of this scene's art the art kit has no drawing for: the talk button over the guide.</summary>
internal static class TalkButtonArt
{
    /// <summary>A speech bubble with three dots, meaning "talk to me".</summary>
    public static Sprite TalkBubble()
    {
        var c = new PixelCanvas(160, 128);
        var ink = Palette.Hex(0x4A2A17);
        c.Ellipse(80, 56, 74, 50, 0f, Colour.White);
        c.Polygon([new Vector2(52, 92), new Vector2(40, 126), new Vector2(80, 98)], Colour.White);
        c.Circle(50, 56, 9, ink);
        c.Circle(80, 56, 9, ink);
        c.Circle(110, 56, 9, ink);
        return c.ToSprite("Talk Bubble");
    }
}
