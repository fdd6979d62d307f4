using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>
/// The lanes that traffic drives on, laid over the roads of a world: junctions and dead ends joined by straight
/// two-way roads. Building it makes one lane each way per road on the right-hand side of its centre line (looking
/// along +Z that is towards -X), connectors across every junction from each arm's stop line to every other arm
/// (straight on, left and right), and a turning loop at each dead end.
/// </summary>
public sealed class LaneNetwork
{
    /// <summary>Lane speed on straight road when nothing else limits it, m/s.</summary>
    public const float OpenRoadSpeed = 50f;

    private readonly List<Junction> _junctions = new();
    private readonly List<Road> _roads = new();
    private readonly List<Lane> _lanes = new();
    private readonly List<Lane> _roadLanes = new();

    /// <summary>Gap between a junction's box and the stop lines of its arms, in metres.</summary>
    public float StopLineGap { get; set; } = 1.5f;

    /// <summary>Sideways acceleration the cars accept in turns; sets each connector's speed limit.</summary>
    public float TurnLateralAcceleration { get; set; } = 3f;

    /// <summary>Slowest speed limit of a turn, m/s.</summary>
    public float MinTurnSpeed { get; set; } = 3f;

    public bool IsBuilt { get; private set; }

    public IReadOnlyList<Junction> Junctions => _junctions;

    public IReadOnlyList<Road> Roads => _roads;

    /// <summary>Every lane: road lanes and connectors.</summary>
    public IReadOnlyList<Lane> Lanes => _lanes;

    /// <summary>The lanes of the roads between junctions (where cars may be placed).</summary>
    public IReadOnlyList<Lane> RoadLanes => _roadLanes;

    /// <summary>Length of all road lanes together, in metres.</summary>
    public float RoadLaneLength { get; private set; }

