using System.Numerics;
using EngineMesh = Busline.Engine.Rendering.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The glowing things nearest the eye in a frame (lamps, signals, vehicles' lights), which light their
/// surroundings after dark; kept in fixed arrays, nearest first. A lamp shines all round, or, when it is fixed to
/// the outside of something (a bus's tail lamps), only into the space in front of it, so it lights the road
/// behind the bus and not the bus that carries it.
/// </summary>
internal sealed class LampLights
{
    /// <summary>How far in front of its glass a facing lamp's light starts, clear of the bumpers and housings around it.</summary>
    public const float Clearance = 0.35f;

    /// <summary>Lamps built closer than this to their object's origin (a signal's lamp, a street lamp's head) shine all round.</summary>
    public const float MinOffset = 0.5f;

    /// <summary>Over how many metres in front of a facing lamp its light rises to full (one over it).</summary>
    private const float EdgeSharpness = 4f;

    private readonly GlowSpots _spots = new();
    private readonly float[] _distance = new float[LitShaders.MaxLights];
    /// <summary>Each lamp's position and one over its squared radius.</summary>
    public readonly Vector4[] Positions = new Vector4[LitShaders.MaxLights];
    public readonly Vector3[] Colors = new Vector3[LitShaders.MaxLights];
    /// <summary>
    /// Each lamp's facing: the share of its light at a point is clamp(dot(point - lamp, xyz) + w, 0, 1), so a lamp
    /// that shines all round has (0, 0, 0, 1) and a facing one its direction times the edge's sharpness and w 0.
    /// </summary>
    public readonly Vector4[] Facings = new Vector4[LitShaders.MaxLights];

    public int Count { get; private set; }

    /// <summary>How many may light this frame (0: none).</summary>
    public int Limit { get; private set; }

    /// <summary>Forgets the lamps found in the meshes of a scene that has gone.</summary>
    public void Forget() => _spots.Clear();

    public void Begin(int limit)
    {
        Count = 0;
        Limit = Math.Clamp(limit, 0, LitShaders.MaxLights);
    }

    /// <summary>
    /// Where a glowing mesh's light comes from and which way it shines (zero: all round). A lamp built well away
    /// from its object's origin, as a vehicle's lamps are built in the vehicle's frame, faces away from that origin
    /// along the ground, and its light starts just in front of its glass. Lamps built around their own origin (a
    /// signal's lamp) shine all round from their centre.
    /// </summary>
    public static Vector3 Place(Vector3 localMin, Vector3 localMax, in Matrix4x4 world, out Vector3 position)
    {
        var centre = (localMin + localMax) * 0.5f;
        var outward = new Vector3(centre.X, 0f, centre.Z);
        float offset = outward.Length();
        if (!(offset >= MinOffset))
        {
            position = Vector3.Transform(centre, world);
            return Vector3.Zero;
        }
        outward /= offset;
        var half = (localMax - localMin) * 0.5f;
        float depth = MathF.Abs(outward.X) * half.X + MathF.Abs(outward.Z) * half.Z;
        position = Vector3.Transform(centre + outward * (depth + Clearance), world);
        var facing = Vector3.TransformNormal(outward, world);
        float length = facing.Length();
        return length > 1e-6f ? facing / length : Vector3.Zero;
    }

    /// <summary>
    /// Which lamps (one bit each, nearest first) light some part of a box: it reaches into the lamp's radius and,
    /// for a facing lamp, in front of it; 0 for an empty box.
    /// </summary>
    public int Touching(Vector3 min, Vector3 max)
    {
        if (min.X > max.X) return 0;
        int mask = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = Positions[i];
            var centre = new Vector3(p.X, p.Y, p.Z);
            var nearest = Vector3.Clamp(centre, min, max);
            // Beyond the radius a lamp adds nothing (its pool fades to zero there).
            if (Vector3.DistanceSquared(centre, nearest) * p.W >= 1f) continue;
            var f = Facings[i];
            // The box's corner furthest in front of a facing lamp: a box wholly behind it gets none of its light.
            var ahead = new Vector3(f.X >= 0 ? max.X : min.X, f.Y >= 0 ? max.Y : min.Y, f.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(ahead - centre, new Vector3(f.X, f.Y, f.Z)) + f.W <= 0f) continue;
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Offers the light of a glowing mesh drawn with a world matrix: each piece of merged fixed geometry (a
    /// district's street lamps) as a lamp of its own that shines all round, anything else (a vehicle's lamps, a
    /// signal) as one lamp placed and facing as <see cref="Place"/> says.
    /// </summary>
    public void OfferGlow(EngineMesh mesh, in Matrix4x4 world, bool isStatic, Vector3 eye, float radius, Vector3 color)
    {
        if (Limit == 0) return;
        if (isStatic)
        {
            var spots = _spots.Of(mesh);
            for (int i = 0; i < spots.Length; i++)
            {
                var at = Vector3.Transform(spots[i], world);
                Offer(at, Vector3.Zero, radius, color, Vector3.Distance(eye, at));
            }
            return;
        }
        var facing = Place(mesh.BoundsMin, mesh.BoundsMax, world, out var position);
        Offer(position, facing, radius, color, Vector3.Distance(eye, position));
    }

    /// <summary>Offers a lamp (facing zero: it shines all round); it is kept when it is among the nearest.</summary>
    public void Offer(Vector3 position, Vector3 facing, float radius, Vector3 color, float distance)
    {
        if (Limit == 0) return;
        if (Count == Limit && distance >= _distance[Count - 1]) return;
        int i = Count < Limit ? Count++ : Count - 1;
        // Insertion: shift farther lamps one place back.
        while (i > 0 && _distance[i - 1] > distance)
        {
            _distance[i] = _distance[i - 1];
            Positions[i] = Positions[i - 1];
            Colors[i] = Colors[i - 1];
            Facings[i] = Facings[i - 1];
            i--;
        }
        _distance[i] = distance;
        // The shader wants one over the squared radius.
        Positions[i] = new Vector4(position, 1f / (radius * radius));
        Colors[i] = color;
        Facings[i] = facing == Vector3.Zero ? new Vector4(0f, 0f, 0f, 1f) : new Vector4(facing * EdgeSharpness, 0f);
    }
}
