using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Tests.Shared;

/// <summary>Assertions for values that come out of floating-point work: equal within a tolerance, with both values in the message.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (within {tolerance})");

    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathUtil.Angle(expected, actual) <= degrees, $"expected {MathUtil.ToEuler(expected)}, got {MathUtil.ToEuler(actual)} (within {degrees}°)");
}
