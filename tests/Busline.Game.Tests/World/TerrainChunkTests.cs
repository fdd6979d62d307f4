using Busline.Engine.Rendering;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.Tests.World;

/// <summary>
/// The drawn ground's chunks hang skirts from their edges: inside a tunnel such a skirt would stand across the road.
/// A road laid exactly along a 32-cell chunk edge (10 m cells, x = 320), with a hill over part of it or not.
/// </summary>
public class TerrainChunkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_chunk_edge_runs_through_a_tunnel(bool tunnel)
    {
        var field = new HeightField(101, 101, 10f);
        if (tunnel)
            for (int z = 40; z <= 60; z++)
                for (int x = 28; x <= 36; x++)
                    field.Heights[z * 101 + x] = 20f;
        var road = new RoadData { Id = "Road", Points = new List<float[]> { new[] { 320f, 0f, 0f }, new[] { 320f, 0f, 1000f } }, Width = 9 };

        int cells = TerrainBuilder.ChunkCells(field, new[] { road });

        if (!tunnel)
        {
            Assert.Equal(32, cells);
            return;
        }
        float size = cells * field.CellSize;
        float fromEdge = MathF.Abs(320f / size - MathF.Round(320f / size)) * size;
        Assert.True(fromEdge > road.Width / 2, $"chunks of {cells} cells put an edge {fromEdge:0.0} m from the road in the tunnel");
        Assert.InRange(cells, 16, 48);
        Assert.Equal(0, cells % 4);
    }
}
