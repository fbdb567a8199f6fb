using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>A GLSL 330 program of ours, loaded from the assembly's embedded shader sources, with uniform setters that do not allocate.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public ShaderProgram(string name, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(Source(name + ".vs"), Source(name + ".fs"));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The shader '{name}' did not compile.");
        if (instanced)
        {
            // raylib feeds per-instance transforms to the attribute at the model-matrix location.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;
    public Material Material;

    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Set(int location, float value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
    }

    public void Set(int location, int value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
    }

    public void Set(int location, Vector2 value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>The colour every draw of this program is multiplied by (raylib's diffuse colour).</summary>
    public void SetTint(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public static string Source(string file)
    {
        var assembly = typeof(ShaderProgram).Assembly;
        var resource = $"Timberhex.Desktop.Rendering.Shaders.{file}";
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Missing shader source '{resource}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // The material's default texture is raylib's own; only the shader is ours to unload.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}
