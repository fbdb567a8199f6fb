namespace Timberhex.Platform.Routines;

/// <summary>Yielded by a routine: resume after the next fixed step.</summary>
internal sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}
