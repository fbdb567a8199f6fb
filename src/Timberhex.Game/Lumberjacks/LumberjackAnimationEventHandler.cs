using Timberhex.Platform.Animation;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Lumberjacks;

/// <summary>Sits beside the lumberjack's animator and relays the swing clips' hit event.</summary>
internal sealed class LumberjackAnimationEventHandler : Component, IAnimationEventReceiver
{
    /// <summary>The name of the event the swing clips carry at the moment the axe strikes.</summary>
    public const string HitEvent = "Hit";

    // Runtime state: the lumberjack beside it listens while it is enabled.
    public Action? onHit;

    public void Hit() => onHit?.Invoke();

    public void OnAnimationEvent(string name)
    {
        if (name == HitEvent) Hit();
    }
}
