/*
 * Turns a height curve along z into sampled points, then into height lookups and render meshes.
 * The two factories fill a pair of arrays that nothing changes afterwards, so HeightAt,
 * SurfaceMesh and SideMesh can be called in any order and agree on the same samples. Ground level
 * is height 0: lookups beyond the lane return it and the walls reach down to it. SideMesh gathers
 * its quads in lists because flat stretches are left out, while SurfaceMesh knows its size from
 * the sample count.
 */
using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// The height of a straight lane along its length (z), sampled at fixed steps, and the meshes of its surface
/// and its side walls. Lanes run along +Z and are centred on their object's x.
/// </summary>
internal sealed class CourseProfile
{
    /// <summary>
    /// Parallel arrays: _h[i] is the height at _z[i]. The z values must ascend, since HeightAt
    /// searches them by halving and the slopes divide by their differences.
    /// </summary>
    private readonly float[] _z;
    private readonly float[] _h;

    private CourseProfile(float[] z, float[] h)
    {
        _z = z;
        _h = h;
    }

    public float StartZ => _z[0];
    public float EndZ => _z[^1];

    /// <summary>
    /// Integrates grades: each segment runs for a length while the grade changes linearly from the previous
    /// segment's end grade to its own, which gives rounded crests and dips.
    /// </summary>
    public static CourseProfile FromGrades(float startZ, float step, params (float Length, float EndGrade)[] segments)
    {
        var zs = new List<float> { startZ };
        var hs = new List<float> { 0f };
        float z = startZ, h = 0f, grade = 0f;
        foreach (var (length, endGrade) in segments)
        {
            // The step is stretched or shrunk so that whole steps fill the segment exactly. Length
            // 10 with step 4 gives 2.5, rounded to 2 steps of 5.
            int n = Math.Max(1, (int)MathF.Round(length / step));
            float dz = length / n;
            for (int i = 0; i < n; i++)
            {
                float g0 = grade + (endGrade - grade) * i / n;
                float g1 = grade + (endGrade - grade) * (i + 1) / n;
                // The mean of the two grades is exact for a grade that changes linearly. From 0 to
                // 0.1 over two steps of 5, the rises are 0.125 and 0.375, in all 0.5.
                h += (g0 + g1) / 2 * dz;
                z += dz;
                zs.Add(z);
                // Rounding leftovers are stored as a true 0 where the lane returns to the ground;
                // the running height itself stays unrounded.
                hs.Add(MathF.Abs(h) < 1e-5f ? 0f : h);
            }
            grade = endGrade;
        }
        return new CourseProfile(zs.ToArray(), hs.ToArray());
    }

