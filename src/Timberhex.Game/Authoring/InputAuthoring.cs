namespace Timberhex.Game.Authoring;

/// <summary>The authored input content of the scene.</summary>
internal static class InputAuthoring
{
    public static void Build(AuthoredScene world) => _ = world;
}
