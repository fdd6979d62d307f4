using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.presentation;

namespace Busline.Game.world;

/// <summary>
/// What the guidance knows of a level's route, worked out once when the level comes on: how far along it each of its
/// points lies, where it turns (a corner and which way), the stops it halts at (which side of the road they stand on
/// and what they are called on the HUD) and the tolls on the way.
/// </summary>
public sealed class RoutePlan
{
    /// <summary>A turn of the road: from where it starts to where it ends along the route, and by how much (degrees, left positive).</summary>
    public readonly record struct Corner(float Start, float End, float Degrees)
    {
        public bool Left => Degrees > 0;
    }

    /// <summary>A stop the route halts at: how far along, its stop, the side it stands on, and the line the HUD says for it.</summary>
    public sealed class Halt
    {
        public float Along;
        public HoldingStop? Stop;
        public BoxCollider? Trigger;
        public bool Left;
        public string Text = "";

        /// <summary>The stop still waits for the bus: open (its station is on) and not yet served (its trigger is on).</summary>
        public bool Waiting => Stop == null || (Stop.SceneObject.ActiveInHierarchy && (Trigger == null || Trigger.Enabled));
    }

    /// <summary>Turns of the route's points closer together than this (metres along it) belong to one corner.</summary>
    public const float CornerGap = 25f;

    /// <summary>A bend of the route this many degrees or less at a point is no turn at all.</summary>
    public const float BendDegrees = 3f;

    /// <summary>A corner turns the road by more than this many degrees.</summary>
    public const float CornerDegrees = 30f;

    /// <summary>
    /// Two turns of opposite ways close together are one corner (the lanes of a roundabout, a kink) unless both turn by
    /// more than this (one hairpin and the next).
    /// </summary>
    public const float OwnCornerDegrees = 45f;

    public LevelRoute Route { get; }
    public List<Vector3> Points { get; }
    public float[] Along { get; }
    public float Length => Along.Length == 0 ? 0 : Along[^1];
    public Corner[] Corners { get; }
    public Halt[] Halts { get; }

    /// <summary>How far along the route each toll booth stands, in route order.</summary>
    public float[] Tolls { get; }

    /// <summary>The number of route points when the plan was made: a route that has changed since needs a new plan.</summary>
    public int PointCount { get; }

