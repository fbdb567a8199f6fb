using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The authored forest: nine kinds of tree built of stacked parts (tuned in the trees data file), the wood-chip burst shown where a part is
/// knocked off, and the tree spawner's settings. <see cref="PlaceTree"/> puts trees into hand-made layouts.
/// </summary>
internal static class TreeAuthoring
{
    /// <summary>Templates wait far below the board, so a fresh copy finds no tile under it before it is moved.</summary>
    private static readonly Vector3 TemplatePosition = new(0f, -100f, 0f);

    private enum Shape { Cylinder, Cone, Sphere }

    /// <summary>One part of a kind: its shape, where it sits in the stack and its look (a ball flattened to <paramref name="Squash"/> of its height).</summary>
    private readonly record struct PartShape(Shape Shape, float Radius, float Height, float Y, Material Material, float Squash = 1f);

    /// <summary>A kind's build: its parts from the bottom up, and whether what is left drops down when a part comes off.</summary>
    private sealed record KindShape(bool ShiftDown, PartShape[] Parts);

    public static void Build(AuthoredScene world)
    {
        var pool = ImpactEffectPool(world);
        var p = world.Palette;

        // The kinds of the trees data file, in its order, take these builds; its names, health, thresholds and
        // logs are tuned there.
        KindShape[] shapes =
        [
            // A slim pine: a short trunk under three cones. Chopped from the bottom; what is left drops down.
            new(ShiftDown: true,
            [
                new(Shape.Cylinder, 0.12f, 0.5f, 0f, p.Bark),
                new(Shape.Cone, 0.52f, 0.9f, 0.35f, p.Pine),
                new(Shape.Cone, 0.42f, 0.8f, 0.82f, p.Pine),
                new(Shape.Cone, 0.3f, 0.7f, 1.28f, p.Pine),
            ]),
            // A round leafy tree: two trunk pieces under two ball canopies.
            new(ShiftDown: true,
            [
                new(Shape.Cylinder, 0.17f, 0.5f, 0f, p.Bark),
                new(Shape.Cylinder, 0.14f, 0.45f, 0.5f, p.Bark),
                new(Shape.Sphere, 0.62f, 0f, 1.4f, p.Leaves),
                new(Shape.Sphere, 0.42f, 0f, 1.95f, p.Leaves),
            ]),
            // A tall old tree: a thick dark trunk under three canopies. It loses its crown from the top down and
            // its stack stays where it is.
            new(ShiftDown: false,
            [
                new(Shape.Cylinder, 0.26f, 0.8f, 0f, p.DarkBark),
                new(Shape.Cylinder, 0.2f, 0.75f, 0.8f, p.DarkBark),
                new(Shape.Sphere, 0.72f, 0f, 1.9f, p.OldLeaves),
                new(Shape.Sphere, 0.56f, 0f, 2.5f, p.OldLeaves),
                new(Shape.Sphere, 0.38f, 0f, 2.95f, p.OldLeaves),
            ]),
            // A birch: a slim white trunk under three small light crowns. Chopped from the bottom, like the pine.
            new(ShiftDown: true,
            [
                new(Shape.Cylinder, 0.1f, 0.55f, 0f, p.BirchBark),
                new(Shape.Cylinder, 0.09f, 0.5f, 0.55f, p.BirchBark),
                new(Shape.Sphere, 0.4f, 0f, 1.35f, p.BirchLeaves),
                new(Shape.Sphere, 0.32f, 0f, 1.82f, p.BirchLeaves),
                new(Shape.Sphere, 0.22f, 0f, 2.18f, p.BirchLeaves),
            ]),
            // A maple: a stout trunk under a wide red crown, which comes down from the top.
            new(ShiftDown: false,
            [
                new(Shape.Cylinder, 0.2f, 0.75f, 0f, p.Bark),
                new(Shape.Sphere, 0.78f, 0f, 1.45f, p.MapleLeaves, 0.8f),
                new(Shape.Sphere, 0.6f, 0f, 2.0f, p.MapleLeaves, 0.85f),
                new(Shape.Sphere, 0.4f, 0f, 2.45f, p.MapleLeaves),
            ]),
            // A fir: tall and narrow, dark cones stacked high; chopped from the bottom, the rest drops down.
            new(ShiftDown: true,
            [
                new(Shape.Cylinder, 0.13f, 0.45f, 0f, p.DarkBark),
                new(Shape.Cone, 0.56f, 0.8f, 0.3f, p.Fir),
                new(Shape.Cone, 0.46f, 0.75f, 0.78f, p.Fir),
                new(Shape.Cone, 0.36f, 0.7f, 1.2f, p.Fir),
                new(Shape.Cone, 0.25f, 0.65f, 1.58f, p.Fir),
            ]),
            // A palm: a long ringed trunk under a flat spray of fronds, which goes first.
            new(ShiftDown: false,
            [
                new(Shape.Cylinder, 0.14f, 0.8f, 0f, p.PalmBark),
                new(Shape.Cylinder, 0.12f, 0.8f, 0.8f, p.PalmBark),
                new(Shape.Cylinder, 0.1f, 0.7f, 1.6f, p.PalmBark),
                new(Shape.Sphere, 0.85f, 0f, 2.35f, p.PalmLeaves, 0.3f),
            ]),
            // A redwood: a thick red trunk and a tall dark spire; the highest tree of the game.
            new(ShiftDown: true,
            [
                new(Shape.Cylinder, 0.3f, 0.6f, 0f, p.Redwood),
                new(Shape.Cylinder, 0.27f, 0.6f, 0.6f, p.Redwood),
                new(Shape.Cylinder, 0.23f, 0.5f, 1.2f, p.Redwood),
                new(Shape.Cone, 0.72f, 0.8f, 1.5f, p.RedwoodLeaves),
                new(Shape.Cone, 0.58f, 0.75f, 1.95f, p.RedwoodLeaves),
                new(Shape.Cone, 0.45f, 0.7f, 2.35f, p.RedwoodLeaves),
                new(Shape.Cone, 0.3f, 0.65f, 2.7f, p.RedwoodLeaves),
            ]),
            // A baobab: a barrel of a trunk under a flat wide crown, which comes down from the top.
            new(ShiftDown: false,
            [
                new(Shape.Cylinder, 0.44f, 0.8f, 0f, p.BaobabBark),
                new(Shape.Cylinder, 0.36f, 0.6f, 0.8f, p.BaobabBark),
                new(Shape.Sphere, 0.95f, 0f, 1.75f, p.BaobabLeaves, 0.42f),
                new(Shape.Sphere, 0.62f, 0f, 2.05f, p.BaobabLeaves, 0.5f),
            ]),
        ];

        var tuning = world.Data.Trees;
        if (tuning.Kinds.Count != shapes.Length)
            throw new GameDataException(GameData.TreesFile, "kinds", $"has {tuning.Kinds.Count} kinds; the game builds {shapes.Length}");
        for (var i = 0; i < shapes.Length; i++)
        {
            var kind = tuning.Kinds[i];
            if (kind.Parts.Count != shapes[i].Parts.Length)
                throw new GameDataException(GameData.TreesFile, $"kinds[{i}].parts", $"has {kind.Parts.Count} parts; {kind.Name} is built of {shapes[i].Parts.Length}");
            world.TreeKinds.Add(Kind(world, pool, kind, shapes[i]));
        }

        var spawner = world.TreeSpawner;
        spawner._spawnableTrees = new List<TreeTemplate>(world.TreeKinds);
        spawner._spawnRadius = tuning.ClearingRadius;
        spawner._centerPoint = Vector3.Zero;
    }

