namespace Timberhex.Platform.Routines;

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds.</summary>
internal sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
