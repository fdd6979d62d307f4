using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Lights the bus's lamps from its switches: headlights and tail lights, brake lights, the indicators as they blink,
/// the reversing lights; and, after dark, the pool of light the headlights throw on the road ahead. A lit lamp is
/// drawn glowing (unlit by the sun), a dark one as plain glass.
/// </summary>
public sealed class BusLamps : Component
{
    private static readonly Material[] Dark =
    {
        new("lamp-head-off", new Color(0.72f, 0.72f, 0.68f)),
        new("lamp-tail-off", new Color(0.42f, 0.06f, 0.05f)),
        new("lamp-brake-off", new Color(0.36f, 0.05f, 0.05f)),
        new("lamp-indicator-off", new Color(0.55f, 0.33f, 0.08f)),
        new("lamp-indicator-off", new Color(0.55f, 0.33f, 0.08f)),
        new("lamp-reverse-off", new Color(0.68f, 0.68f, 0.68f)),
    };

    private static readonly Material[] Lit =
    {
        new("lamp-head-on", new Color(1f, 0.98f, 0.86f)) { Unlit = true },
        new("lamp-tail-on", new Color(0.9f, 0.08f, 0.05f)) { Unlit = true },
        new("lamp-brake-on", new Color(1f, 0.2f, 0.15f)) { Unlit = true },
        new("lamp-indicator-on", new Color(1f, 0.62f, 0.05f)) { Unlit = true },
        new("lamp-indicator-on", new Color(1f, 0.62f, 0.05f)) { Unlit = true },
        new("lamp-reverse-on", new Color(1f, 1f, 1f)) { Unlit = true },
    };

    /// <summary>The headlights' light on the road, warm and faint.</summary>
    public static readonly Material BeamMaterial = new("headlight-beam", new Color(1f, 0.93f, 0.7f, 0.3f)) { Unlit = true };

    private readonly MeshRenderer?[] _lamps = new MeshRenderer?[6];
    private readonly bool[] _on = new bool[6];
    private BusSwitches? _switches;

    /// <summary>The lamps of each group, one renderer each (set when the bus is built).</summary>
    public void SetLamps(LampGroup group, MeshRenderer renderer)
    {
        _lamps[(int)group] = renderer;
        renderer.Material = Dark[(int)group];
    }

    /// <summary>The light the headlights throw on the road (shown only after dark).</summary>
    public MeshRenderer? Beam { get; set; }

    public bool IsLit(LampGroup group) => _on[(int)group];

    public static Material LitMaterial(LampGroup group) => Lit[(int)group];

    protected override void Start()
    {
        _switches = SceneObject.GetComponent<BusSwitches>();
        if (Beam != null) Beam.Enabled = false;
    }

    protected override void Update()
    {
        var s = _switches;
        if (s == null) return;
        Set(LampGroup.Head, s.Headlights);
        Set(LampGroup.Tail, s.Headlights);
        Set(LampGroup.Brake, s.BrakeLights);
        Set(LampGroup.LeftIndicator, s.LeftLampsLit);
        Set(LampGroup.RightIndicator, s.RightLampsLit);
        Set(LampGroup.Reversing, s.Reversing);
        if (Beam != null) Beam.Enabled = s.Headlights && s.IsDark;
    }

    private void Set(LampGroup group, bool on)
    {
        int i = (int)group;
        if (_on[i] == on) return;
        _on[i] = on;
        var r = _lamps[i];
        if (r != null) r.Material = on ? Lit[i] : Dark[i];
    }
}
