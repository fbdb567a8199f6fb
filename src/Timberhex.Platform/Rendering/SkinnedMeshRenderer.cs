namespace Timberhex.Platform.Rendering;

/// <summary>A renderer of a character's body; it draws like a <see cref="MeshRenderer"/> and is found by its own type.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