    /// <summary>
    /// Puts a tree of <paramref name="kind"/> into a hand-made layout while the layout's template builds it:
    /// at <paramref name="position"/> (in the layout root's space), on the layout's tile there when one was
    /// built before it, else directly under <paramref name="layoutRoot"/>. The level's load then lists the tree
    /// and seats it on its tile.
    /// </summary>
    public static DestructableTree PlaceTree(AuthoredScene world, TreeTemplate kind, SceneObject layoutRoot, Vector3 position, float scale = 1f)
    {
        var template = kind.Template;
        var o = template.Instantiate(world.Scene, template.Position, template.Rotation, null, placeInWorld: true, activate: false);
        var at = layoutRoot.Transform.TransformPoint(position);
        var t = o.Transform;
        t.Position = at;
        t.LocalScale = new Vector3(scale);
        // Parenting it to its tile now means the tree never moves between parents while the layout wakes up.
        var tile = TileAt(layoutRoot, at);
        t.SetParent(tile?.Transform ?? layoutRoot.Transform, worldPositionStays: true);
        o.SetActive(true);
        return o.GetComponent<DestructableTree>()!;
    }

    private static Tile? TileAt(SceneObject layoutRoot, Vector3 position)
    {
        Tile? best = null;
        var bestDistance = 0.5f;
        foreach (var tile in layoutRoot.GetComponentsInChildren<Tile>(includeInactive: true))
        {
            var p = tile.Transform.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(position.X, position.Z));
            if (d >= bestDistance) continue;
            best = tile;
            bestDistance = d;
        }
        return best;
    }

    private static TreeTemplate Kind(AuthoredScene world, ObjectPool impactPool, TreeKindTuning kind, KindShape shape)
    {
        var layer = world.Scene.Layers.NameToLayer("Tree");
        var name = kind.Name;
        var health = kind.Health;
        var shiftDown = shape.ShiftDown;
        var parts = shape.Parts;
        var meshes = new Mesh[parts.Length];
        for (var i = 0; i < parts.Length; i++) meshes[i] = MeshOf(world.Meshes, parts[i]);

        var template = new Template(name, root =>
        {
            root.Layer = layer;
            var tree = root.AddComponent<DestructableTree>();
            tree._treeName = name;
            tree._health = health;
            tree._impactEffectPool = impactPool;
            tree._shiftTreePartsDownOnDetach = shiftDown;
            for (var i = 0; i < parts.Length; i++)
                tree._treeParts.Add(Part(root, parts[i], kind.Parts[i], meshes[i], i, layer));
        })
        { Position = TemplatePosition };
        return new TreeTemplate(name, template);
    }

    private static TreePart Part(SceneObject root, PartShape values, TreePartTuning tuning, Mesh mesh, int index, int layer)
    {
        var o = new SceneObject(root.Scene, $"Part {index}", root.Transform) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(0f, values.Y, 0f);
        var body = o.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        // Heavy enough that the pop sends a piece a tile or two away rather than off the island.
        body.Mass = 3f;
        body.Drag = 0.3f;
        body.AngularDrag = 2f;
        if (values.Shape == Shape.Sphere)
        {
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = values.Radius * 0.9f;
        }
        else
        {
            var box = o.AddComponent<BoxCollider>();
            var width = values.Shape == Shape.Cone ? values.Radius * 1.2f : values.Radius * 2f;
            box.Size = new Vector3(width, values.Height, width);
            box.Center = new Vector3(0f, values.Height * 0.5f, 0f);
        }
        // The mesh on a child of its own: the sway bends that, and the body and collider stay put.
        var look = new SceneObject(root.Scene, "Look", o.Transform) { Layer = layer };
        if (values.Squash != 1f) look.Transform.LocalScale = new Vector3(1f, values.Squash, 1f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = values.Material;
        return new TreePart(body, tuning.Threshold, tuning.Logs);
    }

    // Cylinders and cones stand on their part's origin; balls are centred on it.
    private static Mesh MeshOf(MeshLibrary meshes, PartShape values) => values.Shape switch
    {
        Shape.Cylinder => meshes.Cylinder(values.Radius, values.Height, 7),
        Shape.Cone => meshes.Cone(values.Radius, values.Height, 8),
        _ => meshes.Sphere(values.Radius, 1),
    };

    /// <summary>A burst of wood chips with a few leaves, borrowed from its pool for each part that comes off.</summary>
    private static ObjectPool ImpactEffectPool(AuthoredScene world)
    {
        var wood = world.Palette.Wood.Color;
        var leaf = world.Palette.Leaves.Color;
        var effect = new Template("Wood Chips", root =>
        {
            var chips = root.AddComponent<ParticleSystem>();
            chips.SimulationSpace = ParticleSimulationSpace.World;
            chips.StartColor = wood;
            chips.Burst = 14;
            chips.Lifetime = 0.7f;
            chips.StartSpeed = 3.2f;
            chips.StartSize = 0.1f;
            chips.EndSizeFactor = 0.4f;
            chips.GravityModifier = 1.4f;
            chips.ConeAngle = 75f;
            chips.ShapeRadius = 0.12f;
            var leaves = new SceneObject(root.Scene, "Leaves", root.Transform).AddComponent<ParticleSystem>();
            leaves.SimulationSpace = ParticleSimulationSpace.World;
            leaves.StartColor = leaf;
            leaves.Burst = 7;
            leaves.Lifetime = 1.1f;
            leaves.StartSpeed = 1.8f;
            leaves.StartSize = 0.12f;
            leaves.EndSizeFactor = 0.6f;
            leaves.GravityModifier = 0.35f;
            leaves.ConeAngle = 110f;
            leaves.ShapeRadius = 0.2f;
        });
        // Built inactive so that the pool knows its template when it prewarms.
        var o = new SceneObject(world.Scene, "Impact Effect Pool", world.Pools, active: false);
        var pool = o.AddComponent<ObjectPool>();
        pool.Template = effect;
        pool.Prewarm = 6;
        o.SetActive(true);
        return pool;
    }
}