    public RoutePlan(LevelRoute route)
    {
        Route = route;
        Points = route.Points;
        PointCount = Points.Count;
        Along = new float[Points.Count];
        for (int i = 1; i < Points.Count; i++) Along[i] = Along[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
        Corners = FindCorners();

        var root = route.SceneObject;
        var stops = new List<HoldingStop>();
        root.GetComponentsInChildren(stops, includeInactive: true);
        var halts = new List<Halt>();
        foreach (var at in route.Halts)
        {
            HoldingStop? stop = null;
            foreach (var s in stops)
                if (Vector3.DistanceSquared(s.Transform.Position, at) < 0.25f) { stop = s; break; }
            var halt = new Halt { Along = AlongOf(at, out var segment), Stop = stop, Trigger = stop?.SceneObject.GetComponent<BoxCollider>() };
            halt.Left = SideOf(at, segment, stop?.Transform);
            var guide = stop?.SceneObject.GetComponent<StopGuide>();
            halt.Text = InstructionText.Stop(guide?.Colour, guide?.Place, halt.Left);
            halts.Add(halt);
        }
        halts.Sort((a, b) => a.Along.CompareTo(b.Along));
        Halts = halts.ToArray();

        var tolls = new List<tooltax>();
        root.GetComponentsInChildren(tolls, includeInactive: true);
        var along = new List<float>();
        foreach (var t in tolls) along.Add(AlongOf(t.Transform.Position, out _));
        along.Sort();
        Tolls = along.ToArray();
    }

    /// <summary>The first stop at or after a distance along the route that still waits for the bus, or null.</summary>
    public Halt? NextWaiting(float from)
    {
        for (int i = 0; i < Halts.Length; i++)
            if (Halts[i].Along >= from && Halts[i].Waiting) return Halts[i];
        return null;
    }

    /// <summary>The point of the route a distance along it (its ends beyond them).</summary>
    public Vector3 PointAt(float s)
    {
        if (Points.Count == 0) return Vector3.Zero;
        if (s <= 0) return Points[0];
        int last = Points.Count - 1;
        for (int i = 0; i < last; i++)
        {
            if (Along[i + 1] < s) continue;
            float length = Along[i + 1] - Along[i];
            return length > 1e-4f ? Vector3.Lerp(Points[i], Points[i + 1], (s - Along[i]) / length) : Points[i + 1];
        }
        return Points[last];
    }

    /// <summary>
    /// The nearest point of segments first to last to a place: its squared distance, segment and fraction along it
    /// (kept when no segment is nearer than <paramref name="best"/> already is).
    /// </summary>
    public void Nearest(Vector3 place, int first, int last, ref float best, ref int bestSegment, ref float bestT)
    {
        for (int i = Math.Max(0, first); i <= last && i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var d = Points[i + 1] - a;
            float dd = d.LengthSquared();
            float t = dd > 1e-6f ? Math.Clamp(Vector3.Dot(place - a, d) / dd, 0f, 1f) : 0f;
            float dist = Vector3.DistanceSquared(place, a + d * t);
            if (dist < best)
            {
                best = dist;
                bestSegment = i;
                bestT = t;
            }
        }
    }

    /// <summary>How far along the route the point of it nearest a place lies.</summary>
    public float AlongOf(Vector3 place, out int segment)
    {
        float best = float.MaxValue, t = 0;
        segment = 0;
        Nearest(place, 0, Points.Count - 2, ref best, ref segment, ref t);
        return Points.Count < 2 ? 0 : Along[segment] + t * (Along[segment + 1] - Along[segment]);
    }

    /// <summary>
    /// Which side of the road a stop stands on, seen driving along the route: the side of the route line it lies on
    /// when it lies off it, else the side of its kerb (a stop's kerb is on its local -x).
    /// </summary>
    private bool SideOf(Vector3 at, int segment, Transform? stop)
    {
        if (Points.Count < 2) return false;
        var dir = Flat(Points[segment + 1] - Points[segment]);
        var a = Points[segment];
        var d = Points[segment + 1] - a;
        float dd = d.LengthSquared();
        var near = dd > 1e-6f ? a + d * Math.Clamp(Vector3.Dot(at - a, d) / dd, 0f, 1f) : a;
        float off = LeftOf(dir, at - near);
        if (MathF.Abs(off) > 1.5f || stop == null) return off > 0;
        return LeftOf(dir, stop.TransformDirection(-Vector3.UnitX)) > 0;
    }

    /// <summary>How far a vector reaches to the left of a level direction (+x is left of +z in this world).</summary>
    public static float LeftOf(Vector3 direction, Vector3 v) => direction.Z * v.X - direction.X * v.Z;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    /// <summary>
    /// The route's corners: its points' bends, each of more than <see cref="BendDegrees"/>, run together while they turn
    /// the same way within <see cref="CornerGap"/> of each other; runs close together of opposite ways join into one
    /// corner unless both are corners of their own; what turns the road by more than <see cref="CornerDegrees"/> in all
    /// is a corner.
    /// </summary>
    private Corner[] FindCorners()
    {
        var runs = new List<Corner>();
        Vector3 before = Vector3.Zero;
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var dir = Flat(Points[i + 1] - Points[i]);
            if (dir == Vector3.Zero) continue;
            if (before != Vector3.Zero)
            {
                float degrees = MathF.Atan2(LeftOf(before, dir), Vector3.Dot(before, dir)) * MathUtil.Rad2Deg;
                if (MathF.Abs(degrees) > BendDegrees)
                {
                    float at = Along[i];
                    if (runs.Count > 0 && runs[^1].Degrees * degrees > 0 && at - runs[^1].End <= CornerGap)
                        runs[^1] = runs[^1] with { End = at, Degrees = runs[^1].Degrees + degrees };
                    else
                        runs.Add(new Corner(at, at, degrees));
                }
            }
            before = dir;
        }

        var corners = new List<Corner>();
        for (int r = 0; r < runs.Count; r++)
        {
            var group = runs[r];
            int first = r;
            while (r + 1 < runs.Count && runs[r + 1].Start - runs[r].End <= CornerGap
                && (MathF.Abs(runs[r].Degrees) <= OwnCornerDegrees || MathF.Abs(runs[r + 1].Degrees) <= OwnCornerDegrees))
            {
                r++;
                group = group with { End = runs[r].End, Degrees = group.Degrees + runs[r].Degrees };
            }
            // A kink the other way before the turn (a hairpin that swings out first) is not where the turn begins.
            while (first < r && runs[first].Degrees * group.Degrees < 0) first++;
            group = group with { Start = runs[first].Start };
            if (MathF.Abs(group.Degrees) > CornerDegrees) corners.Add(group);
        }
        return corners.ToArray();
    }
}
