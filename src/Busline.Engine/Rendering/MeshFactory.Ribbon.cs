/*
 * Turns a polyline into a strip mesh for flat, banked or ground-draped bands, optionally with
 * vertical sides. Ribbon first cleans the points, then computes a left and right edge position per
 * row, and only then writes vertices and triangles, because each row's normal needs the edges of
 * its neighbours. BankAt supplies the sideways tilt of a row, while Tri and Quad append indices
 * with the winding that makes faces visible from outside. A closed path repeats its first point as
 * an extra last row, so the texture runs on to the full loop length instead of jumping back to 0.
 */
using System.Numerics;

namespace Busline.Engine.Rendering;

public static partial class MeshFactory
{
    /// <summary>
    /// A flat strip of the given width along a polyline (points in order; their Y gives the height unless the options
    /// drape it on the ground). Joints are mitred so the width stays the same through bends. Texture coordinates are
    /// metres: U across (0 at the left edge), V along the centre line. Faces point up.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> path, float width, RibbonOptions? options = null, string name = "ribbon")
    {
        ArgumentNullException.ThrowIfNull(path);
        // Written as a negated test so that NaN is rejected too.
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width));
        options ??= new RibbonOptions();
        // Points within 0.1 mm horizontally of the last kept one are dropped, even if their
        // heights differ: directions are taken in the horizontal plane, and normalising a zero
        // vector would give NaN.
        var pts = new List<Vector3>(path.Count + 1);
        for (int i = 0; i < path.Count; i++)
            if (pts.Count == 0 || Horizontal(path[i] - pts[^1]).LengthSquared() > 1e-8f) pts.Add(path[i]);
        // With fewer than three distinct points a closed request is treated as an open strip.
        bool closed = options.Closed && pts.Count >= 3;
        // A path that already ends on its starting point loses that repeat, since the extra row
        // closes the loop and a zero-length segment would have no direction.
        if (closed && Horizontal(pts[0] - pts[^1]).LengthSquared() < 1e-8f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 2) throw new ArgumentException("A ribbon needs at least two distinct points.", nameof(path));
        int n = pts.Count;
        int rows = closed ? n + 1 : n;
        float hw = width / 2;
        var left = new Vector3[rows];
        var right = new Vector3[rows];
        var along = new float[rows];
        for (int r = 0; r < rows; r++)
        {
            int i = r % n;
            var p = pts[i];
            Vector3 dPrev, dNext;
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            dPrev = hasPrev ? Vector3.Normalize(Horizontal(p - pts[(i - 1 + n) % n])) : Vector3.Zero;
            dNext = hasNext ? Vector3.Normalize(Horizontal(pts[(i + 1) % n] - p)) : Vector3.Zero;
            // An open end has one neighbour only, so it borrows that segment's direction and is
            // cut square.
            if (!hasPrev) dPrev = dNext;
            if (!hasNext) dNext = dPrev;
            var tangent = dPrev + dNext;
            // On an exact reversal the two directions cancel out, so the outgoing one is used
            // instead of normalising zero.
            tangent = tangent.LengthSquared() < 1e-8f ? dNext : Vector3.Normalize(tangent);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            var segSide = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dNext));
            // Mitre: widen the joint so each segment keeps its full width (capped on hairpins).
            float miter = 1f / MathF.Max(Vector3.Dot(side, segSide), 0.5f);
            // In a 90 degree bend the dot product is 0.707 and the factor 1.41; the 0.5 floor
            // stops it at 2, which is reached at a 120 degree bend.
            float bank = BankAt(options, pts, i, n, closed, dPrev, dNext);
            var banked = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(tangent, -bank * MathF.PI / 180f));
            var offset = banked * hw * miter;
            var lp = p - offset;
            var rp = p + offset;
            // Each edge takes the ground height under its own position, which replaces the height
            // from the path and the bank. Lift is added afterwards, so it still raises a draped
            // strip.
            if (options.Ground != null)
            {
                lp.Y = options.Ground(lp.X, lp.Z);
                rp.Y = options.Ground(rp.X, rp.Z);
            }
            left[r] = lp + new Vector3(0, options.Lift, 0);
            right[r] = rp + new Vector3(0, options.Lift, 0);
            // Measured between the centre points in 3D, so slopes count at their true length and
            // mitred corners do not stretch it.
            along[r] = r == 0 ? 0 : along[r - 1] + Vector3.Distance(pts[(r - 1) % n], p);
        }

        int edgeRows = options.EdgeDepth > 0 ? 2 : 0;
        // Two vertices per row for the top, or six with sides. The sides repeat the top corners
        // because they need sideways normals for a hard edge. Mesh refuses more than 65535
        // vertices, which allows 32767 rows without sides and 10922 with them.
        int perRow = 2 + edgeRows * 2;
        var pos = new Vector3[rows * perRow];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var idx = new List<ushort>((rows - 1) * 6 * (1 + edgeRows));
        for (int r = 0; r < rows; r++)
        {
            // Direction from the previous row's centre to the next one's, one-sided at the first
            // and last row. The doubled length of the sums is harmless because the normal is
            // normalised.
            var fwd = (r < rows - 1 ? (left[r + 1] + right[r + 1]) : (left[r] + right[r])) - (r > 0 ? (left[r - 1] + right[r - 1]) : (left[r] + right[r]));
            var up = Vector3.Cross(fwd, right[r] - left[r]);
            up = up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
            int b = r * perRow;
            pos[b] = left[r]; nrm[b] = up; uv[b] = new Vector2(0, along[r]);
            pos[b + 1] = right[r]; nrm[b + 1] = up; uv[b + 1] = new Vector2(width, along[r]);
            if (edgeRows > 0)
            {
                var outward = Vector3.Normalize(right[r] - left[r]);
                var drop = new Vector3(0, options.EdgeDepth, 0);
                pos[b + 2] = left[r]; nrm[b + 2] = -outward; uv[b + 2] = new Vector2(0, along[r]);
                // U continues past the strip's edge by the depth, so the texture folds over the
                // side at the same scale.
                pos[b + 3] = left[r] - drop; nrm[b + 3] = -outward; uv[b + 3] = new Vector2(-options.EdgeDepth, along[r]);
                pos[b + 4] = right[r]; nrm[b + 4] = outward; uv[b + 4] = new Vector2(width, along[r]);
                pos[b + 5] = right[r] - drop; nrm[b + 5] = outward; uv[b + 5] = new Vector2(width + options.EdgeDepth, along[r]);
            }
        }
        for (int r = 0; r < rows - 1; r++)
        {
            int b = r * perRow, c = b + perRow;
            // Top: counter-clockwise seen from above.
            Tri(idx, b, c, c + 1);
            Tri(idx, b, c + 1, b + 1);
            if (edgeRows > 0)
            {
                Quad(idx, pos, b + 2, c + 2, b + 3, c + 3, nrm[b + 2]);
                Quad(idx, pos, b + 4, c + 4, b + 5, c + 5, nrm[b + 4]);
            }
        }
        return new Mesh(name, pos, nrm, uv, idx.ToArray());
    }

    private static void Tri(List<ushort> idx, int a, int b, int c)
    {
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }

    /// <summary>A quad between a top edge (a, b) and the edge below it, facing the given direction.</summary>
    private static void Quad(List<ushort> idx, Vector3[] pos, int a, int b, int a2, int b2, Vector3 facing)
    {
        // Tests which way the corners wind against the wanted direction and flips them if needed,
        // so one routine serves both the left and the right side.
        var n = Vector3.Cross(pos[b] - pos[a], pos[b2] - pos[a]);
        if (Vector3.Dot(n, facing) >= 0) { Tri(idx, a, b, b2); Tri(idx, a, b2, a2); }
        else { Tri(idx, a, b2, b); Tri(idx, a, a2, b2); }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Returns degrees; positive lowers the right edge. Explicit BankDegrees win, indexed by the
    /// points left after cleaning, with 0 past their end. Otherwise the bend radius decides:
    /// segments of 10 and a turn of 0.1 radians give radius 100, so a BankRadius of 50 and a
    /// maximum of 6 yield 3 degrees. Open ends stay level.
    /// </summary>
    private static float BankAt(RibbonOptions o, List<Vector3> pts, int i, int n, bool closed, Vector3 dPrev, Vector3 dNext)
    {
        if (o.BankDegrees != null) return i < o.BankDegrees.Length ? o.BankDegrees[i] : 0f;
        if (o.MaxBankDegrees == 0 || (!closed && (i == 0 || i == n - 1))) return 0f;
        float turn = MathF.Atan2(Vector3.Cross(dPrev, dNext).Y, Vector3.Dot(dPrev, dNext));
        float seg = (Vector3.Distance(pts[(i - 1 + n) % n], pts[i]) + Vector3.Distance(pts[i], pts[(i + 1) % n])) * 0.5f;
        // A straight run would otherwise divide by a turn of zero in the next step.
        if (seg < 1e-6f || MathF.Abs(turn) < 1e-6f) return 0f;
        float radius = seg / MathF.Abs(turn);
        // Full bank applies at BankRadius and in tighter bends; wider ones get proportionally
        // less.
        float amount = MathUtilClamp01(o.BankRadius / radius);
        // The turn angle is negative for a left turn; a left turn lowers the left (inside) edge, a right turn the right.
        return MathF.Sign(turn) * o.MaxBankDegrees * amount;
    }

    private static float MathUtilClamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
