using Timberhex.Platform.Values;

namespace Timberhex.Game.Lumberjacks;

/// <summary>A shared value that holds a lumberjack class; its change notification is a <see cref="LumberjackClassEvent"/>.</summary>
internal sealed class LumberjackClassVariable : SharedValue<LumberjackClass?>
{
    public LumberjackClassVariable(string name, LumberjackClass? initial = null) : base(name, initial) =>
        Changed += c => OnChanged.Raise(c);

    public LumberjackClassEvent OnChanged { get; } = new();
}
