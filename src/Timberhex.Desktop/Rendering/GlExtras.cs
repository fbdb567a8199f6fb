using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The one OpenGL call rlgl does not offer, the depth comparison (for drawing what is hidden behind
/// something), taken from the function pointer raylib's own GL loader filled in. Absent on a raylib build
/// that does not export it; the see-through look is then skipped.
/// </summary>
public sealed unsafe class GlExtras
{
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;
    public const uint Greater = 0x0204;

    private readonly delegate* unmanaged<uint, void> _depthFunc;

    public GlExtras()
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
            NativeLibrary.TryGetExport(library, "glad_glDepthFunc", out var slot))
            _depthFunc = *(delegate* unmanaged<uint, void>*)slot;
    }

    public bool CanSetDepthFunction => _depthFunc != null;

    /// <summary>Sets the depth comparison (flush rlgl's batch first); raylib's own is less-or-equal.</summary>
    public void DepthFunction(uint function)
    {
        if (_depthFunc != null) _depthFunc(function);
    }
}
