using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The one place where the platform's matrices (System.Numerics, row vectors) become raylib's (column vectors:
/// the transpose). The platform camera's projection already gives OpenGL clip space, so nothing else changes.
/// </summary>
internal static class RaylibMatrix
{
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
