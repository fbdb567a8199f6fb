/*
 * A shared value of type bool that starts false unless given another value.
 */
namespace Timberhex.Platform.Values;

public sealed class SharedBool : SharedValue<bool>
{
    public SharedBool(string name, bool initial = false) : base(name, initial) { }
}
