using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Trees;

/// <summary>Anything that can be struck.</summary>
internal interface IDestructable
{
    void ApplyDamage(int damageValue, SceneObject damageSource);
}
