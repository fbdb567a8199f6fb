using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Bindings;

/// <summary>Shows a shared float (the level's progress) on a progress bar, following it while enabled.</summary>
internal sealed class ProgressUIHandler : Component
{
    // Authored configuration.
    internal ProgressBar? _progressBar;
    internal SharedFloat? _levelProgress;

    // Runtime state.
    private readonly Action<float> _onProgress;
    private SharedFloat? _observed;

    public ProgressUIHandler() => _onProgress = SetLevelProgress;

    protected override void OnEnabled()
    {
        _observed = _levelProgress;
        if (_observed is not null) _observed.Changed += _onProgress;
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_observed is not null) _observed.Changed -= _onProgress;
        _observed = null;
    }

    /// <summary>Shows the current value of the shared float.</summary>
    public void Refresh()
    {
        if (_levelProgress is not null) SetLevelProgress(_levelProgress.Value);
    }

    public void SetLevelProgress(float progress)
    {
        if (_progressBar.IsPresent()) _progressBar!.Value = progress;
    }
}
