using DorvaneTour.Platform;

namespace DorvaneTour.App.Rendering;

/// <summary>Paints the interface's canvases: world canvases in 3D, screen overlays scaled from 1920×1080.</summary>
internal sealed class InterfacePainter(FontSet fonts, GpuCache gpu) : IDisposable
{
    private readonly FontSet _fonts = fonts;
    private readonly GpuCache _gpu = gpu;

    public void DrawWorldCanvases(World world, Camera camera) { _ = world; _ = camera; _ = _fonts; _ = _gpu; }

    public void DrawOverlays(World world) { _ = world; }

    public void Dispose() { }
}
