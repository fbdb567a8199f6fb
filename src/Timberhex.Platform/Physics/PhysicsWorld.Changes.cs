namespace Timberhex.Platform.Physics;

// What changed on which layer: lets a caller keep the answer of a query until something it looks at has moved.
public sealed partial class PhysicsWorld
{
    private readonly long[] _layerChanges = new long[32];

    /// <summary>
    /// A figure that moves on whenever a collider on a layer of <paramref name="layerMask"/> may have moved,
    /// changed, come or gone, or left a query's sight (its object due to go, its layer changed): while it stays
    /// the same, a query on those layers gives the same answer as before.
    /// </summary>
    public long ChangesOn(int layerMask)
    {
        if (_world is not null && !_disposed) Sync();
        var sum = 0L;
        for (var i = 0; i < _layerChanges.Length; i++)
            if ((layerMask & (1 << i)) != 0) sum += _layerChanges[i];
        return sum;
    }

    /// <summary>Something every query may see differently now (an object's layer, an object due to go).</summary>
    internal void TouchedAll()
    {
        for (var i = 0; i < _layerChanges.Length; i++) _layerChanges[i]++;
    }

    private void Touched(Collider c) => _layerChanges[c.SceneObject.Layer & 31]++;

    private void Touched(PhysicsBody b)
    {
        for (var i = 0; i < b.Colliders.Count; i++) Touched(b.Colliders[i]);
    }
}
