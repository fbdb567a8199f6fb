namespace Timberhex.Platform.SceneGraph;

/// <summary>The engine's calls into components, named as they appear in error reports.</summary>
internal enum HookKind
{
    Created,
    Enabled,
    FirstActive,
    Update,
    FixedStep,
    LateUpdate,
    Disabled,
    Destroyed,
    ApplicationPause,
    ApplicationFocus,
    ApplicationQuit,
    Routine,
    Tween,
    Event,
}
