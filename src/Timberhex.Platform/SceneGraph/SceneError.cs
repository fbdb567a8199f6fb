namespace Timberhex.Platform.SceneGraph;

/// <summary>An exception the loop caught, with where it came from (component and hook).</summary>
public sealed record SceneError(string Type, string Message, string Where);
