using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Events;

/// <summary>A named game event with an optional source scene object and an optional payload.</summary>
public readonly record struct GameEvent(string? Name, SceneObject? Source = null, object? Payload = null);
