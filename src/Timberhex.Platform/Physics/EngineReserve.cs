using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Timberhex.Platform.Physics;

/// <summary>
/// Room, made in Jitter's own collections before play, for what the bodies of a world can ever do at once. Jitter
/// grows these as play needs them, inside its step: a body's contact set when it touches more shapes than ever, the
/// set of bodies of a simulation island (and the scratch a split searches with, and the pool islands wait in) when
/// more bodies than ever touch as one group, a body's list of connections when it touches more bodies than ever,
/// its pool of contact objects, its contact table and its lists of the step's contacts and moved shapes when more
/// touch or move at once than ever. A group gathers in the island of any one of its bodies, so every island gets
/// room for all the bodies that can move. The library offers no way to size these, so they are reached by name;
/// should a later version rename one, it is left to grow as before and the allocation checks say so.
/// </summary>
internal sealed class EngineReserve
{
    /// <summary>Contacts the world can hold at once, for each of its shapes: a heap where each touches four others.</summary>
    public const int ContactsPerShape = 2;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly World _world;
    private readonly Stack<Island>? _islandPool;
    private readonly Stack<Arbiter>? _contactPool;
    private readonly Dictionary<ArbiterKey, Arbiter>[] _contactTable;
    // Room for so many in a collection whose item type the library keeps to itself: its own EnsureCapacity, bound once.
    private readonly Action<int>[] _forIslands;
    private readonly Action<int>[] _forContacts;
    private readonly Action<int>? _forMovedShapes;
    private readonly Action<int>? _forStackedIslands;

    public EngineReserve(World world)
    {
        _world = world;
        try
        {
            _islandPool = IslandPoolOf(world);
            _contactPool = ContactPoolOf(world);
        }
        catch (MissingMemberException)
        {
            // A version of the library without these: it grows them itself, as it always could.
        }
        var table = Field(world, "arbiters");
        _contactTable = (table is null ? null : Field(table, "dictionaries")) as Dictionary<ArbiterKey, Arbiter>[] ?? [];
        var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
        _forIslands = Bind(
        [
            Field(world, "islandRanges"), Field(world, "handleToIsland"),
            // The scratch of a split's search is kept per thread: this is the thread that makes the world and steps it.
            Property(helper, "LeftSearchQueue"), Property(helper, "RightSearchQueue"),
            Property(helper, "VisitedBodiesLeft"), Property(helper, "VisitedBodiesRight"),
        ]);
        _forContacts = Bind(
        [
            Field(world, "sortedContacts"), Field(world, "deferredArbiters"), Field(world, "dispatchArbiters"),
            Field(world, "retiredArbiters"), Field(world, "brokenArbiters"),
        ]);
        _forMovedShapes = Bind(Field(world.DynamicTree, "movedProxies"));
        _forStackedIslands = Bind(Field(world, "inactivateIslands"));
    }

    // Per body and per island, so reached without reflection's cost: a level holds hundreds of each.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter>? ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody>? ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody>? BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island>? IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter>? ContactPoolOf(World world);

    /// <summary>
    /// Sizes the world's collections for what its bodies can reach: a movable body (one of a <see cref="PhysicsBody"/>)
    /// a contact with every shape, the static body of a lone collider one with every shape that can move (the only
    /// pairs the broadphase keeps); islands, connections, the island pool and lookups and the search scratch all the
    /// movable bodies (a static body never joins a group); the pool of contact objects and the step's contact lists
    /// <see cref="ContactsPerShape"/> contacts for each shape, each shard of the contact table twice its share of
    /// them, and the list of moved shapes every shape. Sizes only grow, so a call with nothing new costs a look at
    /// each body.
    /// </summary>
    public void Reserve()
    {
        try
        {
            ReserveAll();
        }
        catch (MissingMemberException)
        {
            // As above: what could not be reached is left to the library.
        }
    }

    private void ReserveAll()
    {
        var world = _world;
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
            ContactsOf(body)?.EnsureCapacity(canMove ? shapes : movableShapes * body.Shapes.Count);
            if (!canMove) continue;
            ConnectionsOf(body)?.EnsureCapacity(movable);
            if (body.Island is { } island) BodiesOf(island)?.EnsureCapacity(movable);
        }

        var islands = world.Islands.Count;
        if (_islandPool is { } pool)
        {
            pool.EnsureCapacity(islands + pool.Count);
            foreach (var island in pool) BodiesOf(island)?.EnsureCapacity(movable);
        }
        foreach (var ensure in _forIslands) ensure(movable);
        _forStackedIslands?.Invoke(islands);

        var contactsAtOnce = ContactsPerShape * shapes;
        var live = 0;
        foreach (var shard in _contactTable)
        {
            live += shard.Count;
            shard.EnsureCapacity(2 * contactsAtOnce / _contactTable.Length + 1);
        }
        // Contact objects come from the pool and go back to it: with this many made, no new contact makes another.
        if (_contactPool is { } contactPool)
        {
            contactPool.EnsureCapacity(contactsAtOnce);
            for (var i = live + contactPool.Count; i < contactsAtOnce; i++) contactPool.Push(new Arbiter());
        }
        foreach (var ensure in _forContacts) ensure(contactsAtOnce);
        _forMovedShapes?.Invoke(shapes);
    }

    private static object? Field(object owner, string name) => owner.GetType().GetField(name, Instance)?.GetValue(owner);

    private static object? Property(Type? owner, string name) => owner?.GetProperty(name, Static)?.GetValue(null);

    private static Action<int>[] Bind(object?[] collections)
    {
        var bound = new List<Action<int>>();
        foreach (var c in collections)
            if (Bind(c) is { } ensure) bound.Add(ensure);
        return bound.ToArray();
    }

    /// <summary>The collection's own EnsureCapacity (sets, dictionaries, lists, stacks, queues and the library's bags all have one), bound to it.</summary>
    private static Action<int>? Bind(object? collection)
    {
        if (collection?.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]) is not { } method) return null;
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action<int>>(collection);
        var ensure = method.CreateDelegate<Func<int, int>>(collection);
        return n => ensure(n);
    }
}
