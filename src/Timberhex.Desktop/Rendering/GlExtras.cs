using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The OpenGL calls rlgl does not offer, the stencil (for drawing what is hidden behind something), a
/// depth-and-stencil buffer for a picture, the depth comparison and the flush, taken from the function pointers raylib's
/// own GL loader filled in. Absent on a raylib build that does not export them: the see-through look is then
/// skipped, and a frame goes to the driver at the swap.
/// </summary>
internal sealed unsafe class GlExtras
{
    public const uint Less = 0x0201;
    public const uint Equal = 0x0202;
    public const uint LessOrEqual = 0x0203;
    public const uint Greater = 0x0204;
    public const uint Always = 0x0207;
    public const uint Keep = 0x1E00;
    public const uint Replace = 0x1E01;
    private const uint StencilTest = 0x0B90;
    private const uint StencilBufferBit = 0x0400;
    private const uint Framebuffer = 0x8D40;
    private const uint Renderbuffer = 0x8D41;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5;

    private readonly delegate* unmanaged<uint, void> _depthFunc;
    private readonly delegate* unmanaged<void> _flush;
    private readonly delegate* unmanaged<uint, void> _enable, _disable, _clear, _stencilMask;
    private readonly delegate* unmanaged<int, void> _clearStencil;
    private readonly delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer, _bindFramebuffer;
    private readonly delegate* unmanaged<uint, uint, int, int, void> _renderbufferStorage;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;

    public GlExtras()
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)) return;
        _depthFunc = (delegate* unmanaged<uint, void>)Slot(library, "glad_glDepthFunc");
        _flush = (delegate* unmanaged<void>)Slot(library, "glad_glFlush");
        _enable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glDisable");
        _clear = (delegate* unmanaged<uint, void>)Slot(library, "glad_glClear");
        _stencilMask = (delegate* unmanaged<uint, void>)Slot(library, "glad_glStencilMask");
        _clearStencil = (delegate* unmanaged<int, void>)Slot(library, "glad_glClearStencil");
        _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Slot(library, "glad_glStencilFunc");
        _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Slot(library, "glad_glStencilOp");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Slot(library, "glad_glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Slot(library, "glad_glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Slot(library, "glad_glBindRenderbuffer");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Slot(library, "glad_glBindFramebuffer");
        _renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Slot(library, "glad_glRenderbufferStorage");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Slot(library, "glad_glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Slot(library, "glad_glCheckFramebufferStatus");
    }

    /// <summary>The function a glad pointer holds (null when raylib does not export it, or GL did not load it).</summary>
    private static void* Slot(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(void**)slot : null;

    /// <summary>Whether a picture can be given a stencil and the stencil used.</summary>
    public bool HasStencil =>
        _enable != null && _disable != null && _clear != null && _stencilMask != null && _clearStencil != null && _stencilFunc != null
        && _stencilOp != null && _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
        && _bindFramebuffer != null && _renderbufferStorage != null && _framebufferRenderbuffer != null && _checkFramebufferStatus != null;

    /// <summary>
    /// Gives a picture's framebuffer a depth-and-stencil buffer in place of its depth one (which is deleted);
    /// unloading the picture deletes it as it did the old one. False, with the picture as it was, when the driver refuses.
    /// </summary>
    public bool AttachDepthStencil(ref RenderTexture2D target)
    {
        if (!HasStencil || target.Id == 0) return false;
        uint buffer;
        _genRenderbuffers(1, &buffer);
        _bindRenderbuffer(Renderbuffer, buffer);
        _renderbufferStorage(Renderbuffer, Depth24Stencil8, target.Texture.Width, target.Texture.Height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, target.Id);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, buffer);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        if (!complete) _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            _deleteRenderbuffers(1, &buffer);
            // The old depth buffer was detached with it: put it back.
            _bindFramebuffer(Framebuffer, target.Id);
            _framebufferRenderbuffer(Framebuffer, 0x8D00, Renderbuffer, target.Depth.Id);
            _bindFramebuffer(Framebuffer, 0);
            return false;
        }
        var old = target.Depth.Id;
        if (old != 0 && old != buffer) _deleteRenderbuffers(1, &old);
        target.Depth.Id = buffer;
        return true;
    }

    /// <summary>Clears the bound picture's stencil to 0 (flush rlgl's batch first).</summary>
    public void ClearStencil()
    {
        _stencilMask(0xFF);
        _clearStencil(0);
        _clear(StencilBufferBit);
    }

    /// <summary>Turns the stencil test on with the given test, the bits written and the value written where a pixel is drawn (flush rlgl's batch first).</summary>
    public void Stencil(uint function, int reference, uint testMask, uint writeMask)
    {
        _enable(StencilTest);
        _stencilFunc(function, reference, testMask);
        _stencilOp(Keep, Keep, Replace);
        _stencilMask(writeMask);
    }

    /// <summary>Turns the stencil test off (flush rlgl's batch first).</summary>
    public void NoStencil()
    {
        _stencilMask(0xFF);
        _disable(StencilTest);
    }

    /// <summary>Hands what was drawn so far to the driver to finish on its own time (flush rlgl's batch first).</summary>
    public void Flush()
    {
        if (_flush != null) _flush();
    }

    public bool CanSetDepthFunction => _depthFunc != null;

    /// <summary>Sets the depth comparison (flush rlgl's batch first); raylib's own is less-or-equal.</summary>
    public void DepthFunction(uint function)
    {
        if (_depthFunc != null) _depthFunc(function);
    }
}
