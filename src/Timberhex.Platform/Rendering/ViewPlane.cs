using System.Numerics;
using Timberhex.Platform.Geometry;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// One side of a camera's view volume: points p with Dot(Normal, p) + Distance ≥ 0 are on the inner side.
/// <see cref="Camera.GetViewPlanes"/> gives them in the order left, right, bottom, top, near, far.
/// </summary>
public readonly record struct ViewPlane(Vector3 Normal, float Distance)
{
    public const int Count = 6;

    /// <summary>Signed distance, positive on the inner side.</summary>
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>
    /// False when the box lies wholly on the outer side of any one plane, true otherwise (partly or wholly inside,
    /// or, rarely, just beyond a corner of the volume).
    /// </summary>
    public static bool TestBox(ReadOnlySpan<ViewPlane> planes, Bounds box)
    {
        foreach (var plane in planes)
        {
            // The corner furthest along the inner normal: if even it is outside, the whole box is.
            var n = plane.Normal;
            var corner = new Vector3(
                n.X >= 0 ? box.Max.X : box.Min.X,
                n.Y >= 0 ? box.Max.Y : box.Min.Y,
                n.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (plane.GetDistanceToPoint(corner) < 0) return false;
        }
        return true;
    }
}
