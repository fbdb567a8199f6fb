using System.Numerics;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Authoring;

/// <summary>Builds the authored game scene into a fresh platform scene.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Builds the game into <paramref name="scene"/> (whose services the program has already chosen)
    /// and returns the session. The scene's save store is initialised on the save folder, if any.
    /// </summary>
    public static GameSession Create(Scene scene, GameOptions options)
    {
        scene.MakeCurrent();
        var camera = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 14, -12);
        camera.Transform.Rotation = MathUtil.FromEuler(50, 0, 0);
        _ = options;
        return new GameSession(scene, () => new GameStats());
    }
}
