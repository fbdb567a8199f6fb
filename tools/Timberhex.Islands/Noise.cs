namespace Timberhex.Islands;

/// <summary>Smooth value noise on the plane, seeded: the same seed gives the same coastline on every machine.</summary>
internal sealed class Noise
{
    private readonly uint _seed;

    public Noise(int seed) => _seed = (uint)seed * 2654435761u + 0x9E3779B9u;

    /// <summary>About -1 to 1, changing over distances of about one unit.</summary>
    public float At(float x, float y)
    {
        var x0 = MathF.Floor(x);
        var y0 = MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var ix = (int)x0;
        var iy = (int)y0;
        var a = Lerp(Corner(ix, iy), Corner(ix + 1, iy), fx);
        var b = Lerp(Corner(ix, iy + 1), Corner(ix + 1, iy + 1), fx);
        return Lerp(a, b, fy);
    }

    /// <summary>Two octaves at the given scale (world units per feature).</summary>
    public float Field(float x, float y, float scale) => (At(x / scale, y / scale) * 0.7f + At(x / scale * 2.1f + 17f, y / scale * 2.1f - 5f) * 0.3f);

    private float Corner(int x, int y)
    {
        var h = _seed ^ (uint)x * 374761393u ^ (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
