namespace Timberhex.Desktop.Tests;

/// <summary>A theory that is skipped, saying why, on a machine that lacks what it needs.</summary>
public sealed class HostTheoryAttribute : TheoryAttribute
{
    public HostTheoryAttribute(HostNeed need)
    {
        var reason = HostFactAttribute.MissingFor(need);
        if (reason is not null) Skip = reason;
    }
}
