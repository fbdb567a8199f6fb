using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Timberhex.Platform.Physics;

/// <summary>
/// Room, made in Jitter's own collections before play, for the largest groups and the most contacts the bodies of
/// the world can ever have. Jitter grows these as play needs them, inside its step: a body's contact set when it
/// touches more shapes than ever, the set of bodies of a simulation island (and the scratch a split searches with,
/// and the pool islands wait in) when more bodies than ever touch as one group, a body's list of connections when
/// it touches more bodies than ever, the world's contact table and the broadphase's list of moved shapes when more
/// happens at once than ever. A group gathers in the island of any one of its bodies, so every island gets room for
/// all the bodies that can move. The library offers no way to size these, so they are reached by name; should a
/// later version rename one, it is left to grow as before and the allocation checks say so.
/// </summary>
internal static class EngineReserve
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? Connections = typeof(RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Instance);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? ContactTable = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Instance);
    private static readonly Type? IslandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");

    /// <summary>
    /// Sizes the world's collections for what its bodies can reach: a movable body (one of a <see cref="PhysicsBody"/>)
    /// a contact with every shape, the static body of a lone collider one with every shape that can move (the only
    /// pairs the broadphase keeps); islands, connections, the pool and the search scratch all the movable bodies (a
    /// static body never joins a group); each shard of the contact table a contact per shape that can move, and the
    /// moved-shape list every shape. Sizes only grow, so a call with nothing new costs a look at each body.
    /// </summary>
    public static void Reserve(World world)
    {
        var (shapes, movable, movableShapes) = (0, 0, 0);
        foreach (var body in world.RigidBodies)
        {
            shapes += body.Shapes.Count;
            if (body.Tag is not PhysicsBody) continue;
            movable++;
            movableShapes += body.Shapes.Count;
        }
        foreach (var body in world.RigidBodies)
        {
            var canMove = body.Tag is PhysicsBody;
            if (Contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(canMove ? shapes : movableShapes * body.Shapes.Count);
            if (!canMove) continue;
            if (Connections?.GetValue(body) is List<RigidBody> connections) connections.EnsureCapacity(movable);
            if (body.Island is { } island) ReserveIsland(island, movable);
        }
        if (IslandPool?.GetValue(world) is Stack<Island> pool)
        {
            pool.EnsureCapacity(world.Islands.Count + pool.Count);
            foreach (var island in pool) ReserveIsland(island, movable);
        }
        if (ContactTable?.GetValue(world) is { } table && table.GetType().GetField("dictionaries", Instance)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards)
                shard.EnsureCapacity(movableShapes);
        if (MovedProxies?.GetValue(world.DynamicTree) is { } moved)
            moved.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)])?.Invoke(moved, [shapes]);
        // The scratch of a split's search is kept per thread: this is the thread that steps.
        foreach (var name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            switch (IslandHelper?.GetProperty(name, Static)?.GetValue(null))
            {
                case Queue<RigidBody> queue: queue.EnsureCapacity(movable); break;
                case List<RigidBody> list: list.EnsureCapacity(movable); break;
            }
        }
    }

    private static void ReserveIsland(Island island, int movable)
    {
        if (IslandBodies?.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(movable);
    }
}
