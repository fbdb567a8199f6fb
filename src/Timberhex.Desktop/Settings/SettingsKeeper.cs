using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Settings;

/// <summary>Writes the settings when they differ from what was last written: once per change, not once a frame.</summary>
internal sealed class SettingsKeeper
{
    private readonly string _folder;
    private readonly DebugLog _log;

    public SettingsKeeper(string folder, PlayerSettings loaded, DebugLog log)
    {
        _folder = folder;
        _log = log;
        Written = loaded;
    }

    /// <summary>What was last written (or read at start).</summary>
    public PlayerSettings Written { get; private set; }

    public void Keep(PlayerSettings now)
    {
        if (now == Written) return;
        // A refused write is logged once and tried again at the next change or at quit, not every frame.
        SettingsFile.Save(_folder, now, _log);
        Written = now;
    }

    /// <summary>Writes the settings whatever was written before (at quit).</summary>
    public void KeepNow(PlayerSettings now)
    {
        SettingsFile.Save(_folder, now, _log);
        Written = now;
    }
}
