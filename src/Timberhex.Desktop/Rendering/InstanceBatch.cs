using System.Numerics;
using Timberhex.Platform.Rendering;

namespace Timberhex.Desktop.Rendering;

/// <summary>The instances of one mesh drawn in one call this frame: transforms in raylib's layout with the colour in the bottom row.</summary>
internal sealed class InstanceBatch
{
    /// <param name="tint">0 for the world; for see-through figures, what they mark the stencil with where they show (their tint's number, or none).</param>
    public InstanceBatch(Mesh mesh, bool unlit, int tint = 0)
    {
        Mesh = mesh;
        Unlit = unlit;
        Tint = tint;
    }

    public Mesh Mesh { get; }
    public bool Unlit { get; }
    public int Tint { get; }
    public Matrix4x4[] Items { get; private set; } = new Matrix4x4[16];
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == Items.Length)
        {
            var grown = new Matrix4x4[Items.Length * 2];
            Array.Copy(Items, grown, Count);
            Items = grown;
        }
        Items[Count++] = instance;
    }

    /// <summary>A placement with its colour folded in, in raylib's layout (see lit.vs).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 localToWorld, Color color)
    {
        var m = localToWorld;
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = color.A;
        return RaylibMatrix.ToRaylib(m);
    }
}
