/*
 * A shared value of type float that starts at zero by default.
 */
namespace Timberhex.Platform.Values;

public sealed class SharedFloat : SharedValue<float>
{
    public SharedFloat(string name, float initial = 0) : base(name, initial) { }
}
