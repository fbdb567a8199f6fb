using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>Lumberjacks, trees and shops a crew test sets up in an authored <see cref="TestGame"/>.</summary>
internal static class TestGameCrew
{
    /// <summary>A lumberjack set up on <paramref name="tile"/> as a restored one is: from the pool, with its class and logs.</summary>
    public static LumberjackController Place(this TestGame game, Tile tile, int classLevel = 0, int logs = 0)
    {
        var unit = game.PlaceAt(tile.Transform.Position, game.Classes[classLevel], logs);
        game.Hiring.Lumberjacks.Add(unit);
        return unit;
    }

    /// <summary>A lumberjack standing off the board (no tile), of <paramref name="lumberjackClass"/>, carrying <paramref name="logs"/>.</summary>
    public static LumberjackController PlaceAt(this TestGame game, Vector3 position, LumberjackClass lumberjackClass, int logs = 0)
    {
        var o = game.Hiring._lumberjackObjectPool!.Get();
        var unit = o.GetComponent<LumberjackController>()!;
        o.Transform.Position = position;
        unit.AutoInit = false;
        unit.SetClass(lumberjackClass);
        unit.LogCount = logs;
        unit.Init(0f);
        return unit;
    }

    /// <summary>A class like the first, with other statistics.</summary>
    public static LumberjackClass ClassWith(this TestGame game, LumberjackStats stats) => new()
    {
        name = "Test",
        level = 0,
        stats = stats,
        characterColor = game.Classes[0].characterColor,
        axePrefab = game.Classes[0].axePrefab,
        attackAnimations = game.Classes[0].attackAnimations,
    };

    /// <summary>
    /// A tree with one collider (so a search lists it once): one part that comes off when it is cut down,
    /// worth <paramref name="logs"/>, and <paramref name="extraParts"/> parts without colliders that come
    /// off one per <paramref name="health"/> / (extraParts + 1) of damage, a log each.
    /// </summary>
    public static DestructableTree Tree(this TestGame game, Vector3 position, int health = 10, int logs = 1, int extraParts = 0)
    {
        var scene = game.Scene;
        var layer = scene.Layers.NameToLayer("Tree");
        var root = new SceneObject(scene, "Test Tree", null, active: false) { Layer = layer };
        root.Transform.Position = position;
        var tree = root.AddComponent<DestructableTree>();
        tree._health = health;
        var trunk = new SceneObject(scene, "Trunk", root.Transform) { Layer = layer };
        trunk.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = trunk.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        trunk.AddComponent<SphereCollider>().Radius = 0.3f;
        tree._treeParts.Add(new TreePart(body, 0f, logs));
        for (var i = 1; i <= extraParts; i++)
        {
            var part = new SceneObject(scene, $"Part {i}", root.Transform) { Layer = layer };
            part.Transform.LocalPosition = new Vector3(0f, 0.5f + 0.3f * i, 0f);
            var b = part.AddComponent<PhysicsBody>();
            b.IsKinematic = true;
            tree._treeParts.Add(new TreePart(b, health - i * health / (extraParts + 1f)));
        }
        root.SetActive(true);
        return tree;
    }

    /// <summary>A shop of the authored kind standing at <paramref name="position"/>.</summary>
    public static ShopHandler Shop(this TestGame game, Vector3 position) =>
        game.World.ShopTemplate!.Instantiate(game.Scene, position, Quaternion.Identity, null, placeInWorld: true).GetComponent<ShopHandler>()!;

    public static List<LumberjackController> Crew(this TestGame game) => game.Scene.FindAll<LumberjackController>();
}
