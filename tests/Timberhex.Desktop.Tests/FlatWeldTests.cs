/*
 * Checks FlatWeld.Build, which lets the triangles of a flat-shaded mesh share vertices. It returns
 * source, the mesh vertex behind each welded vertex, and indices, three per triangle, pointing
 * into source. Sharing works because only a triangle's last vertex supplies its normal and colour,
 * so the other two may belong to other faces. A mesh that cannot be drawn that way gives null.
 */
using System.Numerics;
using Timberhex.Desktop.Rendering;
using Timberhex.Platform.Rendering;

namespace Timberhex.Desktop.Tests;

public sealed class FlatWeldTests
{
    /// <summary>
    /// The numbers are upper limits, not exact counts. A box needs at least 8 vertices, one for
    /// each corner, and 6 of them can carry the six face normals, so 12 leaves some slack.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        // The shape, and the most vertices its welded form may have (a vertex per face corner before).
        { "ball", 90 },          // 240 before
        { "capsule", 70 },       // 144
        { "cylinder", 36 },      // 72
        { "box", 12 },           // 24
        { "two-colour log", 100 }, // 252: its bark and its rings are faces of one mesh
    };

    private static Mesh Build(string shape)
    {
        switch (shape)
        {
            case "ball": return MeshShapes.Sphere(0.3f, 1);
            case "capsule": return MeshShapes.Capsule(0.085f, 0.24f, 8, 2, -0.22f);
            case "cylinder": return MeshShapes.Cylinder(0.3f, 0.06f, 12, -0.03f);
            case "box": return MeshShapes.Box(new Vector3(0.2f, 0.1f, 0.1f));
            // The two-colour log falls through to here. It joins two cylinders of different
            // colours in one mesh, which gives the colour check below something to compare.
            default:
                var b = new MeshBuilder();
                var across = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
                b.AddMesh(MeshShapes.Cylinder(0.085f, 0.46f, 8, -0.23f), across, Color.FromHex("#8B5A2B"));
                b.AddMesh(MeshShapes.Cylinder(0.068f, 0.012f, 8, 0.23f), across, Color.FromHex("#F2D9A6"));
                return b.Build("log");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_flat_mesh_goes_up_with_far_fewer_vertices_each_triangle_ending_on_its_own_face(string shape, int most)
    {
        var mesh = Build(shape);
        var (source, indices) = FlatWeld.Build(mesh) ?? throw new InvalidOperationException("a flat mesh was not welded");

        Assert.InRange(source.Length, 1, most);
        Assert.Equal(mesh.Indices.Length, indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var original = mesh.Indices[t..(t + 3)];
            // The same triangle, corner for corner by place, turned but never mirrored (so its front stays).
            var end = mesh.Vertices[source[indices[t + 2]]];
            // Finds which corner the welded triangle ends on. With corners A, B, C and an end at
            // B, at is 1 and the loop expects C, A, B: the same winding, only turned. A swap of
            // two corners would fail, as it would turn the face away.
            var at = Array.FindIndex(original, i => mesh.Vertices[i] == end);
            Assert.True(at >= 0, $"triangle {t / 3} lost a corner");
            for (var k = 0; k < 3; k++)
                Assert.Equal(mesh.Vertices[original[(at + 1 + k) % 3]], mesh.Vertices[source[indices[t + k]]]);
            // Its last vertex carries its own face's normal and colour: what the shaders hand on flat.
            var last = source[indices[t + 2]];
            // Any corner could stand for the face here, since all corners of a flat triangle share
            // one normal and colour.
            Assert.Equal(mesh.Normals[original[0]], mesh.Normals[last]);
            if (mesh.Colors is { } colors) Assert.Equal(colors[original[0]], colors[last]);
        }
    }

    [Fact]
    public void A_mesh_whose_corners_differ_within_a_triangle_keeps_its_own_vertices()
    {
        // One corner's normal leans away from the other two, and in the second mesh one corner is
        // red. A single vertex cannot speak for such a triangle, so welding would change how it
        // looks.
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(0f, 1f, 1f)) };
        var smooth = new Mesh("smooth", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], normals, [0, 2, 1]);
        var twoColours = new Mesh("two colours", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 2, 1],
            [Color.White, Color.White, Color.Red]);

        Assert.Null(FlatWeld.Build(smooth));
        Assert.Null(FlatWeld.Build(twoColours));
    }
}
