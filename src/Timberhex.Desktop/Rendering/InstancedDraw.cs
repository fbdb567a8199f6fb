using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// An instanced draw as raylib's own does it, through one instance buffer kept for the whole run: raylib makes,
/// fills and deletes a buffer (and allocates its copy of the placements) on every call, which costs a software
/// renderer's main thread more than many small meshes' vertices do, on every call of every pass.
/// </summary>
internal sealed unsafe class InstancedDraw : IDisposable
{
    /// <summary>Placements the buffer holds; a bigger batch goes in turns.</summary>
    private const int Capacity = 1024;

    private readonly Matrix4x4[] _columns = new Matrix4x4[Capacity];
    private uint _buffer;

    /// <summary>Draws the mesh once per placement (in raylib's layout, see <see cref="InstanceBatch.Pack"/>) with the shader and the current camera.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Shader shader, Matrix4x4[] placements, int count)
    {
        var instanceLocation = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        var mvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (count <= 0 || mesh.VaoId == 0 || instanceLocation < 0 || mvpLocation < 0) return;
        if (_buffer == 0)
        {
            fixed (Matrix4x4* data = _columns) _buffer = Rlgl.LoadVertexBuffer(data, Capacity * sizeof(Matrix4x4), true);
        }
        Rlgl.EnableShader(shader.Id);
        var diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        // The placements' columns feed the instance attribute, one step per instance (set each time: a mesh's
        // vertex array may have been drawn through raylib's own call since, pointing at a buffer of its own).
        Rlgl.EnableVertexBuffer(_buffer);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute((uint)(instanceLocation + i));
            Rlgl.SetVertexAttribute((uint)(instanceLocation + i), 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor((uint)(instanceLocation + i), 1);
        }
        var indexed = mesh.Indices != null;
        if (indexed) Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        for (var first = 0; first < count; first += Capacity)
        {
            var n = Math.Min(Capacity, count - first);
            // raylib's layout is the transpose of what GL reads as columns (raylib transposes on its copy too).
            for (var i = 0; i < n; i++) _columns[i] = Matrix4x4.Transpose(placements[first + i]);
            fixed (Matrix4x4* data = _columns) Rlgl.UpdateVertexBuffer(_buffer, data, n * sizeof(Matrix4x4), 0);
            if (indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
