using System.Numerics;

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// A named builder of a scene-object tree. A copy is a fresh build: the tree is built inactive, placed,
/// parented, and then activated, so every component's created hook sees the whole tree in place.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }
    /// <summary>Where a copy stands when the caller gives no placement (the template's authored placement).</summary>
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    /// <summary>Whether copies start active.</summary>
    public bool Active { get; init; } = true;

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(Scene.Current!, Position, Rotation, parent, placeInWorld: parent is null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(Scene.Current!, position, rotation, parent, placeInWorld: true);

    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent, bool placeInWorld, bool activate = true)
    {
        var root = new SceneObject(scene, Name, null, active: false);
        _build(root);
        if (placeInWorld)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: true);
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        if (Active && activate) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A template that builds what this one builds and then runs <paramref name="more"/> on the root (a variant
    /// with one more part), with the same name, placement and activation.
    /// </summary>
    public Template With(Action<SceneObject> more)
    {
        ArgumentNullException.ThrowIfNull(more);
        var build = _build;
        return new Template(Name, root =>
        {
            build(root);
            more(root);
        })
        { Position = Position, Rotation = Rotation, Active = Active };
    }

    /// <summary>A copy, returned as its root's component of type T.</summary>
    public T InstantiateAs<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    public override string ToString() => Name;
}
