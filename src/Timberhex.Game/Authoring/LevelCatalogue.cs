namespace Timberhex.Game.Authoring;

/// <summary>The level catalogue: hand-made first levels, then generated levels that loop.</summary>
internal static class LevelCatalogue
{
    public static void Build(AuthoredScene world) => _ = world;
}
