/*
 * Supplies tree tests with tiles, tree kinds and bare axe objects in a scene that starts without a
 * board. The constructor makes the spawner and the effect pool; tests then add tiles, describe a
 * kind and plant copies of it, each tree kind sharing the one pool and part mesh. Planting runs
 * the game's clock and empties its journal, so it has to wait until the owning game is fully
 * constructed, whereas the constructor here must not touch the journal, which is assigned after
 * it.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Trees;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// What trees need, made by hand in a <see cref="TestParts.Trees"/> game: land and sand tiles (hexagonal colliders
/// on "Tile", top faces at y = 0), kinds of test tree built of stacked boxes, a tree spawner and an impact-effect pool.
/// </summary>
internal sealed class TestTrees
{
    public const float PartHeight = 0.5f;

    private readonly TestGame _game;
    private readonly Material _grass = new("Grass", Color.White);
    private readonly Material _sand = new("Sand", Color.White);
    private readonly Mesh _tileMesh = MeshShapes.HexPrism(1f, 0.5f, -0.5f);
    private readonly Mesh _partMesh = MeshShapes.Box(new Vector3(0.4f, PartHeight, 0.4f), new Vector3(0f, PartHeight / 2f, 0f));

    public TestTrees(TestGame game)
    {
        _game = game;
        var spawnerObject = new SceneObject(game.Scene, "Tree Spawner");
        Spawner = spawnerObject.AddComponent<TreeSpawner>();
        Spawner._spawnRadius = 0f;
        // The pool object stays inactive until its template is set, so it never goes live without
        // one. The template adds nothing, which makes each impact a bare object.
        var poolObject = new SceneObject(game.Scene, "Impact Pool", active: false);
        Pool = poolObject.AddComponent<ObjectPool>();
        Pool.Template = new Template("Impact", _ => { });
        poolObject.SetActive(true);
    }

    public TreeSpawner Spawner { get; }
    public ObjectPool Pool { get; }

    private Scene Scene => _game.Scene;

    /// <summary>
    /// Land and sand tiles differ only in the shared material on the "Top" child. The object is
    /// activated last, with its layer, collider and renderer already in place.
    /// </summary>
    public Tile AddTile(Vector3 position, bool sand = false)
    {
        var layer = Scene.Layers.NameToLayer("Tile");
        var o = new SceneObject(Scene, "Tile", active: false) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent(new HexPrismCollider { Radius = 1f, Height = 0.5f });
        var top = new SceneObject(Scene, "Top", o.Transform);
        var renderer = top.AddComponent<MeshRenderer>();
        renderer.Mesh = _tileMesh;
        renderer.SharedMaterial = sand ? _sand : _grass;
        var tile = o.AddComponent<Tile>();
        o.SetActive(true);
        return tile;
    }

    /// <summary>A kind whose parts are boxes stacked from the ground up, one per threshold, in list order.</summary>
    public TreeTemplate Kind(string name, int health = 100, bool shiftDown = false, params float[] thresholds)
    {
        // Copied to locals so the builder holds these values rather than reading them from this
        // object whenever it runs.
        var partMesh = _partMesh;
        var pool = Pool;
        var meshOnChild = _game.Options.TreeMeshOnChild;
        var template = new Template(name, root =>
        {
            root.Layer = root.Scene.Layers.NameToLayer("Tree");
            var tree = root.AddComponent<DestructableTree>();
            tree._treeName = name;
            tree._health = health;
            tree._shiftTreePartsDownOnDetach = shiftDown;
            tree._impactEffectPool = pool;
            for (var i = 0; i < thresholds.Length; i++)
            {
                var part = new SceneObject(root.Scene, $"Part {i}", root.Transform);
                // A part's origin is at its foot, with collider and mesh centred half a part
                // higher: part 2 starts at y = 1.0 and its collider ends at 1.5.
                part.Transform.LocalPosition = new Vector3(0f, i * PartHeight, 0f);
                var body = part.AddComponent<PhysicsBody>();
                body.IsKinematic = true;
                part.AddComponent(new BoxCollider { Size = new Vector3(0.4f, PartHeight, 0.4f), Center = new Vector3(0f, PartHeight / 2f, 0f) });
                var carrier = meshOnChild ? new SceneObject(root.Scene, "Look", part.Transform) : part;
                carrier.AddComponent<MeshRenderer>().Mesh = partMesh;
                // Log counts rise with the index so a test can tell which parts came off: three
                // thresholds give 1, 2 and 3 logs, 6 in all.
                tree._treeParts.Add(new TreePart(body, thresholds[i], logCount: i + 1));
            }
        })
        { Position = new Vector3(0f, -100f, 0f) };
        return new TreeTemplate(name, template);
    }

    /// <summary>A copy of <paramref name="kind"/> standing on <paramref name="tile"/>, past its first frame, with the journal emptied.</summary>
    public DestructableTree Plant(TreeTemplate kind, Tile? tile = null, Vector3? at = null)
    {
        // The tile wins over the point when both are given, and with neither the tree stands at
        // the origin. Only a tree given a tile is placed on it. Clearing the journal also drops
        // events from earlier steps, so read those before planting another tree.
        var o = kind.Template.Instantiate(Scene, kind.Template.Position, Quaternion.Identity, null, placeInWorld: true);
        var tree = o.GetComponent<DestructableTree>()!;
        o.Transform.Position = tile?.Transform.Position ?? at ?? Vector3.Zero;
        if (tile is not null) tree.PlaceOnTileBelow();
        _game.Clock.Frame();
        _game.Journal.Clear();
        return tree;
    }

    public SceneObject Striker(Vector3 position)
    {
        var o = new SceneObject(Scene, "Axe");
        o.Transform.Position = position;
        return o;
    }
}
