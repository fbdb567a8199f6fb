namespace Timberhex.Desktop.Rendering;

/// <summary>Counts of what one frame drew.</summary>
public struct FrameStats
{
    public int Instances;
    public int DrawCalls;
    public int Culled;
    public int Shadows;
    // Rays cast to find the shadows' ground (the other spots kept theirs).
    public int ShadowRays;
    public int Highlights;
    public int Particles;
    public int Trails;
    public int GpuMeshes;
    // Vertices the meshes drawn handed to the GPU, counted once per instance and pass (the sea and the interface apart).
    public long Vertices;
}
