namespace Timberhex.Platform.Routines;

/// <summary>Yielded by a routine: resume after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}
