using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>
/// A node of the lane network where roads meet: a junction of two or more roads, whose connectors lead from each
/// arm's stop line to every other arm, or a dead end, where one connector turns the cars back. A junction may
/// carry a traffic light, one approach per arm, and it holds its traffic while the player's bus is near.
/// </summary>
public sealed class Junction
{
    private readonly List<JunctionArm> _arms = new();
    private readonly List<Lane> _connectors = new();

    internal Junction(string name, Vector3 centre, float radius, bool deadEnd)
    {
        Name = name;
        Centre = centre;
        Radius = radius;
        IsDeadEnd = deadEnd;
    }

    public string Name { get; }

    public Vector3 Centre { get; }

    /// <summary>Distance from the centre at which the lanes leaving the junction begin (half the junction box).</summary>
    public float Radius { get; internal set; }

    /// <summary>A road end where the cars turn back.</summary>
    public bool IsDeadEnd { get; }

    /// <summary>The light whose approach i is arm i; none at an uncontrolled junction.</summary>
    public TrafficLight? Light { get; internal set; }

    public IReadOnlyList<JunctionArm> Arms => _arms;

    /// <summary>Every lane that crosses the junction.</summary>
    public IReadOnlyList<Lane> Connectors => _connectors;

    /// <summary>Distance from the centre within which cars and the bus meet: out to the farthest stop line.</summary>
    public float ConflictRadius { get; private set; }

    /// <summary>Set while the player's bus is in or heading into the junction: no car enters it then.</summary>
    public bool HeldForPlayer { get; internal set; }

    internal JunctionArm AddArm(Road road, Vector3 outward)
    {
        var arm = new JunctionArm(this, _arms.Count, road, outward);
        _arms.Add(arm);
        return arm;
    }

    internal void AddConnector(Lane lane) => _connectors.Add(lane);

    internal void FinishBuild()
    {
        float r = Radius;
        for (int i = 0; i < _arms.Count; i++) r = MathF.Max(r, _arms[i].StopDistance);
        ConflictRadius = r + 1f;
    }

    /// <summary>
    /// Whether a car arriving by an arm must stop at its stop line now: the light shows red (or amber), or the
    /// junction is held for the bus. <paramref name="amber"/> tells the caller that the light is only amber.
    /// </summary>
    public bool MustStop(int approach, out bool amber)
    {
        amber = false;
        if (HeldForPlayer) return true;
        if (Light == null || approach < 0) return false;
        var state = Light.StateFor(approach);
        amber = state == LightState.Amber;
        return state != LightState.Green;
    }

    public override string ToString() => Name;
}
