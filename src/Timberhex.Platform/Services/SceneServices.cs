using Timberhex.Platform.Input;

namespace Timberhex.Platform.Services;

/// <summary>
/// The device facilities a scene talks to. Each defaults to its headless implementation;
/// the program puts its desktop ones in place before building the scene.
/// </summary>
public sealed class SceneServices
{
    public DebugLog Log { get; init; } = new();
    public IPointerInput Pointer { get; init; } = new ScriptedPointer();
    public IKeyboardInput Keyboard { get; init; } = new ScriptedKeyboard();
    public IGamepadInput Gamepad { get; init; } = new ScriptedGamepad();
    /// <summary>The interface's size, the colour-blind palette and reduced motion, as the player set them.</summary>
    public AccessOptions Access { get; init; } = new();
    public IHaptics Haptics { get; init; } = new RecordingHaptics();
    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();
    public ISoundEffects Sound { get; init; } = new SilentSoundEffects();
    public IScreen Screen { get; init; } = new FixedScreen(540, 960);
    public IWindowControl Window { get; init; } = new HeadlessWindowControl();
    /// <summary>True in the authoring-environment mode (debug keys, tap marker).</summary>
    public bool IsAuthoring { get; init; }
}
