using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Traffic;

/// <summary>
/// The traffic light of a junction: one approach per arm, given green in turn (green, then amber, then a moment
/// of red all round before the next approach), so that no two streams of cars cross. Each approach has a pole with
/// a red, an amber and a green lamp facing the arriving cars (the pole is solid); the lamp that is lit shows the approach's state.
/// </summary>
public sealed class TrafficLight : Component
{
    private readonly List<MeshRenderer[]> _lamps = new();
    private LightState[] _shown = Array.Empty<LightState>();
    private int[] _phases = Array.Empty<int>();
    private float _time;
    private int _phase;

    public float GreenSeconds { get; set; } = 8f;
    public float AmberSeconds { get; set; } = 2.5f;
    /// <summary>Red for everyone between two approaches, so the junction clears.</summary>
    public float AllRedSeconds { get; set; } = 1.5f;

    public Junction? Junction { get; private set; }

    public int ApproachCount => Junction?.Arms.Count ?? 0;

    /// <summary>The phase now running: which group of approaches has (or last had) green.</summary>
    public int Phase => _phase;

    /// <summary>Seconds since the current phase began.</summary>
    public float PhaseTime => _time;

    public float PhaseSeconds => GreenSeconds + AmberSeconds + AllRedSeconds;

    public float CycleSeconds => PhaseSeconds * _phases.Length;

    /// <summary>
    /// Builds a light for a junction under a parent: its component at the junction's centre and, for every arm, a
    /// pole beside the arriving lane's stop line, <paramref name="poleOffset"/> metres to the lane's right.
    /// </summary>
    public static TrafficLight Create(SceneObject parent, Junction junction, float poleOffset = 3f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(junction);
        if (junction.Arms.Count == 0) throw new InvalidOperationException("Build the lane network before its lights.");
        if (junction.IsDeadEnd) throw new InvalidOperationException("A dead end has no traffic light.");
        var obj = parent.CreateChild(name ?? "TrafficLight " + junction.Name);
        obj.Transform.Position = junction.Centre;
        var light = obj.AddComponent<TrafficLight>();
        light.Attach(junction);
        for (int i = 0; i < junction.Arms.Count; i++) light.BuildHead(junction.Arms[i], poleOffset);
        light.ShowStates(force: true);
        return light;
    }

    /// <summary>Gives green to groups of approaches in turn, one bit per approach in each mask.</summary>
    public void SetPhases(params int[] approachMasks)
    {
        if (approachMasks.Length == 0) throw new ArgumentException("A light needs at least one phase.", nameof(approachMasks));
        _phases = (int[])approachMasks.Clone();
        _phase = 0;
        _time = 0;
        ShowStates(force: false);
    }

    /// <summary>Starts a phase over (with this much of it already gone).</summary>
    public void Restart(int phase, float elapsed = 0f)
    {
        if (_phases.Length == 0) return;
        _phase = ((phase % _phases.Length) + _phases.Length) % _phases.Length;
        _time = MathF.Max(0, elapsed);
        Advance(0);
    }

    /// <summary>The phase in which an approach has green.</summary>
    public int PhaseOf(int approach)
    {
        for (int i = 0; i < _phases.Length; i++)
            if ((_phases[i] & (1 << approach)) != 0) return i;
        return -1;
    }

    public LightState StateFor(int approach)
    {
        if (_phases.Length == 0 || (_phases[_phase] & (1 << approach)) == 0) return LightState.Red;
        if (_time < GreenSeconds) return LightState.Green;
        if (_time < GreenSeconds + AmberSeconds) return LightState.Amber;
        return LightState.Red;
    }

    /// <summary>The lamp renderer of an approach for a state (what the player sees lit or dark).</summary>
    public MeshRenderer Lamp(int approach, LightState state) => _lamps[approach][(int)state];

    /// <summary>True when the lamp of that state is lit on the approach's pole.</summary>
    public bool IsLit(int approach, LightState state) => Lamp(approach, state).Material == TrafficLooks.LampOn(state);

    protected override void Update() => Advance(Clock.DeltaTime);

    private void Advance(float dt)
    {
        if (_phases.Length == 0) return;
        _time += dt;
        float phaseLength = PhaseSeconds;
        if (phaseLength <= 0) return;
        while (_time >= phaseLength)
        {
            _time -= phaseLength;
            _phase = (_phase + 1) % _phases.Length;
        }
        ShowStates(force: false);
    }

    private void Attach(Junction junction)
    {
        Junction = junction;
        junction.Light = this;
        int n = junction.Arms.Count;
        _shown = new LightState[n];
        _phases = new int[n];
        for (int i = 0; i < n; i++) _phases[i] = 1 << i;
    }

    private void ShowStates(bool force)
    {
        for (int i = 0; i < _lamps.Count; i++)
        {
            var s = StateFor(i);
            if (!force && _shown[i] == s) continue;
            _shown[i] = s;
            var lamps = _lamps[i];
            for (int k = 0; k < 3; k++)
            {
                var ks = (LightState)k;
                lamps[k].Material = ks == s ? TrafficLooks.LampOn(ks) : TrafficLooks.LampOff(ks);
            }
        }
    }

    private void BuildHead(JunctionArm arm, float poleOffset)
    {
        var stop = arm.StopPoint;
        var travel = arm.Incoming.EndDirection;
        travel.Y = 0;
        travel = Vector3.Normalize(travel);
        var right = Vector3.Cross(travel, Vector3.UnitY);
        var foot = stop + right * poleOffset;

        var pole = SceneObject.CreateChild("Pole " + arm.Index);
        pole.Transform.Position = foot + new Vector3(0, 1.6f, 0);
        pole.Transform.LocalScale = new Vector3(1, 3.2f, 1);
        MeshRenderer.Add(pole, TrafficLooks.PoleMesh, TrafficLooks.PoleMaterial).IsStatic = true;
        pole.AddComponent<BoxCollider>().Size = new Vector3(0.16f, 1f, 0.16f);

        // The head faces the arriving cars: its front (+Z) points back along their travel.
        var head = SceneObject.CreateChild("Head " + arm.Index);
        head.Transform.Position = foot + new Vector3(0, 3.6f, 0);
        head.Transform.Rotation = MathUtil.LookRotation(-travel);
        MeshRenderer.Add(head, TrafficLooks.HousingMesh, TrafficLooks.HousingMaterial).IsStatic = true;
        var lamps = new MeshRenderer[3];
        for (int k = 0; k < 3; k++)
        {
            var state = (LightState)k;
            float y = state switch { LightState.Red => 0.36f, LightState.Amber => 0f, _ => -0.36f };
            var lamp = head.CreateChild(state.ToString(), new Vector3(0, y, 0.16f));
            lamps[k] = MeshRenderer.Add(lamp, TrafficLooks.LampMesh, TrafficLooks.LampOff(state));
        }
        _lamps.Add(lamps);
    }
}
