using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Trees;

/// <summary>
/// A tree kind: the template that builds it and the name its trees carry (saved as the tree type and
/// matched when a saved forest is restored).
/// </summary>
public sealed class TreeTemplate
{
    public TreeTemplate(string treeName, Template template)
    {
        TreeName = treeName;
        Template = template;
    }

    public string TreeName { get; }
    public Template Template { get; }

    public override string ToString() => TreeName;
}
