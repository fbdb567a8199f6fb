namespace Timberhex.Game.Contracts;

/// <summary>A unit that carries logs: a felled part pays its logs to the one that struck it.</summary>
internal interface ILogCarrier
{
    /// <summary>The logs carried now.</summary>
    int LogCount { get; }
    /// <summary>Takes <paramref name="count"/> logs; past the capacity only when <paramref name="forceCollect"/>.</summary>
    void CollectLogs(int count, bool forceCollect);
}
