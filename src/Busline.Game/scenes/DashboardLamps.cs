/*
 * Builds a row of six small boxes on a plate under the driver's camera and recolours them to
 * follow the bus's switches. Add creates the objects and fills the renderer array that Update
 * later relies on, so the component has to be created through it. Each frame Update looks up the
 * bus, reads its switches and passes each state to Set, which swaps a material only on a change.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.scenes;

/// <summary>
/// The warning lamps on the dashboard of the driver's view: a small panel left of the steering wheel whose lamps
/// glow with the bus's switches (indicators, hazards, lights, parking brake, doors).
/// </summary>
public sealed class DashboardLamps : Component
{
    /// <summary>
    /// The order is shared: each value indexes the lit materials, the renderers and the states, and
    /// sets the place in the row. Count must stay last, as it sizes the arrays.
    /// </summary>
    private enum Lamp { Left, Hazards, Lights, Parking, Doors, Right, Count }

    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "dash-lamp");
    private static readonly Material Panel = new("dash-panel", new Color(0.05f, 0.05f, 0.06f));
    private static readonly Material Dark = new("dash-lamp-off", new Color(0.18f, 0.18f, 0.2f));
    private static readonly Material[] Lit =
    {
        new("dash-indicator", new Color(0.2f, 1f, 0.3f)) { Unlit = true },
        new("dash-hazards", new Color(1f, 0.2f, 0.15f)) { Unlit = true },
        new("dash-lights", new Color(0.3f, 0.55f, 1f)) { Unlit = true },
        new("dash-parking", new Color(1f, 0.2f, 0.15f)) { Unlit = true },
        new("dash-doors", new Color(1f, 0.7f, 0.1f)) { Unlit = true },
        new("dash-indicator", new Color(0.2f, 1f, 0.3f)) { Unlit = true },
    };

    private readonly MeshRenderer[] _lamps = new MeshRenderer[(int)Lamp.Count];
    private readonly bool[] _lit = new bool[(int)Lamp.Count];
    private readonly ActiveBus _bus = new();

    /// <summary>Adds the lamp panel to the driver's-view camera, on the dashboard left of the wheel.</summary>
    public static DashboardLamps Add(SceneObject camera)
    {
        var panel = camera.CreateChild("Dashboard lamps", new Vector3(0.33f, -0.45f, 0.84f));
        panel.Transform.LocalRotation = MathUtil.Euler(35f, 0, 0);
        // The plate is a child of its own so that its flattening scale doesn't also squash the
        // lamps.
        var back = panel.CreateChild("Panel");
        back.Transform.LocalScale = new Vector3(0.33f, 0.065f, 0.01f);
        MeshRenderer.Add(back, UnitBox, Panel);
        var dash = panel.AddComponent<DashboardLamps>();
        for (int i = 0; i < (int)Lamp.Count; i++)
        {
            // Lamps run from x = 0.135 down to -0.135 in steps of 0.054. At z = -0.008 and 0.006
            // thick, their backs touch the plate's face at -0.005.
            var lamp = panel.CreateChild("Lamp " + (Lamp)i, new Vector3(0.135f - i * 0.054f, 0, -0.008f));
            lamp.Transform.LocalScale = new Vector3(0.038f, 0.038f, 0.006f);
            dash._lamps[i] = MeshRenderer.Add(lamp, UnitBox, Dark);
        }
        return dash;
    }

    public bool IsLit(int lamp) => _lit[lamp];

    protected override void Update()
    {
        _bus.Find(Scene, Clock.UnscaledDeltaTime);
        var s = _bus.Switches;
        // Without switches the lamps keep their last state.
        if (s == null) return;
        Set(Lamp.Left, s.LeftLampsLit);
        Set(Lamp.Right, s.RightLampsLit);
        Set(Lamp.Hazards, s.Hazards);
        Set(Lamp.Lights, s.Headlights);
        Set(Lamp.Parking, s.ParkingBrake);
        // Lit from the first bit of opening until the door is fully shut.
        Set(Lamp.Doors, s.DoorOpening > 0f);
    }

    private void Set(Lamp lamp, bool on)
    {
        int i = (int)lamp;
        // Holds from the start, since the states begin false and Add gives each lamp the dark
        // material.
        if (_lit[i] == on) return;
        _lit[i] = on;
        _lamps[i].Material = on ? Lit[i] : Dark;
    }
}
