namespace Timberhex.Game.Authoring;

/// <summary>The authored shop content of the scene.</summary>
internal static class ShopAuthoring
{
    public static void Build(AuthoredScene world) => _ = world;
}
