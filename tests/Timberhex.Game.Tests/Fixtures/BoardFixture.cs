using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Session;
using Timberhex.Platform.Timing;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>A scene holding just the board: the authored tile template and a spawner with a chosen lattice.</summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(HexGrid lattice, float spawnRadius)
    {
        Scene = new Scene();
        World = new AuthoredScene(Scene, new GameOptions());
        World.TileTemplate = BoardAuthoring.TileTemplate(World);
        Spawner = BoardAuthoring.Spawner(World);
        Spawner._hexGrid = lattice;
        Spawner.SpawnRadius = spawnRadius;
        Clock = new SimulatedClock(Scene);
    }

    public Scene Scene { get; }
    public AuthoredScene World { get; }
    public HexGridSpawner Spawner { get; }
    public SimulatedClock Clock { get; }

    public IEnumerable<Tile> Tiles => Spawner.HexTiles.SelectMany(row => row);

    public void Dispose() => Scene.Dispose();
}

/// <summary>A plain occupant for board tests: merges with nothing unless told to, and notes the calls it gets.</summary>
internal sealed class TestOccupant : Component, IOccupying
{
    public List<string> Journal { get; set; } = new();
    public Func<IOccupying, bool> Merges { get; set; } = _ => false;
    public List<IOccupying> Merged { get; } = new();

    SceneObject IOccupying.SceneObject => SceneObject;
    public bool CanMerge(IOccupying otherOccupyingObject) => Merges(otherOccupyingObject);
    public void Merge(IOccupying otherOccupyingObject) => Merged.Add(otherOccupyingObject);
    public void Highlight() => Journal.Add($"{Name} highlight");
    public void Unhighlight() => Journal.Add($"{Name} unhighlight");
}
