using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The OpenGL calls rlgl does not offer, the depth comparison (for drawing what is hidden behind something)
/// and the flush, taken from the function pointers raylib's own GL loader filled in. Absent on a raylib build
/// that does not export them: the see-through look is then skipped, and a frame goes to the driver at the swap.
/// </summary>
internal sealed unsafe class GlExtras
{
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;
    public const uint Greater = 0x0204;

    private readonly delegate* unmanaged<uint, void> _depthFunc;
    private readonly delegate* unmanaged<void> _flush;

    public GlExtras()
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
            NativeLibrary.TryGetExport(library, "glad_glDepthFunc", out var slot))
            _depthFunc = *(delegate* unmanaged<uint, void>*)slot;
        if (library != IntPtr.Zero && NativeLibrary.TryGetExport(library, "glad_glFlush", out var flush))
            _flush = *(delegate* unmanaged<void>*)flush;
    }

    public bool CanSetDepthFunction => _depthFunc != null;

    /// <summary>Hands what was drawn so far to the driver to finish on its own time (flush rlgl's batch first).</summary>
    public void Flush()
    {
        if (_flush != null) _flush();
    }

    /// <summary>Sets the depth comparison (flush rlgl's batch first); raylib's own is less-or-equal.</summary>
    public void DepthFunction(uint function)
    {
        if (_depthFunc != null) _depthFunc(function);
    }
}
