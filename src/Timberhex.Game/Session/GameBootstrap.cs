using Timberhex.Game.Authoring;
using Timberhex.Game.Contracts;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Session;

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
        if (options.SaveFolder is not null) scene.SaveStore.Initialise(options.SaveFolder);
        var world = GameSceneBuilder.Build(scene, options);
        if (options.Bot)
        {
            var bot = new SceneObject(scene, "Bot").AddComponent<Autoplay.AutoPlayer>();
            if (options.Person) bot._person = new Autoplay.PersonPace(options.Seed);
            bot._keysOnly = options.Keys;
        }
        return new GameSession(scene, world);
    }
}
