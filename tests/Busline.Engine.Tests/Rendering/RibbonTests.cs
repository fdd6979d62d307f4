/*
 * Checks the road ribbon and capsule meshes that MeshFactory builds, using small shapes whose
 * corners can be worked out by hand. Ribbon vertices are read by index, left edge before right in
 * each cross-section, so these tests also pin the vertex order. Facing is judged from triangle
 * winding through the shared Triangles helper, and capsule bounds are compared through Vec3Near.
 */
using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Rendering;

public class RibbonTests
{
    /// <summary>
    /// Resolves indices three at a time and keeps their order, because callers take the cross
    /// product of B - A and C - A to tell which way a face points.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
            yield return (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
    }

    [Fact]
    public void Straight_road_has_its_width_faces_up_and_metres_along_v()
    {
        var path = new[] { new Vector3(0, 2, 0), new Vector3(0, 2, 10), new Vector3(0, 4, 30) };
        var road = MeshFactory.Ribbon(path, 8f, new RibbonOptions { Lift = 0.1f });
        Assert.Equal(6, road.Positions.Length);
        Assert.Equal(new Vector3(-4, 2.1f, 0), road.Positions[0]);
        Assert.Equal(new Vector3(4, 2.1f, 0), road.Positions[1]);
        Assert.Equal(new Vector2(8, 0), road.Uvs[1]);
        // V is the running length in three dimensions: 10 m level, then 20 m forward with 2 m of
        // climb, sqrt(400 + 4), about 30.1 in all rather than 30.
        Assert.Equal(10f + MathF.Sqrt(404f), road.Uvs[5].Y, 3);
        Assert.All(Triangles(road), t => Assert.True(Vector3.Cross(t.B - t.A, t.C - t.A).Y > 0));
        Assert.All(road.Normals, n => Assert.True(n.Y > 0.99f));
    }

    [Fact]
    public void Bends_keep_the_width_and_banking_lowers_the_inside_edge()
    {
        // A right-angle left turn: north, then west.
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(-20, 0, 20) };
        var flat = MeshFactory.Ribbon(path, 6f, new RibbonOptions { Lift = 0 });
        // The mitred corner puts both edges on the diagonal, each 3 m from both straight edges.
        Assert.Equal(new Vector3(-3, 0, 17), flat.Positions[2]);
        Assert.Equal(new Vector3(3, 0, 23), flat.Positions[3]);

        // The path is flat, so any height at the corner comes from banking alone; at the full 10
        // degrees, 3 m from the centre would move by about 0.5 m.
        var banked = MeshFactory.Ribbon(path, 6f, new RibbonOptions { Lift = 0, MaxBankDegrees = 10, BankRadius = 100 });
        Vector3 inside = banked.Positions[2], outside = banked.Positions[3];
        Assert.True(inside.Y < -0.3f && outside.Y > 0.3f, $"inside {inside.Y}, outside {outside.Y}");
        Assert.Equal(0f, banked.Positions[0].Y, 4); // the ends stay level
    }

    [Fact]
    public void Draped_road_follows_the_ground_and_edges_hang_down()
    {
        static float Ground(float x, float z) => 0.1f * x + 0.05f * z;
        var path = Polyline.Resample(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 40) }, 5f);
        Assert.Equal(9, path.Count);
        var road = MeshFactory.Ribbon(path, 4f, new RibbonOptions { Ground = Ground, Lift = 0.05f, EdgeDepth = 0.5f });
        // With EdgeDepth set, a cross-section has six vertices instead of two: 0 and 1 are the top
        // edges, and 3 lies below the left one.
        Assert.Equal(9 * 6, road.Positions.Length);
        for (int r = 0; r < 9; r++)
        {
            var left = road.Positions[r * 6];
            var right = road.Positions[r * 6 + 1];
            Assert.Equal(Ground(left.X, left.Z) + 0.05f, left.Y, 4);
            Assert.Equal(Ground(right.X, right.Z) + 0.05f, right.Y, 4);
            Assert.Equal(left.Y - 0.5f, road.Positions[r * 6 + 3].Y, 4);
        }
        var centre = new Vector3(0, 0, 20);
        // Side faces look outward, away from the centre line.
        foreach (var (a, b, c) in Triangles(road))
        {
            var n = Vector3.Cross(b - a, c - a);
            // Skips the top faces, whose normals have a clear Y part. Scaling by the normal's
            // length keeps the test independent of triangle size.
            if (MathF.Abs(n.Y) > 1e-4f * n.Length()) continue;
            var mid = (a + b + c) / 3;
            Assert.True(n.X * (mid.X - centre.X) > 0);
        }
    }

    [Fact]
    public void Closed_ring_joins_up_and_degenerate_paths_are_refused()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) };
        var ring = MeshFactory.Ribbon(square, 2f, new RibbonOptions { Closed = true, Lift = 0 });
        // Four corners plus a repeat of the first make five cross-sections. The repeat shares its
        // position with the start but carries v = 40, the full perimeter, where the start has 0.
        Assert.Equal(10, ring.Positions.Length);
        Assert.Equal(ring.Positions[0], ring.Positions[8]);
        Assert.Equal(40f, ring.Uvs[9].Y, 3);
        Assert.Throws<ArgumentException>(() => MeshFactory.Ribbon(new[] { Vector3.One, Vector3.One }, 2f));
    }

    [Fact]
    public void Capsule_spans_its_height_and_radius()
    {
        var c = MeshFactory.Capsule(0.3f, 2f);
        Assert.Equal(new Vector3(-0.3f, -1f, -0.3f), c.BoundsMin, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(0.3f, 1f, 0.3f), c.BoundsMax, new Vec3Near(1e-4f));
        // The capsule is convex and centred on the origin, so an outward normal never points
        // against the triangle's centroid. The small tolerance admits zero-area triangles and
        // rounding.
        Assert.All(Triangles(c), t => Assert.True(Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), (t.A + t.B + t.C) / 3) >= -1e-6f));
    }

    private sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;
        /// <summary>
        /// Values that compare equal must share a hash, and closeness within eps offers no finer
        /// key, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
