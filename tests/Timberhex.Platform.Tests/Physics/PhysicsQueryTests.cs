/*
 * Tests what the physics scene answers to sphere overlaps and rays: which colliders are found, in
 * what order, at what distance, and that the answers follow changes to transforms, layers and
 * sizes without a physics step between. The scenes come from Board, from Stack (tile, solid box
 * and trigger above each other) or from Shape (one collider of a given kind), and the expected
 * numbers follow from their geometry. Further tests cover ties between two tiles, allocation, and
 * the mathematical plane, which needs no scene.
 */
using System.Numerics;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;
using Plane = Timberhex.Platform.Geometry.Plane;

namespace Timberhex.Platform.Tests.Physics;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// Filled by the overlap queries and reused between them, so the allocation test does not pay
    /// for a new list on each call.
    /// </summary>
    private readonly List<Collider> _found = new();

    [Theory]
    [InlineData(4, 1, 1.5f, 7)]   // inner tile: itself and its six neighbours, none of the next ring
    [InlineData(4, 1, 0.1f, 1)]   // just the tile under the point
    [InlineData(0, 0, 1.5f, 4)]   // corner of the board
    [InlineData(5, 0, 1.5f, 5)]   // left rim of the board
    public void A_sphere_on_a_tile_finds_the_tiles_it_reaches(int row, int column, float radius, int expected)
    {
        using var scene = new Scene();
        var board = new Board(scene, 8, 4);
        var centre = Board.Centre(row, column);

        var count = scene.Physics.OverlapSphere(centre, radius, scene.Layers.GetMask("Tile"), true, _found);

        Assert.Equal(expected, count);
        // The sphere is tested against the tiles' shapes, but the expected list is built from
        // their centres. Neighbours lie √3 ≈ 1.73 away with their near edge at 0.87, inside a
        // radius of 1.5. The next tiles are 3 away with their nearest corner at 2, outside it. The
        // small radius leaves the tile itself, at distance 0.
        var reach = radius >= 1f ? MathF.Sqrt(3f) + 1e-3f : 1e-3f;
        var within = board.All().Where(t => Vector3.Distance(t.Transform.Position, centre) <= reach).ToList();
        Assert.Equal(within, _found);   // the right tiles, in creation order
    }

    [Fact]
    public void Overlaps_honour_the_layer_mask_and_the_trigger_flag()
    {
        using var scene = new Scene();
        var board = new Board(scene, 4, 2);
        var centre = Board.Centre(2, 1);
        board.Tiles[2, 1].IsTrigger = true;
        var tiles = scene.Layers.GetMask("Tile");

        // The same sphere is asked three times: the wrong layers find nothing, the right layer
        // without triggers finds nothing, and only layer and trigger flag together let the tile
        // through.
        Assert.Equal(0, scene.Physics.OverlapSphere(centre, 0.1f, scene.Layers.GetMask("Tree", "Shop"), true, _found));
        Assert.Equal(0, scene.Physics.OverlapSphere(centre, 0.1f, tiles, false, _found));
        Assert.Equal(1, scene.Physics.OverlapSphere(centre, 0.1f, tiles, true, _found));
        Assert.Same(board.Tiles[2, 1], _found[0]);
    }

    [Fact]
    public void Static_colliders_moved_scaled_or_deactivated_by_code_are_queried_where_they_are_now()
    {
        using var scene = new Scene();
        var board = new Board(scene, 4, 2);
        var tile = board.Tiles[2, 1];
        var old = tile.Transform.Position;
        var all = Layers.Everything;

        // No SyncTransforms and no clock frame follows, so the query itself has to take up the new
        // position, both where the tile was and where it is.
        tile.Transform.Position = new Vector3(50f, 0f, 50f);
        Assert.Equal(0, scene.Physics.OverlapSphere(old, 0.1f, all, true, _found));
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(50f, 0f, 50f), 0.1f, all, true, _found));

        // Twice the size: a point 1.5 from the centre along +x is now inside.
        tile.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        // The tile is 0.2 high with its top at y = 0, so y = -0.1 is its middle. The corner along
        // x goes from 51 to 52 with the scale, and 51.5 comes to lie inside.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(51.5f, -0.1f, 50f), 0.01f, all, true, _found));
        Assert.Equal(Round(Bounds.FromCenterSize(new Vector3(50f, -0.1f, 50f), new Vector3(4f, 0.2f, 2f * MathF.Sqrt(3f)))), Round(tile.Bounds));

        tile.SceneObject.SetActive(false);
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(50f, 0f, 50f), 0.1f, all, true, _found));
        // An inactive collider reports bounds of no size at its own position.
        Assert.Equal(new Bounds(new Vector3(50f, 0f, 50f), new Vector3(50f, 0f, 50f)), tile.Bounds);
        tile.SceneObject.SetActive(true);
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(50f, 0f, 50f), 0.1f, all, true, _found));

        // A size change alone, with no transform moving, reaches the next query too.
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(53.5f, -0.1f, 50f), 0.01f, all, true, _found));
        // Radius and scale multiply: with scale 2 the corner along x moves from 50 + 2 = 52 to 50
        // + 4 = 54, which takes in the point at 53.5.
        tile.Radius = 2f;
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(53.5f, -0.1f, 50f), 0.01f, all, true, _found));
    }

    /// <summary>A tile at the origin, a solid box on "Tree" above it (top at 1.25) and a trigger box on "Default" above that (top at 2.25).</summary>
    private static (Scene scene, Collider tile, Collider tree, Collider trigger) Stack()
    {
        // The caller owns the scene and has to dispose it.
        var scene = new Scene();
        var board = new Board(scene, 1, 1);
        // Board puts tile 0,0 at x = 1.5, so it is moved under the two boxes, where one vertical
        // ray meets all three colliders.
        board.Tiles[0, 0].Transform.Position = Vector3.Zero;
        var treeObject = new SceneObject(scene, "tree") { Layer = scene.Layers.NameToLayer("Tree") };
        treeObject.Transform.Position = new Vector3(0f, 1f, 0f);
        var tree = treeObject.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        var triggerObject = new SceneObject(scene, "trigger");
        triggerObject.Transform.Position = new Vector3(0f, 2f, 0f);
        var trigger = triggerObject.AddComponent(new BoxCollider { Size = new Vector3(0.5f), IsTrigger = true });
        return (scene, board.Tiles[0, 0], tree, trigger);
    }

    [Theory]
    [InlineData("", true, 100f, "trigger", 2.75f)]
    [InlineData("", false, 100f, "tree", 3.75f)]
    [InlineData("Tile", true, 100f, "tile 0,0", 5f)]
    [InlineData("Tree,Default", false, 100f, "tree", 3.75f)]
    [InlineData("Tile", true, 4.5f, null, 0f)]
    [InlineData("Unit", true, 100f, null, 0f)]
    public void A_ray_hits_the_nearest_collider_the_mask_and_trigger_flag_let_through(string layers, bool triggers, float maxDistance, string? expected, float distance)
    {
        var (scene, _, _, _) = Stack();
        // A deconstruction cannot declare a using variable, so a second name takes on the
        // disposal.
        using var _scene = scene;
        var mask = layers == "" ? Layers.Everything : scene.Layers.GetMask(layers.Split(','));

        // The direction has length 2, yet distances are in world units: from y = 5 the trigger's
        // top at 2.25 is 2.75 away. The limit is in world units too, so 4.5 falls short of the
        // tile at 5, though 4.5 times this direction would reach it.
        var hit = scene.Physics.Raycast(new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), maxDistance, mask, triggers, out var record);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, record.Collider!.Name);
        Assert.Equal(distance, record.Distance, 3);
        Assert.Equal(new Vector3(0f, 5f - distance, 0f), Round(record.Point));
        Assert.Equal(Vector3.UnitY, Round(record.Normal));
        Assert.Same(record.Collider.Transform, record.Transform);
    }

    // A ray onto the edge two tiles share meets both at one distance. Which one it reports must not depend on how
    // the broadphase happens to have arranged its tree (the order moves and wake-ups reached it): two runs of a
    // seed once dropped a lumberjack on different tiles that way. The tile made first wins the tie.
    [Theory]
    [InlineData(2, 1, 3, 1, 0f, -1f, 0f)]             // straight down onto the edge with the row above
    [InlineData(2, 1, 3, 2, 0f, -1f, 0f)]
    [InlineData(2, 1, 1, 1, 0f, -1f, 0f)]
    [InlineData(2, 1, 3, 1, -0.25f, -0.86f, 0.45f)]   // from the side, as the camera looks
    [InlineData(4, 2, 5, 2, 0.3f, -0.8f, -0.5f)]
    public void A_ray_onto_a_shared_edge_reports_the_same_tile_however_the_broadphase_is_arranged(
        int rowA, int columnA, int rowB, int columnB, float dx, float dy, float dz)
    {
        // Halfway between the centres of two neighbours is the middle of the edge they share, at y
        // = 0 on the top faces.
        var edge = (Board.Centre(rowA, columnA) + Board.Centre(rowB, columnB)) * 0.5f;
        var direction = new Vector3(dx, dy, dz);
        // Goes back along the ray until it starts at height 10, whatever its slant: with dy = -0.8
        // the factor is 12.5, and 12.5 * 0.8 = 10. The ray then meets the top faces exactly at the
        // edge.
        var origin = edge - direction * (10f / MathF.Abs(dy));
        var mask = Layers.Everything;

        var reported = new List<string>();
        // The same world each time, its tree built otherwise: as made, then after one of the two tiles, or every
        // tile, the last made first, left and came back (a proxy that moves is put back into the tree elsewhere).
        foreach (var moved in new[] { "none", "a", "b", "all", "crowd before", "crowd after" })
        {
            using var scene = new Scene();
            // Made before the board, the boxes come ahead of the tiles in creation order; made
            // after, they follow. Neither may change which tile is reported.
            if (moved == "crowd before") Crowd(scene);
            var board = new Board(scene, 8, 4);
            if (moved == "crowd after") Crowd(scene);
            scene.Physics.SyncTransforms();
            var tiles = moved switch
            {
                "a" => new[] { board.Tiles[rowA, columnA] },
                "b" => new[] { board.Tiles[rowB, columnB] },
                "all" => board.All().Reverse().ToArray(),
                _ => Array.Empty<HexPrismCollider>(),
            };
            foreach (var tile in tiles)
            {
                var at = tile.Transform.Position;
                // Both moves need a sync of their own. With one sync at the end the tile would be
                // back where it was, and the physics would see no move.
                tile.Transform.Position = at + new Vector3(0f, 0f, 40f);
                scene.Physics.SyncTransforms();
                tile.Transform.Position = at;
                scene.Physics.SyncTransforms();
            }
            Assert.True(scene.Physics.Raycast(origin, direction, 100f, mask, true, out var hit));
            reported.Add(hit.Collider!.SceneObject.Name);
        }
        // Agreement between the arrangements is checked first, so a failure lists the tile each
        // one reported; after that, one entry stands for the rest.
        Assert.True(reported.Distinct().Count() == 1, $"as built, after the one, the other or every tile moved: {string.Join(", ", reported)}");
        // The 4 is the column count of the board built above and has to change with it. Tile 2,1
        // is number 9 and tile 3,1 number 13, so 2,1 wins; against tile 1,1, number 5, it loses.
        var first = Board.Created(rowA, columnA, 4) < Board.Created(rowB, columnB, 4) ? (rowA, columnA) : (rowB, columnB);
        Assert.Equal($"tile {first.Item1},{first.Item2}", reported[0]);
    }

    // Boxes scattered around the board, none near the rays: only the tree's arrangement changes.
    private static void Crowd(Scene scene)
    {
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject(scene, $"crowd {i}");
            // The boxes lie between z = -25 and about -40, while the board starts at z = 0 and the
            // rays stay near it. The rays are cast with every layer in the mask, so a box moved
            // into their way would be hit.
            o.Transform.Position = new Vector3(-20f + (i % 10) * 7.3f, 3f + (i % 4), -25f - (i / 10) * 3.1f);
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f + (i % 3) * 0.4f) });
        }
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        var (scene, tile, _, _) = Stack();
        using var _scene = scene;

        // The ray starts at the centre of the tree box, which reaches from 0.75 to 1.25. That box
        // is not reported, and the first hit is the tile's top, 1 below the start.
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY), 10f, Layers.Everything, true, out var hit));

        Assert.Same(tile, hit.Collider);
        Assert.Equal(1f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_and_overlaps_follow_a_layer_change_at_once()
    {
        var (scene, tile, tree, _) = Stack();
        using var _scene = scene;
        var mask = scene.Layers.GetMask("Tile", "Tree");
        tree.SceneObject.Layer = Layers.IgnoreRaycast;

        // The box at 1.25 would be the first hit, but its new layer is not in the mask, so the ray
        // goes on to the tile. The overlap at the box's own centre finds nothing for the same
        // reason.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, mask, false, out var hit));
        Assert.Same(tile, hit.Collider);
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f, mask, true, _found));
    }

    [Fact]
    public void Steps_and_queries_do_not_allocate()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 6, 3);
        var mask = scene.Layers.GetMask("Tile");
        var centre = Board.Centre(3, 1);
        var lying = new SceneObject(scene, "lying");
        lying.Transform.Position = centre + new Vector3(0f, 0.5f, 0f);
        lying.AddComponent(new BoxCollider());
        var body = lying.AddComponent(new PhysicsBody());
        var held = new SceneObject(scene, "held");
        held.Transform.Position = centre + new Vector3(0f, 3f, 0f);
        held.AddComponent(new SphereCollider());
        held.AddComponent(new PhysicsBody { IsKinematic = true });
        // Two seconds let the dynamic box drop onto the tiles, and three unmeasured queries
        // follow, so that first-time costs are paid before the measurement.
        clock.Run(2);
        for (var i = 0; i < 3; i++) Query();

        Assert.Equal(0, AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 100; i++) Query();
        }));

        void Query()
        {
            // A small move each time gives the transform sync a change to carry over; a body at
            // rest would leave that path out of the measurement.
            held.Transform.Position += new Vector3(0.001f, 0f, 0f);
            // Adds no speed, but brings the call into the measured work.
            body.AddVelocityChange(Vector3.Zero);
            clock.Frame();
            scene.Physics.OverlapSphere(centre, 1.5f, mask, true, _found);
            scene.Physics.Raycast(centre + new Vector3(0.3f, 10f, 0f), -Vector3.UnitY, 100f, mask, true, out _);
        }
    }

    /// <summary>Shapes at the origin, placed by their transform, probed by vertical rays.</summary>
    private static Collider Shape(Scene scene, string kind)
    {
        var o = new SceneObject(scene, kind);
        switch (kind)
        {
            case "long box turned":
                // A quarter turn about y lays the 4-long side along z, so a ray at z = 1.5 hits
                // and one at x = 1.5 misses.
                o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                return o.AddComponent(new BoxCollider { Size = new Vector3(4f, 0.2f, 0.2f) });
            case "stretched sphere":
                // A sphere stays round under uneven scale and takes the largest factor: 0.5 * 3 =
                // 1.5. At x = 1.4 its surface is at √(1.5² - 1.4²) ≈ 0.5385.
                o.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                return o.AddComponent(new SphereCollider { Radius = 0.5f });
            case "capsule":
                // The capsule stands on y = 0 and ends at 3, with the centre of its upper cap at
                // 2.5. At x = 0.45 the surface is at 2.5 + √(0.5² - 0.45²) ≈ 2.7179.
                return o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
            case "hex":
                return o.AddComponent(new HexPrismCollider());
            case "hex turned":
                // Corners come every 60°, so a turn of 30° brings one onto the z axis, where the
                // unturned prism has a flat side.
                o.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
                return o.AddComponent(new HexPrismCollider());
            case "child of a turned body":
                // The parent's quarter turn carries the child's local (2, 0, 0) to (0, 0, -2) in
                // the world, so the ray at z = -2 hits and the one at x = 2 misses.
                o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                o.AddComponent(new PhysicsBody { IsKinematic = true });
                var child = new SceneObject(scene, "child", o.Transform);
                child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                return child.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
            default:
                // A misspelt kind in the test data fails here instead of testing the wrong shape.
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("long box turned", 0f, 1.5f, 0.1f)]
    [InlineData("long box turned", 1.5f, 0f, null)]
    [InlineData("stretched sphere", 1.4f, 0f, 0.5385f)]   // radius 1.5
    [InlineData("capsule", 0f, 0f, 3f)]                   // height includes the caps
    [InlineData("capsule", 0.45f, 0f, 2.7179f)]   // on the upper cap
    [InlineData("hex", 0.95f, 0f, 0f)]                    // corners along ±x
    [InlineData("hex", 0f, 0.95f, null)]                  // the apothem is √3/2
    [InlineData("hex turned", 0f, 0.95f, 0f)]
    [InlineData("child of a turned body", 0f, -2f, 0.1f)]
    [InlineData("child of a turned body", 2f, 0f, null)]
    public void Shapes_take_their_size_rotation_and_scale_from_the_transform(string kind, float x, float z, float? top)
    {
        using var scene = new Scene();
        var collider = Shape(scene, kind);

        var hit = scene.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 100f, Layers.Everything, true, out var record);

        Assert.Equal(top.HasValue, hit);
        // For a miss the expected top is null, and there is no point to compare.
        if (!hit) return;
        Assert.Same(collider, record.Collider);
        Assert.Equal(top!.Value, record.Point.Y, 3);
    }

    [Theory]
    [InlineData(0f, 10f, -10f, 0f, -1f, 1f, true, 7f * 1.4142135f)]   // down and forward onto the drag plane y = 3
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -7f)]                 // pointing away: the plane is behind
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)]                  // parallel
    public void A_plane_reports_where_a_ray_meets_it(float ox, float oy, float oz, float dx, float dy, float dz, bool meets, float enter)
    {
        var plane = new Plane(-Vector3.UnitY, new Vector3(0f, 3f, 0f));
        // The direction is normalised so that the reported distance is a length: a drop of 7 at
        // 45° gives 7√2, about 9.9.
        var ray = new Ray(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));

        Assert.Equal(meets, plane.Raycast(ray, out var distance));
        // The distance is checked for misses too: it is negative for a plane behind the ray, here
        // -7, and 0 for a parallel one.
        Assert.Equal(enter, distance, 3);
        if (meets) Assert.Equal(3f, ray.GetPoint(distance).Y, 4);
    }

    /// <summary>
    /// Rounding to three decimals lets computed positions be compared with Assert.Equal, which has
    /// no tolerance for vectors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static Bounds Round(Bounds b) => new(Round(b.Min), Round(b.Max));
}
