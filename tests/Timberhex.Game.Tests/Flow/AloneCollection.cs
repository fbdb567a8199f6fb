namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// Tests that run on their own, after the others: the measure of steady play, whose quiet windows a crowd of
/// tests beside it would fill with the runtime's own work, and the walk through every level of the catalogue,
/// whose hundred boards would be that crowd.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
