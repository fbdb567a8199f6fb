namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// The running components of one type (enabled, on an object active in the hierarchy, not destroyed), in
/// creation order, kept by the scene as components enable, disable and go: a frame that draws them visits
/// only these, never the pooled or switched-off ones. Objects due to be destroyed at the end of this frame stay
/// listed until then (<see cref="SceneObject.IsGone"/> tells them). Not to be changed while it is walked.
/// </summary>
public sealed class ComponentRegistry<T> : IComponentRegistry where T : class
{
    private readonly List<T> _items = new();
    private readonly List<long> _orders = new();

    internal ComponentRegistry() { }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    bool IComponentRegistry.Accepts(Component c) => c is T;

    void IComponentRegistry.Add(Component c)
    {
        var order = c.CreationOrder;
        var at = _orders.BinarySearch(order);
        if (at >= 0) return;
        at = ~at;
        _orders.Insert(at, order);
        _items.Insert(at, (T)(object)c);
    }

    void IComponentRegistry.Remove(Component c)
    {
        var at = _orders.BinarySearch(c.CreationOrder);
        if (at < 0) return;
        _orders.RemoveAt(at);
        _items.RemoveAt(at);
    }
}
