using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The one place where the platform's matrices (System.Numerics, row vectors, left-handed view space,
/// depth 0..1) become raylib's (column vectors, so the transpose) and OpenGL's (depth −1..1).
/// </summary>
public static class RaylibMatrix
{
    /// <summary>Maps clip-space depth from 0..w to −w..w (row-vector form: z' = 2z − w).</summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A placement or view matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A projection with depth 0..1 in raylib's layout, with OpenGL's depth range.</summary>
    public static Matrix4x4 ProjectionToRaylib(in Matrix4x4 projection) => Matrix4x4.Transpose(projection * DepthToGl);
}
