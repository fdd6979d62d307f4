using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Roads of the stunt park: tracks that lean into their turns (banked curves) and stand on concrete pillars above
/// the water. Each stretch is a solid slab; where the line turns the slabs are lengthened so that the outer edge
/// has no notch, and the lean follows how sharply the line turns there, so straights stay flat and a curve's
/// ends are level with the roads it joins.
/// </summary>
public static class RaisedTrackBuilder
{
    public static void Build(SceneObject root, RoadData road)
    {
        var points = road.Points;
        int n = points.Count;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = ContentCheck.V3(points[i]);
            var b = ContentCheck.V3(points[i + 1]);
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var f = Vector3.Normalize(d);
            var before = i > 0 ? Flat(a - ContentCheck.V3(points[i - 1])) : Flat(d);
            var after = i + 2 < n ? Flat(ContentCheck.V3(points[i + 2]) - b) : Flat(d);
            var here = Flat(d);

            // Lengthen the slab by what the turn at each end opens on the outer edge.
            float extendA = road.Width / 2 * HalfTurnTan(before, here);
            float extendB = road.Width / 2 * HalfTurnTan(here, after);
            var from = a - f * extendA;
            var to = b + f * extendB;
            string name = n == 2 ? road.Id : $"{road.Id} {i}";
            var slab = WorldKit.Road(root, name, from, to, road.Width, road.Dashes);
            if (road.Surface != null && slab.FindChild(name + " mesh")?.GetComponent<MeshRenderer>() is { } look)
                look.Material = WorldBuilder.Material(road.Surface);

            var right = Vector3.Cross(Vector3.UnitY, f);
            right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
            var up = Vector3.Cross(f, right);
            // Lean towards the inside of the turn, as far as the line bends (a full lean at 12 degrees or more).
            var inward = after - before;
            float bend = inward.Length();
            if (road.Bank > 0 && bend > 1e-4f)
            {
                // The lean builds up over the first three stretches and eases off over the last three, so the
                // track meets a flat road level and the steps between stretches stay small.
                float ease = MathF.Min(1f, MathF.Min(i, n - 2 - i) / 3f);
                float share = MathF.Min(1f, bend / 0.21f) * ease;
                float angle = road.Bank * share * MathUtil.Deg2Rad;
                float side = Vector3.Dot(right, inward) > 0 ? 1f : -1f;
                up = Vector3.Normalize(up * MathF.Cos(angle) + right * (side * MathF.Sin(angle)));
            }
            var rotation = MathUtil.LookRotation(f, up);
            slab.Transform.Rotation = rotation;
            slab.Transform.Position = (from + to) / 2 - Vector3.Transform(new Vector3(0, 0.25f, 0), rotation);

            if (road.GuardRails)
                foreach (float s in Sides)
                {
                    var rail = WorldKit.Box(root, $"{name} rail {s}", Vector3.Zero, new Vector3(0.15f, 0.7f, (to - from).Length()), WorldKit.Steel);
                    rail.Transform.Rotation = rotation;
                    rail.Transform.Position = (from + to) / 2 + Vector3.Transform(new Vector3(s * (road.Width / 2 + 0.3f), 0.35f, 0), rotation);
                }

            if (road.Supports > 0) Pillars(root, name, a, b, road.Supports, road.RidgeFloor);
        }
    }

    /// <summary>Concrete pillars under a stretch, one at its start and then every <paramref name="spacing"/> metres.</summary>
    private static void Pillars(SceneObject root, string name, Vector3 a, Vector3 b, float spacing, float floor)
    {
        float length = Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));
        int count = Math.Max(1, (int)(length / spacing));
        for (int k = 0; k < count; k++)
        {
            var at = Vector3.Lerp(a, b, k / (float)count);
            float top = at.Y - 0.6f;
            if (top - floor < 0.5f) continue;
            WorldKit.Box(root, $"{name} pillar {k}", new Vector3(at.X, (top + floor) / 2, at.Z), new Vector3(1.4f, top - floor, 1.4f),
                WorldKit.Concrete, solid: false);
        }
    }

    private static Vector3 Flat(Vector3 d)
    {
        var flat = new Vector3(d.X, 0, d.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    private static float HalfTurnTan(Vector3 from, Vector3 to)
    {
        float cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float half = MathF.Acos(cos) / 2;
        return MathF.Min(MathF.Tan(half), 1f);
    }

    private static readonly float[] Sides = { -1f, 1f };
}