    /// <summary>A junction whose box reaches <paramref name="radius"/> metres from its centre.</summary>
    public Junction AddJunction(string name, Vector3 centre, float radius)
    {
        EnsureOpen();
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "A junction needs a positive radius.");
        var j = new Junction(name, centre, radius, deadEnd: false);
        _junctions.Add(j);
        return j;
    }

    /// <summary>A road end where the cars turn back; the turn reaches out to this point.</summary>
    public Junction AddDeadEnd(string name, Vector3 position)
    {
        EnsureOpen();
        var j = new Junction(name, position, 0f, deadEnd: true);
        _junctions.Add(j);
        return j;
    }

    /// <summary>A straight two-way road between two junctions, its lanes <paramref name="laneOffset"/> from its centre line.</summary>
    public Road AddRoad(Junction a, Junction b, float laneOffset = 3.5f)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) throw new ArgumentException("A road joins two different junctions.");
        if (!(laneOffset > 0)) throw new ArgumentOutOfRangeException(nameof(laneOffset));
        var road = new Road(a, b, laneOffset);
        _roads.Add(road);
        return road;
    }

    /// <summary>Lays the lanes and connectors. The network cannot be changed afterwards.</summary>
    public void Build()
    {
        EnsureOpen();
        foreach (var j in _junctions)
        {
            int ends = 0;
            foreach (var r in _roads) if (r.A == j || r.B == j) ends++;
            if (j.IsDeadEnd && ends != 1) throw new InvalidOperationException($"The dead end \"{j.Name}\" must end exactly one road ({ends} end there).");
            if (!j.IsDeadEnd && ends < 2) throw new InvalidOperationException($"The junction \"{j.Name}\" joins {ends} road(s); it needs at least two.");
        }

        // Arms first: a dead end's turning loop is as wide as its road's lanes are apart.
        var armsA = new JunctionArm[_roads.Count];
        var armsB = new JunctionArm[_roads.Count];
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            var d = Flat(r.B.Centre - r.A.Centre);
            armsA[i] = r.A.AddArm(r, d);
            armsB[i] = r.B.AddArm(r, -d);
            if (r.A.IsDeadEnd) r.A.Radius = r.LaneOffset;
            if (r.B.IsDeadEnd) r.B.Radius = r.LaneOffset;
        }
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            armsA[i].StopDistance = StopDistance(r.A, r.StopLineAtA);
            armsB[i].StopDistance = StopDistance(r.B, r.StopLineAtB);
        }

        // A lane each way per road.
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            var ab = MakeRoadLane(r.A, armsA[i], r.B, armsB[i], r.LaneOffset);
            var ba = MakeRoadLane(r.B, armsB[i], r.A, armsA[i], r.LaneOffset);
            r.LaneFromA = ab;
            r.LaneFromB = ba;
            armsA[i].Outgoing = ab;
            armsB[i].Incoming = ab;
            armsB[i].Outgoing = ba;
            armsA[i].Incoming = ba;
        }

        // Connectors across each junction.
        var scratch = new List<Lane>();
        foreach (var j in _junctions)
        {
            for (int from = 0; from < j.Arms.Count; from++)
            {
                var inLane = j.Arms[from].Incoming;
                scratch.Clear();
                for (int to = 0; to < j.Arms.Count; to++)
                {
                    if (to == from && !j.IsDeadEnd) continue;
                    var outLane = j.Arms[to].Outgoing;
                    var points = Curve(inLane.End, inLane.EndDirection, outLane.Start, outLane.StartDirection);
                    var c = new Lane(_lanes.Count, points, TurnLimit(points), j, from);
                    c.SetNext(new[] { outLane });
                    _lanes.Add(c);
                    j.AddConnector(c);
                    scratch.Add(c);
                }
                inLane.SetNext(scratch.ToArray());
            }
            j.FinishBuild();
        }
        IsBuilt = true;
    }

    /// <summary>The road lane nearest to a position, and the distance along it of the nearest point.</summary>
    public Lane? NearestRoadLane(Vector3 position, out float along)
    {
        Lane? best = null;
        float bestOffset = float.MaxValue;
        along = 0;
        for (int i = 0; i < _roadLanes.Count; i++)
        {
            float a = _roadLanes[i].NearestDistance(position, out float offset);
            if (offset < bestOffset)
            {
                bestOffset = offset;
                best = _roadLanes[i];
                along = a;
            }
        }
        return best;
    }

    /// <summary>Length of road lane within a distance of a point (on the ground plane).</summary>
    public float RoadLaneLengthWithin(Vector3 centre, float radius)
    {
        float total = 0;
        var c = new Vector2(centre.X, centre.Z);
        float r2 = radius * radius;
        for (int i = 0; i < _roadLanes.Count; i++)
        {
            var pts = _roadLanes[i].Points;
            for (int k = 0; k + 1 < pts.Length; k++)
            {
                var a = new Vector2(pts[k].X, pts[k].Z) - c;
                var b = new Vector2(pts[k + 1].X, pts[k + 1].Z) - c;
                total += ChordInside(a, b, r2);
            }
        }
        return total;
    }

    /// <summary>Length of the part of segment a-b that lies inside the circle of squared radius r2 about the origin.</summary>
    private static float ChordInside(Vector2 a, Vector2 b, float r2)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        if (len2 < 1e-10f) return 0;
        // |a + t d|^2 = r2 -> t^2 len2 + 2 t (a.d) + |a|^2 - r2 = 0
        float bq = Vector2.Dot(a, d);
        float cq = a.LengthSquared() - r2;
        float disc = bq * bq - len2 * cq;
        if (disc <= 0) return 0;
        float s = MathF.Sqrt(disc);
        float t0 = Math.Clamp((-bq - s) / len2, 0f, 1f);
        float t1 = Math.Clamp((-bq + s) / len2, 0f, 1f);
        return (t1 - t0) * MathF.Sqrt(len2);
    }

    private float StopDistance(Junction j, float? asked)
    {
        if (j.IsDeadEnd) return j.Radius;
        float d = asked ?? j.Radius + StopLineGap;
        if (d < j.Radius) throw new InvalidOperationException($"A stop line at \"{j.Name}\" lies inside the junction box.");
        return d;
    }

    private Lane MakeRoadLane(Junction from, JunctionArm fromArm, Junction to, JunctionArm toArm, float offset)
    {
        var dir = fromArm.Outward;
        var right = Vector3.Cross(dir, Vector3.UnitY);
        // The lane climbs with the road: its ends sit at the road's height where they are, not at the junctions'.
        var rise = to.Centre - from.Centre;
        float run = MathF.Sqrt(rise.X * rise.X + rise.Z * rise.Z);
        float grade = run > 1e-3f ? rise.Y / run : 0f;
        var start = from.Centre + dir * from.Radius + right * offset + Vector3.UnitY * (grade * from.Radius);
        var end = to.Centre - dir * toArm.StopDistance + right * offset - Vector3.UnitY * (grade * toArm.StopDistance);
        if (Vector3.Dot(end - start, dir) < 1f)
            throw new InvalidOperationException($"The road from \"{from.Name}\" to \"{to.Name}\" is too short for its junctions.");
        var lane = new Lane(_lanes.Count, new[] { start, end }, OpenRoadSpeed, null, -1)
        {
            EndJunction = to,
            EndApproach = toArm.Index,
        };
        _lanes.Add(lane);
        _roadLanes.Add(lane);
        RoadLaneLength += lane.Length;
        return lane;
    }

    /// <summary>
    /// A smooth path from a point leaving along one direction to a point arriving along another: straight on, or
    /// a circular turn (a cubic curve) that begins where the shorter of the two legs to the corner allows, after a
    /// straight run along the longer leg.
    /// </summary>
    private static Vector3[] Curve(Vector3 p0, Vector3 d0, Vector3 p3, Vector3 d3)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(d0), Flat(d3)), -1f, 1f));
        if (angle < 0.02f) return new[] { p0, p3 };

        // Handle length that makes a cubic follow a circular arc through the turn.
        float arcHandle = 4f / 3f * MathF.Tan(angle / 4f);
        Vector3 q0 = p0, q3 = p3;
        float h;
        if (angle < 2.5f && Corner(p0, d0, p3, d3, out float toCorner, out float fromCorner))
        {
            float leg = MathF.Min(toCorner, fromCorner);
            q0 = p0 + d0 * (toCorner - leg);
            q3 = p3 - d3 * (fromCorner - leg);
            h = arcHandle / MathF.Tan(angle / 2f) * leg;
        }
        else
        {
            // A turn back (or no corner ahead of both ends): an arc on the chord.
            float chord = Vector3.Distance(p0, p3);
            h = arcHandle * chord / (2f * MathF.Max(MathF.Sin(angle / 2f), 1e-3f));
        }
        int segments = angle > 2.5f ? 20 : 16;
        bool lead = Vector3.DistanceSquared(p0, q0) > 0.0025f, tail = Vector3.DistanceSquared(p3, q3) > 0.0025f;
        var pts = new Vector3[segments + 1 + (lead ? 1 : 0) + (tail ? 1 : 0)];
        int k = 0;
        if (lead) pts[k++] = p0;
        var c1 = q0 + d0 * h;
        var c2 = q3 - d3 * h;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments, u = 1 - t;
            pts[k++] = u * u * u * q0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * q3;
        }
        if (tail) pts[k] = p3;
        return pts;
    }

    /// <summary>Where the line leaving p0 along d0 meets the line arriving at p3 along d3 (on the ground), ahead of both.</summary>
    private static bool Corner(Vector3 p0, Vector3 d0, Vector3 p3, Vector3 d3, out float toCorner, out float fromCorner)
    {
        // The corner c = p0 + d0 a, and p3 = c + d3 b: solve d0 a + d3 b = p3 - p0 in x and z.
        float det = d0.X * d3.Z - d3.X * d0.Z;
        toCorner = fromCorner = 0;
        if (MathF.Abs(det) < 1e-4f) return false;
        float rx = p3.X - p0.X, rz = p3.Z - p0.Z;
        toCorner = (rx * d3.Z - d3.X * rz) / det;
        fromCorner = (d0.X * rz - rx * d0.Z) / det;
        return toCorner > 0.1f && fromCorner > 0.1f;
    }

    /// <summary>Speed limit of a connector from the tightest bend of its points.</summary>
    private float TurnLimit(Vector3[] pts)
    {
        float tightest = float.MaxValue;
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            var a = Flat(pts[i] - pts[i - 1]);
            var b = Flat(pts[i + 1] - pts[i]);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 1e-4f) continue;
            float step = 0.5f * (Vector3.Distance(pts[i], pts[i - 1]) + Vector3.Distance(pts[i + 1], pts[i]));
            tightest = MathF.Min(tightest, step / turn);
        }
        if (tightest == float.MaxValue) return OpenRoadSpeed;
        return MathF.Max(MinTurnSpeed, MathF.Sqrt(TurnLateralAcceleration * tightest));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitZ;
    }

    private void EnsureOpen()
    {
        if (IsBuilt) throw new InvalidOperationException("The lane network has been built already.");
    }
}
