using Timberhex.Desktop.Running;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;

namespace Timberhex.Bench;

/// <summary>
/// Runs a row's frames and holds the row to what its name says, every frame: still the island it names (no level
/// ended, none loading) and, for a held crew, still exactly that many lumberjacks; for the bot, the crew it keeps is noted.
/// </summary>
public sealed class CrewWatch
{
    private readonly GameRun _run;
    private readonly RowProcess.Request _request;
    private readonly GameManager _manager;
    private readonly HiringHandler _hiring;

    public CrewWatch(GameRun run, RowProcess.Request request)
    {
        _run = run;
        _request = request;
        _manager = GameManager.Instance ?? throw new InvalidOperationException("The game has no game manager.");
        _hiring = HiringHandler.Instance ?? throw new InvalidOperationException("The game has no hiring handler.");
        var stats = run.Session!.Stats();
        Tiles = stats.Tiles;
        Classes = stats.ClassLevels.Distinct().Count();
        Least = int.MaxValue;
        if (request.Island.IsFixture && Tiles != request.Island.FixtureTiles)
            throw new InvalidOperationException($"The fixture island of {request.Island.FixtureTiles} tiles was built with {Tiles}.");
        Check();
    }

    public int Tiles { get; }
    /// <summary>The distinct classes of the crew at the start.</summary>
    public int Classes { get; }
    public int Least { get; private set; }
    public int Most { get; private set; }

    public string CrewTitle => _request.Held
        ? $"held crew {_request.Crew} ({Classes} classes)"
        : Least == Most ? $"bot's crew ({Least})" : $"bot's crew ({Least}–{Most})";

    public void Frame(Action? draw = null)
    {
        _run.Frame(Fixtures.FrameTime, draw);
        Check();
    }

    /// <summary>The same checks for a frame the caller ran itself.</summary>
    public void Check()
    {
        var count = _hiring.Lumberjacks.Count;
        if (count < Least) Least = count;
        if (count > Most) Most = count;
        if (_manager.CurrentLevelIndex != _request.Island.Level)
            throw new InvalidOperationException($"The row left its island: level {_manager.CurrentLevelIndex} is in play, not {_request.Island.Level}.");
        if (_request.Held && count != _request.Crew)
            throw new InvalidOperationException($"The held crew is {count}, not {_request.Crew}.");
        if (_run.Failed) throw new InvalidOperationException("The run failed: " + string.Join("; ", _run.Scene.Errors.Select(e => e.Message)));
    }
}
