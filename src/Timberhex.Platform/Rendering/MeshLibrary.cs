using System.Numerics;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// The shared primitive meshes of one scene (or one authoring pass): asking twice with the same parameters gives
/// the same <see cref="Mesh"/> object, so the program uploads it once. Shared meshes must not be edited; build a
/// fresh one with <see cref="MeshShapes"/> for geometry that changes (the sea).
/// </summary>
public sealed class MeshLibrary
{
    private enum Shape { HexPrism, Box, Cylinder, Cone, Sphere, Capsule }

    private readonly record struct Key(Shape Shape, float A, float B, float C, float D, float E, float F);

    private readonly Dictionary<Key, Mesh> _meshes = new();

    public Mesh HexPrism(float circumradius = 1f, float height = 1f, float bottomY = 0f) =>
        Get(new Key(Shape.HexPrism, circumradius, height, bottomY, 0, 0, 0), static k => MeshShapes.HexPrism(k.A, k.B, k.C));

    public Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    public Mesh Box(Vector3 size, Vector3 center) =>
        Get(new Key(Shape.Box, size.X, size.Y, size.Z, center.X, center.Y, center.Z), static k => MeshShapes.Box(new Vector3(k.A, k.B, k.C), new Vector3(k.D, k.E, k.F)));

    /// <summary>The unit cube centred on the origin.</summary>
    public Mesh Cube => Box(Vector3.One);

    public Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, float bottomY = 0f) =>
        Get(new Key(Shape.Cylinder, radius, height, segments, bottomY, 0, 0), static k => MeshShapes.Cylinder(k.A, k.B, (int)k.C, k.D));

    public Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, float bottomY = 0f) =>
        Get(new Key(Shape.Cone, radius, height, segments, bottomY, 0, 0), static k => MeshShapes.Cone(k.A, k.B, (int)k.C, k.D));

    public Mesh Sphere(float radius = 0.5f, int subdivisions = 1) =>
        Get(new Key(Shape.Sphere, radius, subdivisions, 0, 0, 0, 0), static k => MeshShapes.Sphere(k.A, (int)k.B));

    public Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int rings = 3, float bottomY = 0f, int topRings = 0) =>
        Get(new Key(Shape.Capsule, radius, height, segments, rings, bottomY, topRings == 0 ? rings : topRings),
            static k => MeshShapes.Capsule(k.A, k.B, (int)k.C, (int)k.D, k.E, (int)k.F));

    private Mesh Get(Key key, Func<Key, Mesh> build)
    {
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        mesh = build(key);
        _meshes[key] = mesh;
        return mesh;
    }
}
