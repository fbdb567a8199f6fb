using System.Numerics;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Physics;

public sealed class PhysicsBodyTests
{
    private static PhysicsBody Crate(Scene scene, Vector3 position, bool kinematic, float mass = 1f)
    {
        var o = new SceneObject(scene, "crate");
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        return o.AddComponent(new PhysicsBody { IsKinematic = kinematic, Mass = mass });
    }

    [Fact]
    public void A_kinematic_body_switched_to_dynamic_with_an_impulse_flies_falls_and_comes_to_rest_on_the_tiles()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 8, 4);
        var start = Board.Centre(4, 1) + new Vector3(0f, 3f, 0f);
        var body = Crate(scene, start, kinematic: true, mass: 2f);

        clock.Run(0.5);
        Assert.Equal(start, body.Transform.Position);   // kinematic: gravity does not move it

        body.IsKinematic = false;
        body.AddImpulse(new Vector3(1f, 8f, 0f));
        Assert.Equal(new Vector3(0.5f, 4f, 0f), body.Velocity);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            clock.Frame();
            peak = MathF.Max(peak, body.Transform.Position.Y);
        }
        Assert.True(peak > start.Y + 0.5f, $"peak {peak}");
        Assert.True(body.Transform.Position.X > start.X);

        clock.Run(6);
        var rest = body.Transform.Position;
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        var bounds = body.GetComponent<BoxCollider>()!.Bounds;
        Assert.InRange(bounds.Min.Y, -0.02f, 0.05f);    // lying on the top faces at y = 0
        Assert.True(scene.Physics.Raycast(rest, -Vector3.UnitY, 5f, scene.Layers.GetMask("Tile"), false, out _));
    }

    [Fact]
    public void A_new_world_keeps_a_small_pair_table_that_grows_when_more_bodies_touch_than_it_holds()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 8, 4);
        var first = Crate(scene, Board.Centre(4, 1) + new Vector3(0f, 0.25f, 0f), kinematic: false);
        clock.Run(0.5);
        var (slots, pairs) = scene.Physics.PairTableSize;
        Assert.Equal(PairTable.StartSlots, slots);
        Assert.InRange(pairs, 1, 4);   // the crate and the tiles it stands on

        // Forty crates in one place: every two of them a pair, more than half the small table holds.
        const int count = 40;
        var heap = new List<PhysicsBody>();
        for (var i = 0; i < count; i++) heap.Add(Crate(scene, Board.Centre(1, 2) + new Vector3(0f, 2f + 0.01f * i, 0f), kinematic: false));
        clock.Run(0.05);
        (slots, pairs) = scene.Physics.PairTableSize;
        Assert.True(slots > PairTable.StartSlots, $"slots {slots}");
        Assert.True(pairs >= count * (count - 1) / 2, $"pairs {pairs}");

        // The pairs are met: the heap pushes itself apart, while the first crate stays where it stood.
        clock.Run(0.5);
        var spread = heap.Max(b => Vector3.Distance(b.Transform.Position, heap[0].Transform.Position));
        Assert.True(spread > 0.5f, $"spread {spread}");
        Assert.True(Vector3.Distance(first.Transform.Position, Board.Centre(4, 1) + new Vector3(0f, 0.25f, 0f)) < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_resting_on_the_tiles_stays_on_them_once_it_turns_dynamic()
    {
        // The broadphase keeps no pairs between bodies that cannot move: once it can, it must meet the tiles at once.
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 8, 4);
        var body = Crate(scene, Board.Centre(4, 1) + new Vector3(0f, 0.25f, 0f), kinematic: true);
        clock.Run(0.5);

        body.IsKinematic = false;
        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            clock.Frame();
            lowest = MathF.Min(lowest, body.GetComponent<BoxCollider>()!.Bounds.Min.Y);
        }

        Assert.InRange(lowest, -0.02f, 0.05f);
    }

    /// <summary>
    /// A body touching something for the first time (a tree part knocked onto a tile, a part landing on one still
    /// standing) costs the physics step nothing: steady play does that all the time, long after the level was built.
    /// </summary>
    [Theory]
    [InlineData(false)]   // onto the tiles
    [InlineData(true)]    // onto a kinematic crate standing on them, then the tiles beside it
    public void A_body_s_first_contacts_cost_the_physics_step_nothing(bool ontoCrate)
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 10, 4);
        // One landing first, elsewhere: what the library sets up once per process or per world is not the point.
        Fall(Place(scene, clock, Board.Centre(2, 2), ontoCrate), clock);

        // The least of a few landings, each by new bodies: a one-off jump of the thread's counter comes once, the
        // cost of a first contact in every landing.
        var least = long.MaxValue;
        foreach (var (row, column) in new[] { (4, 0), (5, 3), (7, 1), (8, 3) })
        {
            var falling = Place(scene, clock, Board.Centre(row, column), ontoCrate);
            var before = scene.Physics.EngineStepBytes;
            Fall(falling, clock);
            least = Math.Min(least, scene.Physics.EngineStepBytes - before);

            Assert.InRange(falling.GetComponent<BoxCollider>()!.Bounds.Min.Y, -0.05f, ontoCrate ? 0.55f : 0.05f);   // it landed
            Assert.True(falling.Velocity.Length() < 0.05f, $"still moving at {falling.Velocity}");
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// More bodies than ever before coming to touch as one group costs the physics step nothing either: a tower of
    /// crates makes one island of them all, a block of crates on one tile gives that tile more contacts than it had.
    /// A small group landed first, so only the size of the new one is new.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 1)]   // a row of twelve, side by side across tiles: one group, two or three contacts a crate
    [InlineData(1, 1, 6)]    // a tower of six on one tile
    [InlineData(2, 2, 3)]    // a block of four towers side by side on one tile: the tile touched by four
    public void A_group_larger_than_any_before_coming_to_touch_costs_the_physics_step_nothing(int wide, int deep, int high)
    {
        // The least of a few scenes, each its own world: a one-off jump of the thread's counter (a collection run by
        // a test beside this one) comes once, the growth of a group larger than any before in every scene.
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3 && least != 0; attempt++) least = Math.Min(least, GroupLanding(wide, deep, high));
        Assert.Equal(0, least);
    }

    /// <summary>What the library's steps allocated while a new group, larger than the one landed before, came to touch.</summary>
    private static long GroupLanding(int wide, int deep, int high)
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 10, 4);
        const float size = 0.5f;
        var spot = Board.Centre(6, 2);
        var block = new List<PhysicsBody>();
        for (var x = 0; x < wide; x++)
            for (var z = 0; z < deep; z++)
                for (var y = 0; y < high; y++)
                {
                    // Side by side face to face, the layers held a little apart: the block closes up as it lands.
                    var offset = new Vector3((x - (wide - 1) / 2f) * size, 1f + y * size * 1.1f, (z - (deep - 1) / 2f) * size);
                    block.Add(Crate(scene, spot + offset, kinematic: true));
                }
        var pair = new[] { Crate(scene, Board.Centre(2, 1) + new Vector3(0f, 1f, 0f), kinematic: true), Crate(scene, Board.Centre(2, 1) + new Vector3(0f, 1.6f, 0f), kinematic: true) };
        clock.Run(0.5);
        foreach (var crate in pair) crate.IsKinematic = false;
        clock.Run(3);

        foreach (var crate in block) crate.IsKinematic = false;
        var before = scene.Physics.EngineStepBytes;
        clock.Run(3);
        var cost = scene.Physics.EngineStepBytes - before;

        var lowest = block.Min(c => c.GetComponent<BoxCollider>()!.Bounds.Min.Y);
        var highest = block.Max(c => c.GetComponent<BoxCollider>()!.Bounds.Max.Y);
        Assert.InRange(lowest, -0.05f, 0.05f);                              // it landed on the tile
        Assert.InRange(highest, high * size - 0.1f, high * size + 0.1f);    // every crate resting on the one below
        return cost;
    }

    /// <summary>
    /// Building a level and clearing it again, over and over, leaves the engine holding what the level holds: every
    /// island it keeps has a body in it (a warm-up that left an empty island behind for each body made grew the
    /// engine's island set with every level played).
    /// </summary>
    [Fact]
    public void Levels_built_and_cleared_again_and_again_leave_the_engine_no_island_without_a_body()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        for (var level = 0; level < 4; level++)
        {
            var board = new Board(scene, 4, 3);
            var crates = new List<PhysicsBody>();
            for (var i = 0; i < 6; i++) crates.Add(Crate(scene, Board.Centre(i % 4, i % 3) + new Vector3(0f, 1f, 0f), kinematic: i % 2 == 0));
            clock.Run(1);

            Assert.Equal(scene.Physics.EngineBodies, scene.Physics.EngineIslands);
            foreach (var tile in board.All()) scene.Destroy(tile.SceneObject);
            foreach (var crate in crates) scene.Destroy(crate.SceneObject);
            clock.Frame();
        }
    }

    /// <summary>
    /// A body switched off keeps its engine body for when it comes back (a pooled lumberjack hired again), and takes
    /// it along when it is destroyed: one pooled and let go of, again and again, leaves the engine as it was.
    /// </summary>
    [Theory]
    [InlineData(false)]   // destroyed while switched off
    [InlineData(true)]    // switched on again, then destroyed
    public void A_body_switched_off_keeps_one_engine_body_and_takes_it_along_when_destroyed(bool backFirst)
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        _ = new Board(scene, 3, 3);
        clock.Run(0.2);
        var before = scene.Physics.EngineBodies;
        for (var round = 0; round < 3; round++)
        {
            var crate = Crate(scene, Board.Centre(1, 1) + new Vector3(0f, 1f, 0f), kinematic: false);
            clock.Run(0.2);
            Assert.Equal(before + 1, scene.Physics.EngineBodies);
            for (var turn = 0; turn < 2; turn++)
            {
                crate.SceneObject.SetActive(false);
                clock.Frame();
                crate.SceneObject.SetActive(true);
                clock.Run(0.2);
                Assert.Equal(before + 1, scene.Physics.EngineBodies);
            }
            crate.SceneObject.SetActive(backFirst);
            clock.Frame();
            scene.Destroy(crate.SceneObject);
            clock.Frame();
            Assert.Equal(before, scene.Physics.EngineBodies);
        }
    }

    /// <summary>A kinematic crate held above <paramref name="spot"/> (over another one standing there), as a tree holds its parts.</summary>
    private static PhysicsBody Place(Scene scene, SimulatedClock clock, Vector3 spot, bool ontoCrate)
    {
        if (ontoCrate) Crate(scene, spot + new Vector3(0f, 0.25f, 0f), kinematic: true);
        var held = Crate(scene, spot + new Vector3(ontoCrate ? 0.3f : 0f, 2f, 0f), kinematic: true);
        clock.Run(0.5);
        return held;
    }

    private static void Fall(PhysicsBody held, SimulatedClock clock)
    {
        held.IsKinematic = false;
        clock.Run(3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(8f)]
    public void A_velocity_change_ignores_mass_while_an_impulse_divides_by_it(float mass)
    {
        using var scene = new Scene();
        var body = Crate(scene, Vector3.Zero, kinematic: false, mass);
        body.UseGravity = false;

        body.AddVelocityChange(new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);

        body.AddImpulse(new Vector3(0f, 0f, 4f));
        Assert.Equal(new Vector3(1f, 0f, 4f / mass), body.Velocity);

        new SimulatedClock(scene).Run(1);
        Assert.Equal(1f, body.Transform.Position.X, 2);
        Assert.Equal(4f / mass, body.Transform.Position.Z, 2);
    }

    [Fact]
    public void Kinematic_bodies_ignore_pushes()
    {
        using var scene = new Scene();
        var body = Crate(scene, Vector3.Zero, kinematic: true);

        body.AddImpulse(Vector3.One);
        body.AddVelocityChange(Vector3.One);
        body.AddTorqueImpulse(Vector3.One);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void A_torque_impulse_turns_a_body_by_its_inverse_inertia()
    {
        using var scene = new Scene();
        var o = new SceneObject(scene, "ball");
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = o.AddComponent(new PhysicsBody { Mass = 2f, UseGravity = false });

        body.AddTorqueImpulse(new Vector3(0f, 1f, 0f));

        // A solid ball: I = 2/5 m r² = 0.2.
        Assert.Equal(0f, body.AngularVelocity.X, 3);
        Assert.Equal(5f, body.AngularVelocity.Y, 1);
        var before = o.Transform.Rotation;
        new SimulatedClock(scene).Frames(6);
        Assert.True(MathUtil.Angle(before, o.Transform.Rotation) > 10f);
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_centre_its_mass()
    {
        using var scene = new Scene();
        var root = new SceneObject(scene, "root");
        root.Transform.Position = new Vector3(0f, 10f, 0f);
        var body = root.AddComponent(new PhysicsBody());
        var arm = new SceneObject(scene, "arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var collider = arm.AddComponent(new SphereCollider { Radius = 0.5f });

        Assert.Same(body, collider.AttachedBody);
        Assert.Equal(new Vector3(2f, 10f, 0f), Round(body.WorldCenterOfMass));
        Assert.True(scene.Physics.Raycast(new Vector3(2f, 20f, 0f), -Vector3.UnitY, 100f, Layers.Everything, false, out var hit));
        Assert.Same(body.Transform, hit.Transform);

        new SimulatedClock(scene).Run(1);

        Assert.True(arm.Transform.Position.Y < 6f);
        Assert.Equal(new Vector3(2f, 0f, 0f), Round(arm.Transform.Position - root.Transform.Position));
        Assert.True(collider.Bounds.Contains(arm.Transform.Position));

        body.Enabled = false;   // without its body the collider stands still where it is
        Assert.Null(collider.AttachedBody);
        var y = arm.Transform.Position.Y;
        new SimulatedClock(scene).Run(0.5);
        Assert.Equal(y, arm.Transform.Position.Y);
    }

    [Fact]
    public void A_tile_switched_to_a_trigger_lets_what_rests_on_it_fall_through()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        var board = new Board(scene, 1, 1);
        var body = Crate(scene, board.Tiles[0, 0].Transform.Position + new Vector3(0f, 1f, 0f), kinematic: false);

        clock.Run(3);
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.3f);   // resting on the tile
        board.Tiles[0, 0].IsTrigger = true;
        clock.Run(1);
        Assert.True(body.Transform.Position.Y < -1f, $"y {body.Transform.Position.Y}");

        board.Tiles[0, 0].IsTrigger = false;
        body.Transform.Position = board.Tiles[0, 0].Transform.Position + new Vector3(0f, 1f, 0f);   // a teleport
        clock.Run(2);
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Two_identical_runs_end_in_identical_poses()
    {
        Assert.Equal(Run(), Run());

        static List<(Vector3, Quaternion)> Run()
        {
            using var scene = new Scene(seed: 5);
            var clock = new SimulatedClock(scene);
            _ = new Board(scene, 6, 3);
            var bodies = new List<PhysicsBody>();
            for (var i = 0; i < 12; i++)
            {
                var body = Crate(scene, Board.Centre(1 + i % 4, i % 3) + new Vector3(0.1f * i, 1f + 0.6f * i, 0f), kinematic: i % 2 == 0);
                bodies.Add(body);
            }
            clock.Run(0.3);
            foreach (var b in bodies)
            {
                b.IsKinematic = false;
                var v = scene.Random.InsideUnitSphere();
                b.AddImpulse(10f * v);
                b.AddTorqueImpulse(10f * v);
            }
            clock.Run(4);
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
