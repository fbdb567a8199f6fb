/*
 * A shared value of type int that starts at zero by default.
 */
namespace Timberhex.Platform.Values;

public sealed class SharedInt : SharedValue<int>
{
    public SharedInt(string name, int initial = 0) : base(name, initial) { }
}
