using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>Things a board test puts on the tiles of a <see cref="TestGame"/>.</summary>
internal static class TestGameBoard
{
    /// <summary>The sea under the board, as the authored scene has it.</summary>
    public static WaterTile AddWater(this TestGame game)
    {
        BoardAuthoring.Water(game.World);
        return game.Scene.FindFirst<WaterTile>()!;
    }

    /// <summary>A tree-like occupant on the tile: a trunk collider on the "Tree" layer, never merging.</summary>
    public static TestOccupant AddTree(this TestGame game, Tile tile)
    {
        var scene = game.Scene;
        var tree = new SceneObject(scene, "Tree") { Layer = scene.Layers.NameToLayer("Tree") };
        tree.Transform.Position = tile.Transform.Position;
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.4f;
        trunk.Height = 2.5f;
        trunk.Center = new Vector3(0f, 1.25f, 0f);
        var occupant = tree.AddComponent<TestOccupant>();
        tile.Occupy(occupant, setAsChild: true);
        return occupant;
    }

    public static TestUnit AddUnit(this TestGame game, Tile tile, int rank = 0, bool mergeable = true)
    {
        var unit = TestUnit.Create(game.Scene, tile.Transform.Position, rank, mergeable);
        tile.Occupy(unit, setAsChild: true);
        return unit;
    }
}
