namespace Timberhex.Game.Authoring;

/// <summary>The authored tree content of the scene.</summary>
internal static class TreeAuthoring
{
    public static void Build(AuthoredScene world) => _ = world;
}
