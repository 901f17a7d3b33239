using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public sealed class SolidPanelTests
{
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0.999f, true)]   // full opacity once in bytes: blending would give the same pixels
    [InlineData(false, 0.99f, false)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 1f, false)]       // a picture may have clear texels of its own
    public void Only_a_plain_panel_at_full_opacity_is_drawn_unblended(bool picture, float alpha, bool solid)
    {
        var sprite = picture ? Sprite.FromPixels("panel", 1, 1, [255, 255, 255, 255]) : null;
        Assert.Equal(solid, InterfacePainter.IsSolid(sprite, SceneRenderer.ToRaylib(new Colour(0.1f, 0.2f, 0.3f, alpha))));
    }
}
