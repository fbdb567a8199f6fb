using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tutorial;

/// <summary>Holds the tap prompt of the interface, for the tutorial steps to show and hide.</summary>
internal sealed class TapPromptHandler : Component
{
    // Authored configuration.
    internal SceneObject? _tapPromptUI;

    public SceneObject? TapPromptUI => _tapPromptUI;
}
