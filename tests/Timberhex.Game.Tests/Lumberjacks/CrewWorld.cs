using System.Numerics;
using Timberhex.Game.Authoring.Tuning;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Session;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Game.Tests.Lumberjacks;

/// <summary>
/// The authored scene on a small generated board, with no level loaded: the crew's pools, classes and
/// hiring handler as the game has them, a clock, and a record of every game event sent.
/// </summary>
internal sealed class CrewWorld : IDisposable
{
    /// <param name="levelRules">Off, the game manager does not react to events (no end-of-level selling when the last tree falls).</param>
    /// <param name="data">Tuned values other than the shipped ones.</param>
    public CrewWorld(float boardRadius = 4f, float frameTime = 1f / 60f, bool levelRules = true, GameData? data = null)
    {
        Scene = new Scene(seed: 7);
        World = GameSceneBuilder.Build(Scene, new GameOptions { Data = data });
        // The scene's own shop (if any) would claim tiles; tests put shops where they need them.
        World.SceneShop?.SetActive(false);
        // No level is loaded: the board below is the test's own.
        World.Screens.SceneObject.SetActive(false);
        if (!levelRules) World.GameManager.SceneObject.SetActive(false);
        Clock = new SimulatedClock(Scene, frameTime);
        World.HexGridSpawner.SpawnRadius = boardRadius;
        World.HexGridSpawner.SpawnHexTiles();
        Events = new EventJournal(Scene);
        Clock.Frame();
        Events.Clear();
    }

    public Scene Scene { get; }
    public AuthoredScene World { get; }
    public SimulatedClock Clock { get; }
    public HiringHandler Hiring => World.HiringHandler;
    public IReadOnlyList<LumberjackClass> Classes => World.LumberjackClasses;
    public EventJournal Events { get; }

    public List<Tile> Tiles()
    {
        var all = new List<Tile>();
        foreach (var row in World.HexGridSpawner.HexTiles) all.AddRange(row);
        return all;
    }

    public Tile TileNearest(Vector3 point) => Tiles().OrderBy(t => Vector3.Distance(t.Transform.Position, point)).First();

    /// <summary>A free land tile about <paramref name="distance"/> from the board's middle, in the direction of <paramref name="angleDegrees"/>.</summary>
    public Tile TileAt(float distance, float angleDegrees = 0f)
    {
        var a = angleDegrees * MathF.PI / 180f;
        return TileNearest(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance);
    }

    /// <summary>A lumberjack set up on <paramref name="tile"/> as a restored one is: from the pool, with its class and logs.</summary>
    public LumberjackController Place(Tile tile, int classLevel = 0, int logs = 0)
    {
        var o = Hiring._lumberjackObjectPool!.Get();
        var unit = o.GetComponent<LumberjackController>()!;
        o.Transform.Position = tile.Transform.Position;
        unit.AutoInit = false;
        unit.SetClass(Classes[classLevel]);
        unit.LogCount = logs;
        unit.Init(0f);
        Hiring.Lumberjacks.Add(unit);
        return unit;
    }

    /// <summary>A lumberjack standing off the board (no tile), of <paramref name="lumberjackClass"/>, carrying <paramref name="logs"/>.</summary>
    public LumberjackController PlaceAt(Vector3 position, LumberjackClass lumberjackClass, int logs = 0)
    {
        var o = Hiring._lumberjackObjectPool!.Get();
        var unit = o.GetComponent<LumberjackController>()!;
        o.Transform.Position = position;
        unit.AutoInit = false;
        unit.SetClass(lumberjackClass);
        unit.LogCount = logs;
        unit.Init(0f);
        return unit;
    }

    /// <summary>A class like the first, with other statistics.</summary>
    public LumberjackClass ClassWith(LumberjackStats stats) => new()
    {
        name = "Test",
        level = 0,
        stats = stats,
        characterColor = Classes[0].characterColor,
        axePrefab = Classes[0].axePrefab,
        attackAnimations = Classes[0].attackAnimations,
    };

    /// <summary>
    /// A tree with one collider (so a search lists it once): one part that comes off when it is cut down,
    /// worth <paramref name="logs"/>, and <paramref name="extraParts"/> parts without colliders that come
    /// off one per <paramref name="health"/> / (extraParts + 1) of damage, a log each.
    /// </summary>
    public DestructableTree Tree(Vector3 position, int health = 10, int logs = 1, int extraParts = 0)
    {
        var layer = Scene.Layers.NameToLayer("Tree");
        var root = new SceneObject(Scene, "Test Tree", null, active: false) { Layer = layer };
        root.Transform.Position = position;
        var tree = root.AddComponent<DestructableTree>();
        tree._health = health;
        var trunk = new SceneObject(Scene, "Trunk", root.Transform) { Layer = layer };
        trunk.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = trunk.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        trunk.AddComponent<SphereCollider>().Radius = 0.3f;
        tree._treeParts.Add(new TreePart(body, 0f, logs));
        for (var i = 1; i <= extraParts; i++)
        {
            var part = new SceneObject(Scene, $"Part {i}", root.Transform) { Layer = layer };
            part.Transform.LocalPosition = new Vector3(0f, 0.5f + 0.3f * i, 0f);
            var b = part.AddComponent<PhysicsBody>();
            b.IsKinematic = true;
            tree._treeParts.Add(new TreePart(b, health - i * health / (extraParts + 1f)));
        }
        root.SetActive(true);
        return tree;
    }

    public ShopHandler Shop(Vector3 position) =>
        World.ShopTemplate!.Instantiate(Scene, position, Quaternion.Identity, null, placeInWorld: true).GetComponent<ShopHandler>()!;

    public int Count(string name, object? payload = null) =>
        Events.Count(e => e.Name == name && (payload is null || ReferenceEquals(e.Payload, payload)));

    public List<LumberjackController> Crew() => Scene.FindAll<LumberjackController>();

    public void Dispose() => Scene.Dispose();
}
