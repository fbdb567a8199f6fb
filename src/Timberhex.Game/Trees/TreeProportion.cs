namespace Timberhex.Game.Trees;

/// <summary>A kind of tree and its share of a generated forest, relative to the other shares.</summary>
public sealed class TreeProportion
{
    public TreeTemplate treePrefab;
    public float proportion = 1f;

    public TreeProportion(TreeTemplate treePrefab, float proportion = 1f)
    {
        this.treePrefab = treePrefab;
        this.proportion = proportion;
    }
}
