using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Rendering;

public class TerrainTests
{
    private static float Hills(float x, float z) => 8f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.02f * x;

    [Fact]
    public void Chunks_cover_the_field_and_each_level_halves_the_samples()
    {
        // 70 x 40 cells in chunks of 32: a 3 x 2 grid whose last column and row are partial.
        var field = HeightField.FromFunction(71, 41, 2f, new Vector3(-70, 5, -40), Hills);
        var chunks = MeshFactory.TerrainChunks(field, chunkCells: 32, levels: 3, skirtDepth: 0);

        Assert.Equal(6, chunks.Count);
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) }, chunks.Select(c => (c.X, c.Z)));
        var first = chunks[0];
        Assert.Equal(new[] { 33 * 33, 17 * 17, 9 * 9 }, first.Levels.Select(m => m.Positions.Length));
        Assert.Equal(new[] { 2048, 512, 128 }, first.Levels.Select(m => m.TriangleCount));
        // Every level of every chunk reaches exactly to the chunk's corners, partial chunks included.
        Assert.Equal(70f * 2 - 70, chunks[2].Levels[2].BoundsMax.X - 0, 3);
        Assert.Equal(field.Origin.Z + field.Depth, chunks[5].Levels[1].Positions.Max(p => p.Z), 3);
        int cellsDrawn = chunks.Sum(c => c.Levels[0].TriangleCount) / 2;
        Assert.Equal(70 * 40, cellsDrawn);
    }

    [Fact]
    public void Vertices_lie_on_the_field_and_faces_point_up()
    {
        var field = HeightField.FromFunction(65, 65, 1.5f, new Vector3(10, 0, 20), Hills);
        foreach (var chunk in MeshFactory.TerrainChunks(field, 32, 2, skirtDepth: 3))
            foreach (var mesh in chunk.Levels)
            {
                int surface = 0;
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                {
                    Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
                    if (Vector3.Cross(b - a, c - a).Y > 1e-4f) surface++;
                }
                // Surface triangles face up; skirts are vertical, none faces down.
                Assert.Equal((mesh.Positions.Length > 33 * 33 + 10 ? 2048 : 512), surface);
                Assert.DoesNotContain(Enumerable.Range(0, mesh.Indices.Length / 3), t =>
                {
                    Vector3 a = mesh.Positions[mesh.Indices[t * 3]], b = mesh.Positions[mesh.Indices[t * 3 + 1]], c = mesh.Positions[mesh.Indices[t * 3 + 2]];
                    return Vector3.Cross(b - a, c - a).Y < -1e-4f;
                });
                foreach (var p in mesh.Positions)
                    Assert.True(MathF.Abs(p.Y - field.HeightAt(p.X, p.Z)) < 1e-3f || MathF.Abs(p.Y + 3 - field.HeightAt(p.X, p.Z)) < 1e-3f);
            }
    }

    [Fact]
    public void Holes_leave_their_cells_undrawn_at_every_level_and_no_skirt_hangs_by_them()
    {
        // Two chunks of 8 cells side by side; cell (9, 3) is a hole and the cells round (7, 5) hang no skirts.
        var field = HeightField.FromFunction(17, 9, 2f, Vector3.Zero, Hills);
        field.Holes = new bool[16 * 8];
        field.Holes[3 * 16 + 9] = true;
        field.NoSkirts = new bool[16 * 8];
        field.NoSkirts[5 * 16 + 7] = true;
        var chunks = MeshFactory.TerrainChunks(field, chunkCells: 8, levels: 2, skirtDepth: 5);

        static bool Over(Mesh m, int t, float x0, float z0, float x1, float z1)
        {
            var c = (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3f;
            return c.X > x0 && c.X < x1 && c.Z > z0 && c.Z < z1;
        }
        var right = chunks[1];
        // The hole's cell at full detail, and the 2 x 2 block round it one level coarser.
        Assert.DoesNotContain(Enumerable.Range(0, right.Levels[0].TriangleCount), t => Over(right.Levels[0], t * 3, 18, 6, 20, 8));
        Assert.Equal(64 * 2 - 2, right.Levels[0].TriangleCount - SkirtTriangles(right.Levels[0]));
        Assert.DoesNotContain(Enumerable.Range(0, right.Levels[1].TriangleCount), t => Over(right.Levels[1], t * 3, 16, 4, 20, 8));
        // The two chunks meet at x = 16: no skirt hangs there next to the cell without skirts (z 10-12) on either side.
        foreach (var chunk in chunks)
        {
            var m = chunk.Levels[0];
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
                bool skirt = MathF.Abs(Vector3.Cross(b - a, c - a).Y) < 1e-4f;
                var mid = (a + b + c) / 3f;
                Assert.False(skirt && MathF.Abs(mid.X - 16) < 0.01f && mid.Z > 10 && mid.Z < 12, "a skirt hangs beside a cell that has none");
            }
        }
    }

    private static int SkirtTriangles(Mesh m)
    {
        int n = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            if (MathF.Abs(Vector3.Cross(b - a, c - a).Y) < 1e-4f) n++;
        }
        return n;
    }

    [Fact]
    public void Height_at_follows_the_drawn_triangles()
    {
        var field = new HeightField(2, 2, 10f);
        field[1, 0] = 10; // only the (x + 1, z) corner is raised
        Assert.Equal(5f, field.HeightAt(5, 0), 4);     // along the raised edge
        Assert.Equal(0f, field.HeightAt(0, 5), 4);     // along the flat edge
        Assert.Equal(0f, field.HeightAt(5, 5), 4);     // the diagonal from (0,0) to (1,1) stays low
        Assert.Equal(5f, field.HeightAt(7.5f, 2.5f), 4);
        Assert.Equal(10f, field.HeightAt(50, -50), 4); // clamped to the corner outside the field
    }

    [Theory]
    [InlineData(30, 3)]   // not a multiple of 4
    [InlineData(0, 1)]
    [InlineData(300, 1)]  // too many vertices for one mesh
    public void Chunk_sizes_that_cannot_work_are_refused(int chunkCells, int levels)
    {
        var field = new HeightField(65, 65, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.TerrainChunks(field, chunkCells, levels));
    }

    [Theory]
    [InlineData(10f, 1f, 0)]
    [InlineData(90f, 1f, 0)]
    [InlineData(91f, 1f, 1)]
    [InlineData(200f, 1f, 2)]
    [InlineData(5000f, 1f, 2)]
    [InlineData(91f, 1.5f, 0)]
    [InlineData(50f, 0.25f, 2)]
    public void Far_chunks_use_coarser_levels(float distance, float detailScale, int expected)
    {
        var terrain = new TerrainRenderer { LevelDistance = 90f };
        Assert.Equal(expected, terrain.SelectLevel(distance, 3, detailScale));
    }

    public static TheoryData<Vector3, Vector3, float?> Lines => new()
    {
        // From, to, and where along the line it passes through the ground (null: never).
        { new(0, 10, 20), new(0, 10, 80), null },           // over the ridge
        { new(0, 2, 20), new(0, 2, 80), 5f / 60f },          // into the ridge's side where the ground is 2 m high, at z 25
        { new(0, 2, 45), new(0, 2, 80), null },              // inside it the whole way (a tunnel)
        { new(0, 2, 45), new(0, 2, 10), 20f / 35f },         // out of the tunnel through the face, at z 25
        { new(0, 5, -100), new(0, 5, 60), 132.5f / 160f },   // starting outside the field, into the side at z 32.5
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void First_crossing_finds_where_a_line_passes_through_the_ground(Vector3 from, Vector3 to, float? expected)
    {
        // Flat at 0, rising from z 20 to 8 m at z 40 and staying there (10 m cells: a slope over two).
        var field = HeightField.FromFunction(11, 11, 10f, new Vector3(-50, 0, 0), (x, z) => Math.Clamp((z - 20f) * 0.4f, 0f, 8f));
        bool crossed = field.FirstCrossing(from, to, out float fraction);
        Assert.Equal(expected.HasValue, crossed);
        if (expected is float f) Assert.InRange(fraction, f - 0.01f, f + 0.001f);
    }
}
