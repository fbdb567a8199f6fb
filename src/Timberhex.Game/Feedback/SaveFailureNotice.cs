using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Feedback;

/// <summary>
/// A small "cannot save" notice, shown while the save store's last write failed (a read-only folder, a full
/// disk) and hidden again once a write succeeds: the player should know that quitting now loses progress.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    // Authored configuration.
    internal SceneObject? _panel;

    /// <summary>True while the notice is up.</summary>
    public bool IsShown => _panel is { ActiveSelf: true };

    protected override void OnFirstActive() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (_panel is null) return;
        var failing = Scene.SaveStore.IsFailing;
        if (_panel.ActiveSelf != failing) _panel.SetActive(failing);
    }
}
