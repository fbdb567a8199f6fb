namespace Timberhex.Desktop.Tests;

/// <summary>Window tests run one at a time: each opens a real window on the one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "window";
}
