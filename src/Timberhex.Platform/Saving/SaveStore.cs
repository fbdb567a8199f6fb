using Timberhex.Platform.Services;

namespace Timberhex.Platform.Saving;

/// <summary>The persistent key-value save store.</summary>
public sealed class SaveStore
{
    private readonly DebugLog _log;

    internal SaveStore(DebugLog log) => _log = log;

    internal void OnEndOfFrame(double realTime)
    {
        _ = _log;
        _ = realTime;
    }

    public void FlushNow() { }
}