    public static CourseProfile FromFunction(float startZ, float endZ, float step, Func<float, float> height)
    {
        int n = (int)MathF.Round((endZ - startZ) / step);
        var zs = new float[n + 1];
        var hs = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            zs[i] = startZ + (endZ - startZ) * i / n;
            hs[i] = height(zs[i]);
        }
        return new CourseProfile(zs, hs);
    }

    public float HeightAt(float z)
    {
        // Both end samples count as outside, so a lane that ends raised reads 0 at EndZ itself.
        if (z <= _z[0] || z >= _z[^1]) return 0f;
        int lo = 0, hi = _z.Length - 1;
        // Keeps _z[lo] <= z < _z[hi] until the two are neighbours, then interpolates between them.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_z[mid] <= z) lo = mid; else hi = mid;
        }
        float t = (z - _z[lo]) / (_z[hi] - _z[lo]);
        return _h[lo] + (_h[hi] - _h[lo]) * t;
    }

    /// <summary>The drivable top, two vertices across at every sample, wound to face up.</summary>
    public Mesh SurfaceMesh(float halfWidth, string name)
    {
        int n = _z.Length;
        var pos = new Vector3[n * 2];
        var nrm = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        for (int j = 0; j < n; j++)
        {
            // The slope spans both neighbours, which smooths the shading across samples; at either
            // end the sample itself replaces the missing neighbour.
            int prev = Math.Max(0, j - 1), next = Math.Min(n - 1, j + 1);
            float grade = (_h[next] - _h[prev]) / (_z[next] - _z[prev]);
            var normal = Vector3.Normalize(new Vector3(0, 1, -grade));
            pos[j * 2] = new Vector3(-halfWidth, _h[j], _z[j]);
            pos[j * 2 + 1] = new Vector3(halfWidth, _h[j], _z[j]);
            nrm[j * 2] = nrm[j * 2 + 1] = normal;
            uv[j * 2] = new Vector2(-halfWidth, _z[j]);
            uv[j * 2 + 1] = new Vector2(halfWidth, _z[j]);
        }
        // Indices are 16-bit and each sample takes two vertices, so a profile may hold at most
        // 32768 samples.
        var idx = new ushort[(n - 1) * 6];
        int k = 0;
        for (int j = 0; j < n - 1; j++)
        {
            int a = j * 2, b = a + 1, c = a + 2, d = a + 3;
            idx[k++] = (ushort)a; idx[k++] = (ushort)c; idx[k++] = (ushort)b;
            idx[k++] = (ushort)b; idx[k++] = (ushort)c; idx[k++] = (ushort)d;
        }
        return new Mesh(name, pos, nrm, uv, idx);
    }

    /// <summary>Walls from the surface down to the ground on both sides, and an end wall where the lane ends raised.</summary>
    public Mesh? SideMesh(float halfWidth, bool startCap, string name)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * halfWidth;
            var normal = new Vector3(side, 0, 0);
            for (int j = 0; j < _z.Length - 1; j++)
            {
                // A piece is dropped only when both ends are on the ground; with one end raised it
                // stays and tapers to nothing.
                if (_h[j] <= 0.001f && _h[j + 1] <= 0.001f) continue;
                int b = pos.Count;
                pos.Add(new Vector3(x, _h[j], _z[j])); pos.Add(new Vector3(x, 0, _z[j]));
                pos.Add(new Vector3(x, _h[j + 1], _z[j + 1])); pos.Add(new Vector3(x, 0, _z[j + 1]));
                for (int i = 0; i < 4; i++) nrm.Add(normal);
                uv.Add(new Vector2(_z[j], _h[j])); uv.Add(new Vector2(_z[j], 0));
                uv.Add(new Vector2(_z[j + 1], _h[j + 1])); uv.Add(new Vector2(_z[j + 1], 0));
                // The winding is reversed between the sides so that both walls face outwards.
                if (side < 0) Add(idx, b, b + 1, b + 2, b + 2, b + 1, b + 3);
                else Add(idx, b, b + 2, b + 1, b + 2, b + 3, b + 1);
            }
        }
        Cap(pos, nrm, uv, idx, halfWidth, _z[^1], _h[^1], 1f);
        // Profiles from FromGrades start at height 0, so this adds a wall only to a FromFunction
        // profile that starts raised.
        if (startCap) Cap(pos, nrm, uv, idx, halfWidth, _z[0], _h[0], -1f);
        // A lane flat on the ground has no walls, so callers must be ready for null.
        if (idx.Count == 0) return null;
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static void Cap(List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<ushort> idx, float hw, float z, float h, float facing)
    {
        if (h <= 0.001f) return;
        int b = pos.Count;
        pos.Add(new Vector3(-hw, 0, z)); pos.Add(new Vector3(hw, 0, z));
        pos.Add(new Vector3(hw, h, z)); pos.Add(new Vector3(-hw, h, z));
        for (int i = 0; i < 4; i++) nrm.Add(new Vector3(0, 0, facing));
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
        if (facing > 0) Add(idx, b, b + 1, b + 2, b, b + 2, b + 3);
        else Add(idx, b, b + 2, b + 1, b, b + 3, b + 2);
    }

    private static void Add(List<ushort> idx, params int[] v)
    {
        foreach (var i in v) idx.Add((ushort)i);
    }
}
