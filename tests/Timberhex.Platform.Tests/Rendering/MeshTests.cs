/*
 * Checks the mesh shapes, the library that shares them and the bounds that go with them. One
 * theory builds each named shape through Make and tests its triangles one by one. The other tests
 * compare a prism, a changed grid, shared library meshes and a transformed box with values worked
 * out here by hand. Floats are mostly compared within a small tolerance, while identity in the
 * library is tested by reference, since sharing means the same object and not an equal one.
 */
using System.Numerics;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Rendering;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void The_hex_prism_has_its_corners_on_plus_and_minus_x_and_its_bounds_from_the_bottom_up()
    {
        // The top lies at bottomY plus height, here -0.25 + 0.5 = 0.25.
        var mesh = MeshShapes.HexPrism(circumradius: 2f, height: 0.5f, bottomY: -0.25f);

        // The distance from the axis to the middle of an edge, about 1.732 for a circumradius of
        // 2. With corners on the x axis, the prism reaches only this far along z.
        var apothem = 2f * MathF.Sqrt(3f) / 2f;
        Near.Equal(new Vector3(-2f, -0.25f, -apothem), mesh.Bounds.Min);
        Near.Equal(new Vector3(2f, 0.25f, apothem), mesh.Bounds.Max);
        Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, new Vector3(2f, 0.25f, 0f)) < 1e-5f);
        Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, new Vector3(-2f, -0.25f, 0f)) < 1e-5f);
        Assert.DoesNotContain(mesh.Vertices, v => MathF.Abs(v.Z) > apothem + 1e-5f);

        // Flat: two caps and six sides, each side facing the middle of an edge (30°, 90°, …).
        var normals = DistinctNormals(mesh);
        Assert.Equal(8, normals.Count);
        Assert.Contains(normals, n => Vector3.Distance(n, Vector3.UnitY) < 1e-5f);
        Assert.Contains(normals, n => Vector3.Distance(n, -Vector3.UnitY) < 1e-5f);
        for (var k = 0; k < 6; k++)
        {
            // The cosine goes to x and the sine to z: k = 0 gives 30° and (0.866, 0, 0.5), k = 1
            // gives 90° and (0, 0, 1).
            var (s, c) = MathF.SinCos((30f + 60f * k) * MathF.PI / 180f);
            Assert.Contains(normals, n => Vector3.Distance(n, new Vector3(c, 0f, s)) < 1e-5f);
        }
    }

    public static TheoryData<string> Shapes => new() { "hex", "box", "cylinder", "cone", "sphere", "capsule", "capsule with a flatter top", "grid" };

    private static Mesh Make(string shape) => shape switch
    {
        "hex" => MeshShapes.HexPrism(1f, 0.4f),
        "box" => MeshShapes.Box(new Vector3(1f, 2f, 3f), new Vector3(0f, 1f, 0f)),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f, 9),
        "cone" => MeshShapes.Cone(0.7f, 1.5f, 7),
        "sphere" => MeshShapes.Sphere(1.5f, 2),
        "capsule" => MeshShapes.Capsule(0.5f, 2f, 10, 3),
        "capsule with a flatter top" => MeshShapes.Capsule(0.5f, 2f, 8, 2, topRings: 1),
        "grid" => MeshShapes.Grid(4f, 6f, 4, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_flat_shaded_wound_as_its_normal_and_facing_outwards(string shape)
    {
        var mesh = Make(shape);
        // The grid is a flat sheet, so its own centre lies in its plane and every dot product
        // below would be 0. A point one unit beneath makes "outwards" mean up.
        var centre = shape == "grid" ? new Vector3(0f, -1f, 0f) : mesh.Bounds.Center;
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            // The cross product's length is twice the triangle's area, so a near-zero length means
            // a degenerate triangle. Its direction follows the winding and must match the stored
            // normals.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.Length() > 1e-7f, "no degenerate triangles");
            face = Vector3.Normalize(face);
            foreach (var v in new[] { a, b, c }) Near.Equal(face, mesh.Normals[v]);
            var middle = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"triangle {i / 3} of {mesh.Name} faces inwards");
        }
    }

    [Fact]
    public void Moved_vertices_change_bounds_and_version_only_when_announced()
    {
        var mesh = MeshShapes.Grid(2f, 2f, 2, 2);
        var version = mesh.Version;
        Assert.Equal(0f, mesh.Bounds.Max.Y);

        // Vertices are written in place, so the normals must be worked out again and the change
        // announced before bounds, version and normals are compared.
        mesh.Vertices[0] = mesh.Vertices[0] with { Y = 0.5f };
        mesh.RecalculateFlatNormals();
        mesh.MarkChanged();

        Assert.Equal(0.5f, mesh.Bounds.Max.Y);
        Assert.NotEqual(version, mesh.Version);
        // Lifting one corner tilts its triangle, so the unit normal no longer points straight up
        // and its Y drops below 1.
        Assert.True(mesh.Normals[0].Y < 1f);
    }

    [Fact]
    public void The_library_shares_one_mesh_per_shape_and_parameters()
    {
        var library = new MeshLibrary();
        Assert.Same(library.HexPrism(1f, 0.5f), library.HexPrism(1f, 0.5f));
        Assert.NotSame(library.HexPrism(1f, 0.5f), library.HexPrism(1f, 0.6f));
        Assert.NotSame(library.Cylinder(0.5f, 1f, 6), library.Cone(0.5f, 1f, 6));
        Assert.Same(library.Cube, library.Box(Vector3.One));
        // A second library (another scene) has its own.
        Assert.NotSame(library.Cube, new MeshLibrary().Cube);
    }

    [Fact]
    public void Bounds_carried_by_a_transform_enclose_the_carried_corners()
    {
        var box = new Bounds(new Vector3(-1f, 0f, -0.5f), new Vector3(1f, 2f, 0.5f));
        // System.Numerics multiplies row vectors from the left, so the box is scaled first, then
        // turned, then moved.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);

        var carried = box.Transform(m);

        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks Min or Max on one axis: i = 5 (binary 101) gives Max.X, Min.Y,
            // Max.Z.
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        var exact = Bounds.FromPoints(corners);
        Near.Equal(exact.Min, carried.Min);
        Near.Equal(exact.Max, carried.Max);
    }

    /// <summary>
    /// Keeps the first of each group of normals closer than 1e-4, so rounding does not raise the
    /// count of faces.
    /// </summary>
    private static List<Vector3> DistinctNormals(Mesh mesh)
    {
        var result = new List<Vector3>();
        foreach (var n in mesh.Normals)
            if (!result.Exists(r => Vector3.Distance(r, n) < 1e-4f)) result.Add(n);
        return result;
    }
}
