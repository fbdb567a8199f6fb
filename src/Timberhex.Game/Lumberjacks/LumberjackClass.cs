using Timberhex.Game.Tuning;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Lumberjacks;

/// <summary>An authored lumberjack class: its rank, statistics and look. Shared by every lumberjack of the class.</summary>
public sealed class LumberjackClass
{
    public string name = "";
    public int level;
    public LumberjackStats stats;
    public float characterScale = 1f;
    public Mesh? characterMesh;
    public Color characterColor = Color.White;
    public Template? axePrefab;
    public List<AnimationClip> attackAnimations = new();

    public override string ToString() => string.IsNullOrEmpty(name) ? $"class {level}" : name;
}
