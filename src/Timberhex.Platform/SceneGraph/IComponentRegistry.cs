namespace Timberhex.Platform.SceneGraph;

/// <summary>What the scene's hooks keep up to date in a <see cref="ComponentRegistry{T}"/>, whatever its type.</summary>
internal interface IComponentRegistry
{
    bool Accepts(Component c);
    void Add(Component c);
    void Remove(Component c);
}
