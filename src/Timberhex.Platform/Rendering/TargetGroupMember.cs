using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>A transform to keep in view, its weight in the framing centre, and the radius (world units) to keep on screen around it.</summary>
public readonly record struct TargetGroupMember(Transform Target, float Weight, float Radius);
