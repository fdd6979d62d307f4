namespace Busline.Desktop.Rendering;

/// <summary>What the last frame drew (for the benchmark and the debug overlay).</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int InstancedCalls;
    public int Instances;
    public long Triangles;
    public long TerrainTriangles;
    public int Culled;
    public int TerrainChunks;
    public int Transparent;
    public int GpuMeshes;
    public int ListRefreshes;
    /// <summary>Lamps lighting the scene (after dark).</summary>
    public int Lamps;
    /// <summary>Blob shadows drawn.</summary>
    public int Shadows;
    /// <summary>Things drawn into the sun's shadow picture, and their triangles (0 without one).</summary>
    public int ShadowCasters;
    public int ShadowDrawCalls;
    public long ShadowTriangles;
}
