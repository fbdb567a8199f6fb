namespace Timberhex.Platform.Animation;

/// <summary>
/// Implemented by components that sit on an animator's object and react to the events of its clips
/// (a swing's hit, a footstep). Every such component on the object receives every event.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
