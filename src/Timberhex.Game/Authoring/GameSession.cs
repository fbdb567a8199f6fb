using Timberhex.Platform.Scene;

namespace Timberhex.Game.Authoring;

/// <summary>A running game: the authored scene built into a platform scene, and what the program may ask of it.</summary>
public sealed class GameSession
{
    private readonly Func<GameStats> _stats;

    internal GameSession(Scene scene, Func<GameStats> stats)
    {
        Scene = scene;
        _stats = stats;
    }

    public Scene Scene { get; }

    /// <summary>Counts for the run report, read at exit.</summary>
    public GameStats Stats() => _stats();
}
