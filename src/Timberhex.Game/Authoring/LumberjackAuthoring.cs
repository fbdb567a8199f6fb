namespace Timberhex.Game.Authoring;

/// <summary>The authored lumberjack content of the scene.</summary>
internal static class LumberjackAuthoring
{
    public static void Build(AuthoredScene world) => _ = world;
}
