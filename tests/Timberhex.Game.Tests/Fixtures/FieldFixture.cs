using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Session;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Timing;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// A small play field: a disc of authored tiles on the authored lattice, a game manager that knows the board,
/// a main camera looking straight down from above the origin, a scripted pointer and a journal of events.
/// </summary>
internal sealed class FieldFixture : IDisposable
{
    public FieldFixture(float boardRadius = 4.5f)
    {
        Pointer = new ScriptedPointer();
        Scene = new Scene(new SceneServices { Pointer = Pointer });
        Journal = new EventJournal(Scene);
        World = new AuthoredScene(Scene, new GameOptions());
        World.TileTemplate = BoardAuthoring.TileTemplate(World);
        Spawner = BoardAuthoring.Spawner(World);
        Spawner.SpawnRadius = boardRadius;
        Spawner.SpawnHexTiles();

        var cameraObject = new SceneObject(Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 30f, 0f);
        cameraObject.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();

        var managerObject = new SceneObject(Scene, "Game Manager", active: false);
        Manager = managerObject.AddComponent<GameManager>();
        Manager._hexGridSpawner = Spawner;
        Manager._totalMoney = World.TotalMoney;
        Manager._hireLevel = World.HireLevel;
        managerObject.SetActive(true);
        Clock = new SimulatedClock(Scene);
    }

    public Scene Scene { get; }
    public AuthoredScene World { get; }
    public HexGridSpawner Spawner { get; }
    public GameManager Manager { get; }
    public Camera Camera { get; }
    public ScriptedPointer Pointer { get; }
    public SimulatedClock Clock { get; }
    public EventJournal Journal { get; }

    public IEnumerable<Tile> Tiles => Spawner.HexTiles.SelectMany(row => row);

    public int Count(string name) => Journal.CountOf(name);

    /// <summary>The board tile whose centre is nearest to (x, 0, z).</summary>
    public Tile TileAt(float x, float z) => Tiles.MinBy(t => Vector3.Distance(t.Transform.Position, new Vector3(x, 0f, z)))!;

    /// <summary>Where a world point is seen on the screen, in pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Tile tile) => ScreenOf(tile.Transform.Position);

    /// <summary>The sea under the board, as the authored scene has it.</summary>
    public WaterTile AddWater()
    {
        BoardAuthoring.Water(World);
        return Scene.FindFirst<WaterTile>()!;
    }

    /// <summary>A tree-like occupant on the tile: a trunk collider on the "Tree" layer, never merging.</summary>
    public TestOccupant AddTree(Tile tile)
    {
        var tree = new SceneObject(Scene, "Tree") { Layer = Scene.Layers.NameToLayer("Tree") };
        tree.Transform.Position = tile.Transform.Position;
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.4f;
        trunk.Height = 2.5f;
        trunk.Center = new Vector3(0f, 1.25f, 0f);
        var occupant = tree.AddComponent<TestOccupant>();
        tile.Occupy(occupant, setAsChild: true);
        return occupant;
    }

    public TestUnit AddUnit(Tile tile, int rank = 0, bool mergeable = true)
    {
        var unit = TestUnit.Create(Scene, tile.Transform.Position, rank, mergeable);
        tile.Occupy(unit, setAsChild: true);
        return unit;
    }

    public void Dispose() => Scene.Dispose();
}
