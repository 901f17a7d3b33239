using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Our own multisampled frame: High draws the views into it and resolves it into the window, so turning
/// multisampling on or off takes effect on the next frame rather than needing a window opened anew (a
/// window's multisampling is fixed when it opens).
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColourAttachment = 0x8CE0, DepthStencilAttachment = 0x821A, Complete = 0x8CD5;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, MaxSamples = 0x8D57;
    private const uint ColourBufferBit = 0x4000, Nearest = 0x2600;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _storage;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _attach;
    private readonly delegate* unmanaged<uint, uint> _status;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private uint _framebuffer, _colour, _depth;
    private int _width, _height;
    private bool _bound, _broken;

    private MultisampleTarget(IntPtr[] f, int samples)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)f[0];
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)f[1];
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[2];
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[3];
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)f[4];
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)f[5];
        _storage = (delegate* unmanaged<uint, int, uint, int, int, void>)f[6];
        _attach = (delegate* unmanaged<uint, uint, uint, uint, void>)f[7];
        _status = (delegate* unmanaged<uint, uint>)f[8];
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)f[9];
        Samples = samples;
    }

    public int Samples { get; }

    /// <summary>A target with up to <paramref name="samples"/> samples for the current context, or null where GL lacks what it needs.</summary>
    public static MultisampleTarget? Create(int samples = 4)
    {
        string[] names =
        [
            "glGenFramebuffers", "glDeleteFramebuffers", "glGenRenderbuffers", "glDeleteRenderbuffers", "glBindFramebuffer",
            "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer", "glCheckFramebufferStatus",
            "glBlitFramebuffer", "glGetIntegerv",
        ];
        var f = names.Select(GlFunctions.Proc).ToArray();
        if (f.Any(p => p == 0)) return null;
        int most;
        ((delegate* unmanaged<uint, int*, void>)f[10])(MaxSamples, &most);
        return most < 2 ? null : new MultisampleTarget(f, Math.Min(samples, most));
    }

    /// <summary>Draws what follows into the target at the window's size; false (drawing into the window) if it cannot be made.</summary>
    public bool Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            Free();
            // A size the driver refused is not tried again every frame.
            _broken = !Make(width, height);
            (_width, _height) = (width, height);
        }
        if (_broken) return false;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, _framebuffer);
        _bound = true;
        return true;
    }

    /// <summary>Resolves the frame into the window and draws into the window again.</summary>
    public void Resolve()
    {
        if (!_bound) return;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, ColourBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        _bound = false;
    }

    private bool Make(int width, int height)
    {
        uint fb, rb;
        _genFramebuffers(1, &fb);
        _framebuffer = fb;
        _bindFramebuffer(Framebuffer, fb);
        _genRenderbuffers(1, &rb);
        _colour = rb;
        _bindRenderbuffer(Renderbuffer, rb);
        _storage(Renderbuffer, Samples, Rgba8, width, height);
        _attach(Framebuffer, ColourAttachment, Renderbuffer, rb);
        _genRenderbuffers(1, &rb);
        _depth = rb;
        _bindRenderbuffer(Renderbuffer, rb);
        _storage(Renderbuffer, Samples, Depth24Stencil8, width, height);
        _attach(Framebuffer, DepthStencilAttachment, Renderbuffer, rb);
        _bindRenderbuffer(Renderbuffer, 0);
        var complete = _status(Framebuffer) == Complete;
        _bindFramebuffer(Framebuffer, 0);
        return complete;
    }

    private void Free()
    {
        uint id;
        if (_framebuffer != 0) { id = _framebuffer; _deleteFramebuffers(1, &id); }
        if (_colour != 0) { id = _colour; _deleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; _deleteRenderbuffers(1, &id); }
        (_framebuffer, _colour, _depth, _width, _height) = (0, 0, 0, 0, 0);
    }

    public void Dispose() => Free();
}
