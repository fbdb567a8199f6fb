using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Trees;

/// <summary>Anything that can be struck.</summary>
public interface IDestructable
{
    void ApplyDamage(int damageValue, SceneObject damageSource);
}
