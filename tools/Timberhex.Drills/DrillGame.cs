/*
 * Builds the scene around a scripted pointer, then the game session on that scene, then the clock
 * that drives it. Callers put input through the pointer and advance time through the clock, and
 * disposing the game disposes only the scene.
 */
using Timberhex.Game.Authoring;
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Drills;

/// <summary>The whole game, headless, on the simulated clock and a scripted finger, over a save folder.</summary>
public sealed class DrillGame : IDisposable
{
    public DrillGame(string saveFolder, int seed, bool bot, int levelOverride = -1)
    {
        Pointer = new ScriptedPointer();
        Scene = new Scene(new SceneServices
        {
            Pointer = Pointer,
            Keyboard = new ScriptedKeyboard(),
            Screen = new FixedScreen(540, 960),
            Window = new HeadlessWindowControl(),
        }, seed)
        { CatchErrors = true };
        // The save folder stays the caller's: Monkey.Run deletes its own once the game is
        // disposed.
        Session = GameBootstrap.Create(Scene, new GameOptions { Seed = seed, SaveFolder = saveFolder, Bot = bot, LevelOverride = levelOverride });
        Clock = new SimulatedClock(Scene);
    }

    public Scene Scene { get; }
    public GameSession Session { get; }
    public AuthoredScene World => Session.World;
    public SimulatedClock Clock { get; }
    public ScriptedPointer Pointer { get; }

    public void Dispose() => Scene.Dispose();
}
