namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// The tests that build every level of the catalogue run on their own: their hundred boards would otherwise crowd
/// the measures of steady play that run beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CatalogueCollection
{
    public const string Name = "Catalogue";
}
