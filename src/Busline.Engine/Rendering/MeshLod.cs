namespace Busline.Engine.Rendering;

/// <summary>A coarser mesh a renderer draws once the camera is at least <see cref="Distance"/> metres away
/// (no mesh: nothing is drawn from there on).</summary>
public readonly record struct MeshLod(float Distance, Mesh? Mesh);
